namespace Duskwater.Ironvale;

/// <summary>How a weapon turns to its target.</summary>
public enum WeaponRotateType
{
    Free = 0,
    Horizontal = 1,
}
