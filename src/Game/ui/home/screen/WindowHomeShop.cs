namespace Duskwater.Ironvale;

/// <summary>The home screen's shop page; the shop fills it with its packs. Until then it shows its picture, its name and "coming soon".</summary>
public sealed class WindowHomeShop : WindowHomeContent
{
    internal override void BuildLayout() => HomeLook.PlainPage(Transform, "window_home_tab_shop", "tab_shop");

    /// <summary>Brings a section of packs into view; the page has no sections until the shop fills it.</summary>
    public void ScrollTo(ShopPackType type, bool immediately)
    {
        _ = type;
        _ = immediately;
    }
}
