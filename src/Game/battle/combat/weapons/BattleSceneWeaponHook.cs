using Duskwater.Engine;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// The hold a player effect keeps on its owner's current weapon: its handlers on the weapon's events
/// and its weapon-change handler on the owner, moved to the new weapon whenever the owner changes
/// weapon. The effect says what to attach and detach; the hook remembers where it attached, so a
/// detach always reaches the weapon that holds the handlers. Main thread only.
/// </summary>
public sealed class BattleSceneWeaponHook
{
    private readonly Action<BattleSceneWeapon> _onChangeWeapon;
    private readonly Action<BattleSceneWeapon> _attach;
    private readonly Action<BattleSceneWeapon> _detach;
    private BattleSceneUnit? _owner;
    private BattleSceneWeapon? _weapon;

    /// <param name="onChangeWeapon">The effect's handler on the owner's <see cref="BattleSceneUnit.OnChangeWeapon"/>.</param>
    /// <param name="attach">Adds the effect's handlers to a weapon's events.</param>
    /// <param name="detach">Removes the same handlers.</param>
    public BattleSceneWeaponHook(Action<BattleSceneWeapon> onChangeWeapon, Action<BattleSceneWeapon> attach, Action<BattleSceneWeapon> detach)
    {
        _onChangeWeapon = onChangeWeapon ?? throw new ArgumentNullException(nameof(onChangeWeapon));
        _attach = attach ?? throw new ArgumentNullException(nameof(attach));
        _detach = detach ?? throw new ArgumentNullException(nameof(detach));
    }

    /// <summary>The weapon the handlers are on, or null.</summary>
    public BattleSceneWeapon? Weapon => EngineObject.IsAlive(_weapon) ? _weapon : null;

    /// <summary>
    /// Listens to the owner's weapon changes and, when it holds a weapon and
    /// <paramref name="withWeapon"/> is set, attaches to that weapon. Nothing without an owner.
    /// </summary>
    public void Subscribe(BattleSceneUnit? owner, bool withWeapon = true)
    {
        UnSubscribe();
        if (owner is null || !EngineObject.IsAlive(owner))
            return;
        _owner = owner;
        owner.OnChangeWeapon += _onChangeWeapon;
        if (withWeapon && EngineObject.IsAlive(owner.Weapon))
        {
            _weapon = owner.Weapon;
            _attach(_weapon!);
        }
    }

    /// <summary>Detaches from the owner and from the weapon attached to.</summary>
    public void UnSubscribe()
    {
        if (EngineObject.IsAlive(_owner))
            _owner!.OnChangeWeapon -= _onChangeWeapon;
        if (EngineObject.IsAlive(_weapon))
            _detach(_weapon!);
        _owner = null;
        _weapon = null;
    }

    /// <summary>A per-hit chance scaled by the weapon's fire rate and projectile count; 0 without a weapon.</summary>
    public static float CurrentChance(BattleSceneWeapon? weapon, float chance) =>
        EngineObject.IsAlive(weapon) && weapon!.Data is { } data ? WeaponHelper.GetDamageMultiplier(data, chance) : 0f;

    /// <summary>A draw from 0 to 1, both ends included, at or below the chance.</summary>
    public static bool Roll(RandomSource random, float chance)
    {
        ArgumentNullException.ThrowIfNull(random);
        return random.Value <= chance;
    }

    /// <summary>The hit was made by an ability's copy of a projectile.</summary>
    public static bool IsMirror(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        return hit.Ammo is { } ammo && EngineObject.IsAlive(ammo) && ammo.HasEffect(AmmoEffectedType.Mirror);
    }
}
