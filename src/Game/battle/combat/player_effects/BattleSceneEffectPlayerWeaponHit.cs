using Duskwater.Engine;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// The common frame of the player's abilities that act on the hits of its weapon: one handler on a
/// hit event of the weapon the owner holds, moved to each new weapon, a chance scaled by that
/// weapon, registration on the owner (a second copy renews nothing and ends), and a clean
/// release of the hook when the effect ends.
/// </summary>
public abstract class BattleSceneEffectPlayerWeaponHit : BattleSceneEffect
{
    /// <summary>Written when an <c>Effect</c> or <c>Effect2</c> attribute names no record.</summary>
    public const string MissingRecordLog = "Effect names no record: ";

    private BattleSceneWeaponHook? _hook;
    private Action<BattleSceneWeaponHitInfo>? _onHit;
    private Action<BattleSceneWeaponHitInfo>? _onPreHit;
    private float _weaponChance;

    /// <summary>The base chance before weapon scaling; 0 for members that do not roll.</summary>
    protected float BaseChance { get; set; }

    /// <summary>The chance in use: <see cref="BaseChance"/> scaled by the last weapon held.</summary>
    public float CurrentChance => _weaponChance;

    /// <summary>Hooks the after-hit event instead of the hit event.</summary>
    protected virtual bool AfterHit => false;

    /// <summary>Also hears the pre-hit event, before the hit's damage (see <see cref="OnWeaponPreHit"/>).</summary>
    protected virtual bool WatchesPreHit => false;

    // The pre-hit only prepares the hit handler's work, so the hit stage hooked is what it needs.
    public override WeaponStages ActsThrough => AfterHit ? WeaponStages.AfterHit : WeaponStages.Hit;

    private BattleSceneWeaponHook Hook => _hook ??= new BattleSceneWeaponHook(OnChangeWeapon, Attach, Detach);

    public override bool Refresh() => true;

    protected override void OnInitialize()
    {
        Owner?.AddEffect(this, true);
        if (!IsDestroyed && Owner is { } owner && IsAlive(owner.Weapon))
            _weaponChance = BattleSceneWeaponHook.CurrentChance(owner.Weapon, BaseChance);
    }

    protected override void Subscribe()
    {
        if (!IsDestroyed && Owner is { } owner)
            Hook.Subscribe(owner);
    }

    protected override void UnSubscribe() => _hook?.UnSubscribe();

    public void OnChangeWeapon(BattleSceneWeapon weapon)
    {
        UnSubscribe();
        Subscribe();
        if (Owner is { } owner && IsAlive(owner.Weapon))
            _weaponChance = BattleSceneWeaponHook.CurrentChance(owner.Weapon, BaseChance);
    }

    protected override void OnRemove()
    {
        UnSubscribe();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }

    /// <summary>The handler on the weapon's event.</summary>
    protected abstract void OnWeaponHit(BattleSceneWeaponHitInfo hit);

    /// <summary>The pre-hit event, for members that watch it.</summary>
    protected virtual void OnWeaponPreHit(BattleSceneWeaponHitInfo hit)
    {
    }

    /// <summary>A roll against <see cref="CurrentChance"/>.</summary>
    protected bool Roll() => BattleSceneWeaponHook.Roll(RuleRandom, _weaponChance);

    /// <summary>
    /// The record an attribute names. One that names none is written to the log with this effect's
    /// id, and the member then leaves hits alone rather than hand the factory nothing.
    /// </summary>
    protected Static.Effect? RequiredEffect(AttributeType type)
    {
        var record = EffectAttribute(type);
        if (record is null)
            Log.Error(MissingRecordLog + (Data?.Id ?? "?") + " " + type + " \"" + StringAttribute(type) + "\"");
        return record;
    }

    /// <summary>The record an optional attribute names: none when it is left out, logged when it names nothing.</summary>
    protected Static.Effect? OptionalEffect(AttributeType type) => StringAttribute(type).Length == 0 ? null : RequiredEffect(type);

    /// <summary>
    /// Puts <paramref name="record"/> on the hit unit, or renews the one it already carries. A unit
    /// this hit killed gets none: its death has already cleared its effects, and a mark laid now
    /// would stay on the corpse.
    /// </summary>
    protected void RefreshOrCreate(Static.Effect record, BattleSceneWeaponHitInfo hit)
    {
        if (hit.Target is not { } box || !IsAlive(box) || box.Owner is not { } entity || Owner is not { } owner || IsGone(entity))
            return;
        if (entity.GetEffect(record.Id) is { } running)
        {
            running.Refresh();
            return;
        }
        EffectsFactory?.InstantEffect(owner, record, hit.Position, hit.Position, box);
    }

    private void Attach(BattleSceneWeapon weapon)
    {
        _onHit ??= OnWeaponHit;
        if (WatchesPreHit)
            weapon.OnPreHitTargetEvent += _onPreHit ??= OnWeaponPreHit;
        if (AfterHit)
            weapon.OnAfterHitTargetEvent += _onHit;
        else
            weapon.OnHitTargetEvent += _onHit;
    }

    private void Detach(BattleSceneWeapon weapon)
    {
        if (WatchesPreHit)
            weapon.OnPreHitTargetEvent -= _onPreHit;
        if (AfterHit)
            weapon.OnAfterHitTargetEvent -= _onHit;
        else
            weapon.OnHitTargetEvent -= _onHit;
    }
}
