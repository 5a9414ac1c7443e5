namespace Duskwater.Ironvale;

/// <summary>
/// How often the benchmark arenas' shooters fire. The shipped cooldowns keep far fewer shots in the
/// air than a busy fight the frame budget is set for (about 150 in flight at 40 units), so an arena
/// hands each ranged weapon a copy of its row with a shorter use and cooldown and, where shots end
/// soon after leaving the muzzle, more projectiles per shot. Everything else of the row, and the
/// weapon itself, stays the shipped one.
/// </summary>
public sealed class ArenaFireRate(float shotTime, float cooldown, int volley)
{
    private readonly Dictionary<string, Static.Weapon> _copies = new(StringComparer.Ordinal);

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
}
