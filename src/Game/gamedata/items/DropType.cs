namespace Duskwater.Ironvale;

/// <summary>What a drop gives.</summary>
public enum DropType
{
    Ability = 0,
    Gold = 1,
    Item = 2,
}
