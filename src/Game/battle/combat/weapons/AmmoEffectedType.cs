namespace Duskwater.Ironvale;

/// <summary>Marks a projectile can carry; each at most once when added through <see cref="BattleSceneAmmo.AddEffect"/>.</summary>
public enum AmmoEffectedType
{
    None = 0,
    Penetration = 1,
    Reflection = 2,
    Double = 3,
    Triple = 4,
    Mirror = 5,
}
