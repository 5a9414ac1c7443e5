/*
 * Shows the subscription on the shop page and opens its offer on a tap, without buying anything
 * itself. Build creates the objects and stores the id; Initialize looks the pack up by that id and
 * writes the title. ReInitialize runs Initialize with the stored id, and OnClickBuy passes the
 * pack found last to ShopWindows.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>The subscription's tile on the shop page; a tap opens the subscription offer.</summary>
public sealed class WindowShopSubscriptionItem : ShopTile
{
    private UiText _title = null!;
    private string _id = "";
    private Static.ShopPack? _pack;

    public Static.ShopPack? Pack => _pack;

    public string TitleText => _title.Text;

    public Button BuyButton { get; private set; } = null!;

    /// <summary>
    /// Looks the pack up afresh each time, so a pack that was absent earlier can be found by a
    /// later refresh.
    /// </summary>
    public override void ReInitialize() => Initialize(_id);

    public void Initialize(string id)
    {
        _id = id;
        _pack = ShopHelper.GetShopPack(id);
        // Uses the id itself as the locale key, so the title does not depend on the pack being
        // found.
        _title.Text = LocalizationHelper.GetLocale(id);
        if (_pack is null)
            HideForMissingPack(id);
    }

    public void OnClickBuy()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        // The pack is null before the first Initialize and after a failed lookup; a tap then only
        // plays the sound.
        if (_pack is not null)
            ShopWindows.ShowSubscription(_pack);
    }

    internal static WindowShopSubscriptionItem Build(Transform parent, string id, Vector2 size)
    {
        var rect = WindowLook.Rect(parent, "Subscription " + id, size);
        var element = rect.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
        var tile = rect.GameObject.AddComponent<WindowShopSubscriptionItem>();
        tile._id = id;
        var card = ShopLook.ListButton(rect.Transform, "Card", size, ShopLook.Center, Vector2.Zero, new Color(0.2f, 0.16f, 0.34f, 0.98f), tile.OnClickBuy);
        tile.BuyButton = card;
        tile.AddRedirect(card);
        // Searched by OriginalId and used for the picture alone, which is chosen once here and
        // left untouched by Initialize. Without a match a general subscription icon takes its
        // place.
        var pack = ShopPackProvider.Instance.ItemList.Find(p => p.OriginalId == id);
        HomeLook.Picture(card.Transform, "Picture", pack is null ? HomeLook.Icon("subscription") : SpriteHelper.GetShopPackSprite(pack), new Vector2(240f, 240f), new Vector2(0f, 0.5f), new Vector2(170f, 0f));
        tile._title = HomeLook.Label(card.Transform, "Title", new Vector2(560f, 80f), new Vector2(1f, 0.5f), new Vector2(-330f, 40f), WindowLook.TitleSize, WindowLook.Accent);
        var more = HomeLook.Card(card.Transform, "More", new Vector2(360f, 90f), new Vector2(1f, 0.5f), new Vector2(-330f, -60f), WindowLook.Accent);
        HomeLook.Label(more.Transform, "Text", new Vector2(340f, 86f), ShopLook.Center, Vector2.Zero, WindowLook.SmallSize, WindowLook.AccentInk)
            .GameObject.AddComponent<TextUiLocalizer>().SetText(WindowSubscription.MoreKey, "", "");
        return tile;
    }
}
