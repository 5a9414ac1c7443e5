using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// What the owner's chance-per-hit effects share: they hear every hit of the owner's weapon just
/// before it lands (a changed weapon at once), and their chance follows the owner's CriticalChance
/// stat whenever that changes. One runs per owner.
/// </summary>
public abstract class BattleSceneEffectPlayerHitChance : BattleSceneEffect
{
    public override WeaponStages ActsThrough => WeaponStages.PreHit;

    private float _chance;
    private BattleSceneWeaponHook? _hook;
    private Action<BattleSceneWeaponHitInfo>? _onPreHit;
    private Action<StatType, float>? _onStatChange;
    private readonly SubscriptionScope _hooks = new();

    /// <summary>The chance of the next hit.</summary>
    public float Chance => _chance;

    private BattleSceneWeaponHook Hook => _hook ??= new BattleSceneWeaponHook(OnChangeWeapon,
        w => w.OnPreHitTargetEvent += _onPreHit ??= PreHit, w => w.OnPreHitTargetEvent -= _onPreHit);

    public override bool Refresh() => true;

    protected override void OnInitialize() => Owner?.AddEffect(this, true);

    protected override void Subscribe()
    {
        if (IsDestroyed || Owner is not { } owner)
            return;
        Hook.Subscribe(owner);
        owner.OnStatChangeEvent += _onStatChange ??= OnStatChange;
        _hooks.Add(owner, this, static (o, e) => o.OnStatChangeEvent -= e._onStatChange);
    }

    protected override void UnSubscribe()
    {
        _hook?.UnSubscribe();
        _hooks.Clear();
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

    /// <summary>The starting chance, from the attributes.</summary>
    protected void SetChance(float chance) => _chance = chance;

    /// <summary>A hit of the owner's weapon is about to land.</summary>
    protected abstract void PreHit(BattleSceneWeaponHitInfo hit);

    protected override void OnRemove()
    {
        UnSubscribe();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }
}
