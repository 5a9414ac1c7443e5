using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// Just before a hit of its owner's weapon lands, by a chance (<c>Chance</c>, then the owner's
/// CriticalChance whenever that changes) marks a badly wounded ordinary zombie (health share at
/// most <c>Health</c>) as a living rocket, the effect named by <c>Effect</c>.
/// </summary>
public class BattleSceneEffectLivingRocket : BattleSceneEffect
{
    private float _chance;
    private float _minimumHealth;
    private Static.Effect? _effect;
    private BattleSceneWeaponHook? _hook;
    private Action<BattleSceneWeaponHitInfo>? _onPreHit;
    private Action<StatType, float>? _onStatChange;
    private BattleSceneUnit? _listened;

    public float Chance => _chance;

    private BattleSceneWeaponHook Hook => _hook ??= new BattleSceneWeaponHook(OnChangeWeapon,
        w => w.OnPreHitTargetEvent += _onPreHit ??= OnPreHitTarget, w => w.OnPreHitTargetEvent -= _onPreHit);

    public override bool Refresh() => true;

    protected override void OnSetAttribute()
    {
        _chance = FloatAttribute(AttributeType.Chance);
        _minimumHealth = FloatAttribute(AttributeType.Health);
        _effect = EffectAttribute(AttributeType.Effect);
        if (_effect is null)
            Duskwater.Engine.Log.Error(BattleSceneEffectPlayerWeaponHit.MissingRecordLog + (Data?.Id ?? "?") + " Effect \"" + StringAttribute(AttributeType.Effect) + "\"");
    }

    protected override void OnInitialize() => Owner?.AddEffect(this, true);

    protected override void Subscribe()
    {
        if (IsDestroyed || Owner is not { } owner)
            return;
        Hook.Subscribe(owner);
        owner.OnStatChangeEvent += _onStatChange ??= OnStatChange;
        _listened = owner;
    }

    protected override void UnSubscribe()
    {
        _hook?.UnSubscribe();
        if (_listened is not null && IsAlive(_listened))
            _listened.OnStatChangeEvent -= _onStatChange;
        _listened = null;
    }

    public void OnChangeWeapon(BattleSceneWeapon weapon)
    {
        UnSubscribe();
        Subscribe();
    }

    public void OnStatChange(StatType type, float value)
    {
        if (type == StatType.CriticalChance)
            _chance = value;
    }

    public void OnPreHitTarget(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (_effect is null || !BattleSceneWeaponHook.Roll(RuleRandom, _chance))
            return;
        if (hit.Target is not { } box || !IsAlive(box) || box.Owner is not BattleSceneUnit unit || unit.Data is not { } data)
            return;
        if (data.Type != UnitType.Normal || data.Category != UnitCategoryType.Zombie || data.Class != UnitClassType.Humanoid)
            return;
        var max = unit.GetStat(StatType.HealthMax);
        if (max <= 0f || unit.GetStat(StatType.Health) / max > _minimumHealth || unit.GetEffect(_effect.Id) is not null)
            return;
        Execute(hit);
    }

    public void Execute(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (_effect is not null && Owner is { } owner)
            EffectsFactory?.InstantEffect(owner, _effect, hit.Position, hit.Position, hit.Target);
    }

    protected override void OnRemove()
    {
        UnSubscribe();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }
}
