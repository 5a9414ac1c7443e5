/*
 * Draws one reward as a picture, a border, a type icon and a number. Tiles must be made with
 * Build, since it alone sets the widget fields that the two Initialize overloads write to. The
 * widgets hang under Root, below the component's own object, so hiding Root blanks the tile while
 * its layout cell remains.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>One tile of a chest's result: an item's cards or a currency, hidden until the reveal reaches it.</summary>
public sealed class WindowChestItemsRewardItem : Component
{
    public const float Size = 200f;

    private GameObject _root = null!;
    private Image _item_picture = null!;
    private Image _item_border = null!;
    private Image _item_picture_type = null!;
    private UiText _item_title = null!;

    /// <summary>The part the reveal shows.</summary>
    public GameObject Root => _root;

    public string Title => _item_title.Text;

    public Sprite? Picture => _item_picture.Sprite;

    public Sprite? Border => _item_border.Sprite;

    public void Initialize(Static.Item item, int count)
    {
        ArgumentNullException.ThrowIfNull(item);
        _item_picture.Sprite = SpriteHelper.GetIcon(item.Id, true);
        _item_border.Sprite = SpriteHelper.GetItemBorderPicture(item.Rarity);
        _item_picture_type.Sprite = SpriteHelper.GetItemTypeIcon(item.Type);
        _item_title.Text = ShopPrices.Int(count);
    }

    /// <summary>
    /// A currency has no item record to take a rarity or type from, so it uses the Usual border and
    /// the None type icon. Like the item overload it sets all four widgets, so nothing of an
    /// earlier reward stays.
    /// </summary>
    public void Initialize(ProfilerWalletCurrencyType type, int count)
    {
        _item_picture.Sprite = SpriteHelper.GetCurrencyIcon(type);
        _item_border.Sprite = SpriteHelper.GetItemBorderPicture(ItemRarity.Usual);
        _item_picture_type.Sprite = SpriteHelper.GetItemTypeIcon(ItemType.None);
        _item_title.Text = ShopPrices.Int(count);
    }

    internal static WindowChestItemsRewardItem Build(Transform parent)
    {
        var go = new GameObject(parent.GameObject.Runtime, nameof(WindowChestItemsRewardItem), parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(Size, Size);
        var element = go.AddComponent<LayoutElement>();
        // Minimum and preferred size are equal, so a layout group that honours them has no smaller
        // size to shrink the tile to.
        element.MinWidth = element.PreferredWidth = Size;
        element.MinHeight = element.PreferredHeight = Size;
        var tile = go.AddComponent<WindowChestItemsRewardItem>();
        var root = WindowLook.Stretched(rect.Transform, "Root");
        tile._root = root.GameObject;
        SlotLook.Build(root.Transform, Size, out tile._item_picture, out tile._item_border, out tile._item_picture_type, out tile._item_title, out _);
        return tile;
    }
}
