namespace Duskwater.Ironvale;

/// <summary>Kind of effect.</summary>
public enum EffectType
{
    None = 0,
    Projectile = 1,
}
