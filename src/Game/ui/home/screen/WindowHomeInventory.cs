namespace Duskwater.Ironvale;

/// <summary>The home screen's equipment page; the equipment issue fills it with the player figure and the items. Until then it shows its picture, its name and "coming soon".</summary>
public sealed class WindowHomeInventory : WindowHomeContent
{
    internal override void BuildLayout() => HomeLook.PlainPage(Transform, "window_home_tab_equipment", "tab_equipment");
}
