namespace Duskwater.Ironvale;

/// <summary>The home screen's talents page; the talents issue fills it. Until then it shows its picture, its name and "coming soon".</summary>
public sealed class WindowsHomeTalents : WindowHomeContent
{
    internal override void BuildLayout() => HomeLook.PlainPage(Transform, "window_home_tab_talents", "tab_talents");
}
