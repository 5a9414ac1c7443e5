namespace Duskwater.Ironvale;

/// <summary>
/// The infection on one enemy: it lasts until the enemy dies, and then by a chance (<c>Chance</c>)
/// bursts out of it with the effect named by <c>Effect</c>.
/// </summary>
public class BattleSceneEffectPlayerVirusAmmoHot : BattleSceneEffectTarget
{
    private Static.Effect? _explosion;
    private float _chance;
    private BattleSceneEntity? _listened;
    private Action? _onDead;

    protected override void OnSetAttribute()
    {
        _explosion = EffectAttribute(AttributeType.Effect);
        _chance = FloatAttribute(AttributeType.Chance);
    }

    protected override void OnInitialize()
    {
        // Nothing to infect: end rather than wait on no one for ever.
        if (TargetUnit is not { } unit)
        {
            Remove();
            return;
        }
        unit.AddEffect(this, true);
        if (IsDestroyed)
            return;
        unit.OnDeadEvent += _onDead ??= OnDead;
        _listened = unit;
    }

    public override bool Refresh() => true;

    protected override void Update()
    {
        if (!IsDestroyed && TargetUnit is { } unit)
            Transform.Position = unit.Position;
    }

    public void OnDead()
    {
        if (_explosion is null || _target is null || !IsAlive(_target) || Owner is not { } owner || !BattleSceneWeaponHook.Roll(RuleRandom, _chance))
            return;
        Transform.Position = _target.Transform.Position;
        EffectsFactory?.InstantEffect(owner, _explosion, Transform.Position, Transform.Position, _target);
    }

    protected override void OnRemove()
    {
        if (_listened is not null && IsAlive(_listened))
        {
            _listened.OnDeadEvent -= _onDead;
            _listened.RemoveEffect(this);
        }
        _listened = null;
    }
}
