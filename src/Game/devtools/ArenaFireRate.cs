using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// How often the benchmark arenas' shooters fire. The shipped cooldowns keep far fewer shots in the
/// air than a busy fight the frame budget is set for (about 150 in flight at 40 units), so an arena
/// hands each ranged weapon a copy of its row with a shorter use and cooldown and, where shots end
/// soon after leaving the muzzle, more projectiles per shot. Everything else of the row, and the
/// weapon itself, stays the shipped one.
/// </summary>
/// <remarks>
/// The quicker rows alone fire more than the share, and how much more grows with the crowd: a big
/// crowd packs round its target, so its shots fly longer before they end (about 6 in flight per unit
/// at 100 where 40 kept under 4). So an arena holds fire while its shots in flight reach
/// <see cref="InFlightPerUnit"/> per unit (<see cref="Budget"/>, <see cref="FireOrHold"/>), and lets
/// its shooters take turns (<see cref="Turn"/>): the load then grows with the field alone.
/// </remarks>
public sealed class ArenaFireRate(float shotTime, float cooldown, int volley)
{
    /// <summary>Shots in flight per unit on the field that the arenas keep: about 150 at 40.</summary>
    public const double InFlightPerUnit = 150.0 / 40.0;

    private readonly Dictionary<string, Static.Weapon> _copies = new(StringComparer.Ordinal);
    // Sized for a whole field on first use; a field larger than its first frames' holds grows it once.
    private readonly List<BattleSceneWeapon> _held = new(128);
    private int _turn;

    public float ShotTime { get; } = shotTime;

    public float Cooldown { get; } = cooldown;

    /// <summary>Projectiles per shot: the row's own count times this.</summary>
    public int Volley { get; } = volley;

    /// <summary>Gives a ranged weapon its quicker row; a melee weapon is left as it is.</summary>
    public void Apply(BattleSceneWeapon? weapon)
    {
        if (weapon?.Data is not { WeaponType: WeaponType.Range } data)
            return;
        if (!_copies.TryGetValue(data.Id, out var quick))
        {
            quick = data.Copy();
            quick.ShotTime = Math.Min(data.ShotTime, ShotTime);
            quick.ShotCooldown = Math.Min(data.ShotCooldown, Cooldown);
            quick.AmmoCount = Math.Max(1, data.AmmoCount) * Volley;
            _copies[data.Id] = quick;
        }
        weapon.SetData(quick);
        weapon.SetStats();
    }

    /// <summary>
    /// Projectiles the arena of <paramref name="units"/> may still fire: its share less the shots in
    /// flight. Shots in wind-up are left out: many of the arenas' shots end soon after the muzzle, so by
    /// the time those fly about as many have ended, and counting them held the field well under its share.
    /// </summary>
    public static int Budget(GameRuntime runtime, IReadOnlyList<BattleSceneUnit> units)
    {
        ArgumentNullException.ThrowIfNull(units);
        return (int)Math.Ceiling(units.Count * InFlightPerUnit) - ProjectilesInFlight.Count(runtime);
    }

    /// <summary>
    /// Fires a ready ranged weapon at <paramref name="place"/> while the budget lasts. Once it is spent
    /// the weapon is held for the rest of the frame (marked cooling until <see cref="Release"/>), so its
    /// owner's own attack cannot fire it either; a real cooldown would keep it quiet long after the
    /// budget came back.
    /// </summary>
    public void FireOrHold(BattleSceneWeapon? weapon, Vector3 place, DamageModuleHandlerTrigger? target, ref int budget)
    {
        if (weapon is not { IsReady: true, Data: { WeaponType: WeaponType.Range } data })
            return;
        if (budget > 0)
        {
            if (weapon.StartUse(place, target))
                budget -= data.AmmoCount;
            return;
        }
        weapon.IsUseCooldown = true;
        _held.Add(weapon);
    }

    /// <summary>
    /// Fills the ammo pool of each quicker row with twice the projectiles the field of <paramref name="units"/>
    /// keeps in flight: as many again end and fade, out of the pool, while the next ones fly. A pool grown
    /// only by the fight makes a projectile whenever the shots out reach a new high, long after the start.
    /// </summary>
    public void Reserve(IBattleSceneAmmoFactory factory, int units)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var count = 2 * (int)Math.Ceiling(units * InFlightPerUnit);
        var made = new List<BattleSceneAmmo>(count);
        foreach (var row in _copies.Values)
        {
            for (var i = 0; i < count && factory.Instant(row) is { } ammo; i++)
                made.Add(ammo);
            // Pooled under the row's id, as a projectile that was fired would be.
            foreach (var ammo in made)
            {
                ammo.Data = row;
                factory.ToPool(ammo);
            }
            made.Clear();
        }
    }

    /// <summary>Lets the weapons held this frame fire again; call it once the frame's attacks have run.</summary>
    public void Release()
    {
        foreach (var weapon in _held)
            weapon.IsUseCooldown = false;
        _held.Clear();
    }

    /// <summary>Where this frame's round of shooters starts: one further each frame, so a held budget does not always go to the same ones.</summary>
    public int Turn(int count)
    {
        if (count <= 0)
            return 0;
        _turn = (_turn + 1) % count;
        return _turn;
    }
}
