using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The base of an effect's contact and timer modules: a component beside the effect, linked to it.</summary>
public class BattleSceneEffectModule : Component
{
    protected BattleSceneEffect? _effect;
    private Action? _onEffectDestroy;

    public BattleSceneEffect? Effect => _effect;

    public void SetOwner(BattleSceneEffect? effect) => _effect = effect;

    public virtual void Initialize()
    {
    }

    /// <summary>The template check: a module with no effect takes the effect of its own object.</summary>
    public virtual void EditorInitialize() => _effect ??= GetComponent<BattleSceneEffect>();

    /// <summary>Stops hearing the effect's end and forgets the effect.</summary>
    public virtual void Clear()
    {
        Unhook();
        _effect = null;
    }

    protected override void OnDestroy() => Unhook();

    protected virtual void OnEffectDestroy()
    {
    }

    public virtual void SetCollideTyp(EffectExecuteType type)
    {
    }

    private void Unhook()
    {
        if (_effect is not null)
            _effect.OnDestroyEvent -= _onEffectDestroy ??= OnEffectDestroy;
    }
}
