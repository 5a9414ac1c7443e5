/*
 * Draws one card rarity with its expected amount; WindowChest calls Build, which creates the
 * widgets, and then Initialize, which fills them and so must come second.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>One row of a rare chest's detail: a rarity's card and how many cards of it to expect.</summary>
public sealed class WindowChestCardItem : Component
{
    private UiText _cardName = null!;
    private UiText _cardAmount = null!;
    private Image _picture = null!;

    public string CardName => _cardName.Text;

    public string CardAmount => _cardAmount.Text;

    /// <summary>
    /// The enum member's name is the locale key, so renaming an ItemRarity member changes which
    /// text is looked up. An amount of 12 reads 12x.
    /// </summary>
    public void Initialize(ItemRarity type, int amount)
    {
        _picture.Sprite = SpriteHelper.GetCardPicture(type);
        _cardName.Text = LocalizationHelper.GetLocale(type.ToString());
        _cardName.Color = DataReferences.Of(Runtime).ColorsData.GetItemRarityColor(type);
        _cardAmount.Text = string.Format(CultureInfo.InvariantCulture, "{0}x", amount);
    }

    internal static WindowChestCardItem Build(Transform parent)
    {
        var rect = WindowLook.Rect(parent, nameof(WindowChestCardItem), new Vector2(200f, 260f));
        // Repeats the rect's 200 by 260 as the preferred size, so a layout group reserves the room
        // the card really takes; change both together.
        var element = rect.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = 200f;
        element.PreferredHeight = 260f;
        var item = rect.GameObject.AddComponent<WindowChestCardItem>();
        item._picture = HomeLook.Picture(rect.Transform, "Picture", null, new Vector2(150f, 150f), ShopLook.Top, new Vector2(0f, -80f));
        item._cardAmount = HomeLook.Label(rect.Transform, "Amount", new Vector2(190f, 56f), ShopLook.Top, new Vector2(0f, -185f), WindowLook.BodySize, WindowLook.Ink);
        item._cardName = HomeLook.Label(rect.Transform, "Name", new Vector2(200f, 44f), ShopLook.Bottom, new Vector2(0f, 22f), 30f, WindowLook.Ink);
        return item;
    }
}
