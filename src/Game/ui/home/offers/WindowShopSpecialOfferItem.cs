/*
 * Draws one reward as a picture, an amount and a caption across the middle. Build creates the
 * widgets, then the Initialize overload for the kind of reward picks the picture and texts; each
 * overload ends in Set, which writes all three widgets. The source object is not kept, so a later
 * change to it shows only after another Initialize.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>One part of an offer in the shop's carousel: its picture and amount, and for a feature its name.</summary>
public sealed class WindowShopSpecialOfferItem : Component
{
    public const float Size = 150f;

    private UiText _title = null!;
    private UiText _titleCentre = null!;
    private Image _image = null!;

    public string Title => _title.Text;

    public string TitleCentre => _titleCentre.Text;

    public Sprite? Image => _image.Sprite;

    public void Initialize(Static.ItemContainer item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Set(SpriteHelper.GetIcon(item.Name, true), ShopPrices.Int(item.Amount), "");
    }

    public void Initialize(Static.CurrencyContainer currency)
    {
        ArgumentNullException.ThrowIfNull(currency);
        Set(SpriteHelper.GetCurrencyIcon(currency.Type), ShopPrices.Int(currency.Amount), "");
    }

    public void Initialize(Static.FeatureContainer feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        // The one overload with a caption: the text of the feature's type serves as the
        // localization key. The others pass an empty string, which also wipes a caption left from
        // an earlier fill.
        Set(SpriteHelper.GetFeatureByType(feature.Type), ShopPrices.Int(feature.Amount), LocalizationHelper.GetLocale(feature.Type.ToString()));
    }

    public void Initialize(ItemRarity rarity, long count) =>
        Set(SpriteHelper.GetCardRandomPicture(rarity), ShopPrices.Int(count), "");

    private void Set(Sprite? picture, string amount, string centre)
    {
        _image.Sprite = picture;
        _title.Text = amount;
        _titleCentre.Text = centre;
    }

    internal static WindowShopSpecialOfferItem Build(Transform parent)
    {
        var rect = WindowLook.Rect(parent, nameof(WindowShopSpecialOfferItem), new Vector2(Size, Size));
        var element = rect.GameObject.AddComponent<LayoutElement>();
        // Minimum and preferred size are both 150, so a layout group that honours the minimum
        // cannot squeeze the tile.
        element.PreferredWidth = element.MinWidth = Size;
        element.PreferredHeight = element.MinHeight = Size;
        var item = rect.GameObject.AddComponent<WindowShopSpecialOfferItem>();
        WindowLook.Sliced(WindowLook.Stretched(rect.Transform, "Well"), HomeLook.Well);
        item._image = HomeLook.Picture(rect.Transform, "Image", null, new Vector2(Size - 30f, Size - 30f), ShopLook.Center, new Vector2(0f, 8f));
        // At 190 the caption is 40 wider than the tile, which gives longer feature names room to
        // overhang the sides.
        item._titleCentre = HomeLook.Label(rect.Transform, "Centre", new Vector2(Size + 40f, 36f), ShopLook.Center, new Vector2(0f, -30f), 22f, WindowLook.Ink);
        item._title = HomeLook.Label(rect.Transform, "Amount", new Vector2(Size - 10f, 44f), new Vector2(1f, 0f), new Vector2(-Size * 0.45f, 24f), 34f, WindowLook.Ink, TextAnchor.MiddleRight);
        item._title.GameObject.AddComponent<Shadow>();
        return item;
    }
}
