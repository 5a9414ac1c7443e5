/*
 * Lays out the widgets shared by the offer popups and hands them back for the caller to fill.
 * Build creates the panel with its banner, counters and struck old price, and BuyButton then adds
 * the purchase button to the panel that Build returned. The tile row and counters are the ones
 * OfferWindows.Fill expects.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>The frame both offer popups share: title, time left, the parts, the counters and the price block.</summary>
internal static class OfferLook
{
    public static RectTransform Build(WindowBase window, out UiText title, out UiText time, out RectTransform tiles, out OfferWindows.Counters counters,
        out UiText oldPrice, out GameObject noAds, Action onClose)
    {
        var panel = ShopLook.Popup(window, new Vector2(980f, 1060f), out title, onClose);
        var banner = HomeLook.Card(panel.Transform, "Banner", new Vector2(900f, 260f), ShopLook.Top, new Vector2(0f, -300f), new Color(0.16f, 0.3f, 0.22f, 0.98f));
        time = HomeLook.Label(banner.Transform, "Time", new Vector2(600f, 60f), ShopLook.Top, new Vector2(0f, -40f), WindowLook.SmallSize, WindowLook.Ink, bold: false);
        // The row height uses the same TileSize that OfferWindows.Fill gives its tiles, so the two
        // change together.
        tiles = ShopLook.TileRow(banner.Transform, "Items", new Vector2(880f, OfferWindows.TileSize), ShopLook.Center, new Vector2(0f, -20f));
        counters = OfferWindows.Counters.Build(panel.Transform, new Vector2(0f, -520f));
        var noAdsCard = HomeLook.Card(panel.Transform, "NoAds", new Vector2(220f, 56f), ShopLook.Top, new Vector2(0f, -630f), ShopLook.Video);
        // This text is set by its localization key, so only the card's object is handed out.
        HomeLook.Label(noAdsCard.Transform, "Text", new Vector2(216f, 54f), ShopLook.Center, Vector2.Zero, 30f, WindowLook.Ink).GameObject.AddComponent<TextUiLocalizer>().SetText("shop_pack_no_ads", "", "");
        noAds = noAdsCard.GameObject;
        oldPrice = ShopLook.Struck(panel.Transform, "OldPrice", new Vector2(400f, 64f), ShopLook.Bottom, new Vector2(0f, 250f), WindowLook.BodySize);
        return panel;
    }

    /// <summary>
    /// The caption starts empty; the caller writes the price through the out parameter.
    /// </summary>
    public static Button BuyButton(RectTransform panel, Action onBuy, out UiText price)
    {
        var buy = HomeLook.Button(panel.Transform, "Buy", new Vector2(480f, 140f), ShopLook.Bottom, new Vector2(0f, 120f), WindowLook.Accent, onBuy);
        price = ShopLook.Caption(buy, "", 56f, WindowLook.AccentInk);
        return buy;
    }
}
