/*
 * Empties a trail renderer so that points from an earlier run or place don't show in the next one.
 * The effect must be linked before Awake, which hooks its start and end events; without a link
 * only the switching on and off clears the trail. OnDestroy takes both hooks off again.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Clears its effect's trail at every start and whenever the object is switched on or off.</summary>
public class BattleSceneEffectModuleTrailRender : Component
{
    private BattleSceneEffect? _effect;
    private TrailRenderer? _trail;
    private Action? _onDestroy;
    private Action? _onInitialize;

    public BattleSceneEffect? Effect { get => _effect; set => _effect = value; }

    public TrailRenderer? Trail { get => _trail; set => _trail = value; }

    protected override void Awake()
    {
        if (_effect is null)
            return;
        // The method is virtual, so a subclass's override is what the event calls.
        _effect.OnInitializeEvent += _onInitialize ??= OnEffectInitialize;
        _effect.OnDestroyEvent += _onDestroy ??= OnEffectDestroy;
    }

    protected override void OnEnable() => _trail?.Clear();

    protected override void OnDisable() => _trail?.Clear();

    protected override void OnDestroy()
    {
        if (_effect is null)
            return;
        _effect.OnInitializeEvent -= _onInitialize;
        _effect.OnDestroyEvent -= _onDestroy;
    }

    public void EditorInitialize()
    {
        // Fills only empty links, so an effect or trail set beforehand is kept.
        _effect ??= GetComponent<BattleSceneEffect>();
        _trail ??= GetComponent<TrailRenderer>();
    }

    protected virtual void OnEffectDestroy()
    {
    }

    protected virtual void OnEffectInitialize() => _trail?.Clear();
}
