namespace Duskwater.Ironvale;

/// <summary>What ammo does on a hit.</summary>
public enum WeaponCollideType
{
    Consume = 0,
    PenetrateEnemy = 1,
}
