namespace Duskwater.Ironvale;

/// <summary>The worm's acid trail: drops its effect (an acid pool) at the worm on every step it takes.</summary>
public class BattleSceneEffectBossWormAcid : BattleSceneEffect
{
    private Static.Effect? _effect;
    private BattleSceneUnitModuleMovementGraph? _moduleMove;
    private Action<int, int>? _onStep;

    public override bool Refresh() => true;

    protected override void OnSetAttribute() => _effect = EffectAttribute(AttributeType.Effect);

    protected override void OnInitialize()
    {
        if (Owner is not { } owner)
            return;
        owner.AddEffect(this, true);
        // A twin already running keeps the trail; this one was refused and must not listen as well.
        if (IsDestroyed)
            return;
        _moduleMove = owner.GetModule<BattleSceneUnitModuleMovementGraph>(false, false);
        if (_moduleMove is not null)
            _moduleMove.OnStepEvent += _onStep ??= OnStep;
    }

    public void OnStep(int x, int y)
    {
        if (Owner is { } owner && _effect is not null)
            EffectsFactory?.InstantEffect(owner, _effect, owner.Transform.Position, System.Numerics.Vector3.Zero);
    }

    protected override void OnRemove()
    {
        if (_moduleMove is not null && IsAlive(_moduleMove))
            _moduleMove.OnStepEvent -= _onStep;
        _moduleMove = null;
        Owner?.RemoveEffect(this);
    }
}
