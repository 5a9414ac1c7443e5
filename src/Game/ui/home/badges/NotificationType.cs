namespace Duskwater.Ironvale;

/// <summary>The home tabs that carry a badge; saved as their number.</summary>
public enum NotificationType
{
    None = 0,
    WindowHomeShop = 1,
    WindowHomeEquipment = 2,
    WindowHomeStage = 3,
    WindowHomeTalents = 4,
}
