/*
 * Builds and fills a reward tile that holds two layouts in the same place, one for an icon with an
 * amount and one for item cards, with at most one active. Create makes both, stores their parts in
 * the private fields and hides them. An Initialize call then hides both again, activates the one
 * it needs and writes its sprites and text. The read properties choose their layout by the item
 * container's active flag. Create has to run first, because the fields hold nothing until then.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>One reward tile of the level-up window: a currency (icon and amount) or an item's cards (icon, type, rarity border, count).</summary>
public sealed class WindowLevelUpRewardItem : Component
{
    /// <summary>
    /// Side of the square picture area and width of the tile. Create adds 56 to the height for the
    /// amount, so a whole tile is 200 by 256.
    /// </summary>
    public const float Size = 200f;

    private GameObject _itemContainer = null!;
    private GameObject _otherContainer = null!;
    private Image _etcPicture = null!;
    private UiText _etcAmount = null!;
    private Image _itemPicture = null!;
    private Image _itemBorder = null!;
    private Image _itemType = null!;
    private UiText _itemAmount = null!;

    public bool ShowsItem => _itemContainer.ActiveSelf;

    public bool ShowsCurrency => _otherContainer.ActiveSelf;

    /// <summary>
    /// With both layouts hidden this falls through to the currency picture, which may still hold an
    /// earlier reward's sprite, so ShowsItem and ShowsCurrency tell whether the value is on view.
    /// </summary>
    public Sprite? Picture => ShowsItem ? _itemPicture.Sprite : _etcPicture.Sprite;

    public string Amount => ShowsItem ? _itemAmount.Text : _etcAmount.Text;

    /// <summary>
    /// Only deactivates the containers. Sprites and texts stay in place, and the fallback case of
    /// InitializeCurrency relies on that to find the earlier picture.
    /// </summary>
    public void Clear()
    {
        _itemContainer.SetActive(false);
        _otherContainer.SetActive(false);
    }

    public void InitializeCurrency(Static.CurrencyContainer entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        InitializeCurrency(entry.Type, entry.Amount);
    }

    /// <summary>A wallet currency shows its icon; any other type keeps the picture the tile had.</summary>
    public void InitializeCurrency(ProfilerWalletCurrencyType type, int amount)
    {
        // Hiding both first matters when a tile is reused: one that last showed an item would
        // otherwise show both layouts at once.
        Clear();
        _otherContainer.SetActive(true);
        var sprites = DataReferences.Current.SpriteData;
        var icon = type switch
        {
            ProfilerWalletCurrencyType.Gold => sprites.GoldIcon,
            ProfilerWalletCurrencyType.Crystals => sprites.CrystalsIcon,
            ProfilerWalletCurrencyType.KeysUsual => sprites.KeyUsualIcon,
            ProfilerWalletCurrencyType.KeysRare => sprites.KeyRareIcon,
            _ => _etcPicture.Sprite,
        };
        _etcPicture.Sprite = icon;
        _etcAmount.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Energy borrows the currency layout with its own icon, so ShowsCurrency is true for an energy
    /// tile too.
    /// </summary>
    public void InitializeEnergy(int energy)
    {
        Clear();
        _otherContainer.SetActive(true);
        _etcPicture.Sprite = DataReferences.Current.SpriteData.EnergyIcon;
        _etcAmount.Text = energy.ToString(CultureInfo.InvariantCulture);
    }

    public void InitializeItems(Static.Item item, int count)
    {
        // Checked before Clear, so a null item throws while the tile still shows what it had.
        ArgumentNullException.ThrowIfNull(item);
        Clear();
        _itemContainer.SetActive(true);
        _itemType.Sprite = SpriteHelper.GetItemTypeIcon(item.Type);
        _itemPicture.Sprite = SpriteHelper.GetIcon(item.Id, true);
        _itemBorder.Sprite = SpriteHelper.GetItemBorderPicture(item.Rarity);
        _itemAmount.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A tile under <paramref name="parent"/>, both layouts built and hidden.</summary>
    internal static WindowLevelUpRewardItem Create(Transform parent)
    {
        var rt = WindowLook.Rect(parent, "Reward", new Vector2(Size, Size + 56f));
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = Size;
        element.PreferredHeight = Size + 56f;
        var tile = rt.GameObject.AddComponent<WindowLevelUpRewardItem>();

        var other = WindowLook.Stretched(rt.Transform, "Currency");
        WindowLook.Sliced(Box(other.Transform, "Back"), WindowLook.Secondary);
        tile._otherContainer = other.GameObject;
        tile._etcPicture = AddPicture(other.Transform, "Picture", Size * 0.62f);
        tile._etcAmount = AddAmount(other.Transform);

        var item = WindowLook.Stretched(rt.Transform, "Item");
        tile._itemContainer = item.GameObject;
        tile._itemBorder = Box(item.Transform, "Border").GameObject.AddComponent<Image>();
        tile._itemBorder.RaycastTarget = false;
        tile._itemPicture = AddPicture(item.Transform, "Picture", Size * 0.62f);
        tile._itemType = AddPicture(item.Transform, "Type", Size * 0.24f);
        // The 28 is half of the 56 added to the height, which moves the origin from the tile's
        // centre to the square's. The badge is 48 wide and sits at (-68, 96), near the upper left
        // corner of the square.
        tile._itemType.RectTransform.AnchoredPosition = new Vector2(-Size * 0.34f, 28f + Size * 0.34f);
        tile._itemAmount = AddAmount(item.Transform);
        // Needs both containers assigned, so it comes last; the tile then stays blank until an
        // Initialize call.
        tile.Clear();
        return tile;
    }

    /// <summary>
    /// Hangs a square from the tile's top edge, since anchor and pivot are both at the top, and so
    /// leaves the lowest 56 units to the amount.
    /// </summary>
    private static RectTransform Box(Transform parent, string name)
    {
        var rt = WindowLook.Rect(parent, name, new Vector2(Size, Size));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        return rt;
    }

    private static Image AddPicture(Transform parent, string name, float size)
    {
        var rt = WindowLook.Rect(parent, name, new Vector2(size, size));
        rt.AnchoredPosition = new Vector2(0f, 28f);
        var image = rt.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Stands on the tile's bottom edge. At 52 high it fits the 56 unit strip and leaves a gap of 4
    /// below the square.
    /// </summary>
    private static UiText AddAmount(Transform parent)
    {
        var rt = WindowLook.Rect(parent, "Amount", new Vector2(Size, 52f));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        var text = rt.GameObject.AddComponent<UiText>();
        text.FontSize = WindowLook.SmallSize;
        text.FontStyle = FontStyle.Bold;
        text.Color = WindowLook.Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
