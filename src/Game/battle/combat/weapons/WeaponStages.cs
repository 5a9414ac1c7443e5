namespace Duskwater.Ironvale;

/// <summary>
/// The moments of a weapon's use that effects hook: a projectile fired (<see cref="BattleSceneWeapon.OnUseEvent"/>),
/// and the three stages of a hit. A weapon kind says which it raises, an effect which it acts through.
/// </summary>
[Flags]
public enum WeaponStages
{
    None = 0,
    Shot = 1,
    PreHit = 2,
    Hit = 4,
    AfterHit = 8,
    HitStages = PreHit | Hit | AfterHit,
}
