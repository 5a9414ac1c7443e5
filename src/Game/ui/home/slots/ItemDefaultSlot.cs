/*
 * Turns the different kinds of reward into one common tile of picture, border, type icon and
 * amount. BuildTemplate creates the object and lets SlotLook.Build add the children and hand them
 * back into the slot's fields; after that, one Initialize overload picks the sprites for its kind
 * and passes them to Set. Two slot components share this scheme and the same SlotLook geometry,
 * but each has its own copy of Set and of the overloads.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The tile of one reward line: a picture, a rarity border, a type icon and the amount. It is filled
/// once by one of its overloads and never changes afterwards; an amount of 0 is shown as it is, the
/// windows decide what to leave out.
/// </summary>
public sealed class ItemDefaultSlot : Component
{
    /// <summary>
    /// Both the default tile size and the reference that SlotLook divides by. Raising it enlarges a
    /// default tile's outer squares but not its margins, icon or fonts, because the scale of a
    /// default tile stays 1.
    /// </summary>
    public const float Size = 190f;

    private RectTransform _rect = null!;
    private UiText _amount = null!;
    private UiText _centreTitle = null!;
    private Image _type = null!;
    private Image _picture = null!;
    private Image _background = null!;

    public RectTransform Rect => _rect;

    public string Amount => _amount.Text;

    public string CentreTitle => _centreTitle.Text;

    public Sprite? TypeIcon => _type.Sprite;

    public Sprite? Picture => _picture.Sprite;

    public Sprite? Background => _background.Sprite;

    /// <summary>
    /// Energy is neither an item nor typed, so it gets no item type and a fixed Epic border.
    /// </summary>
    public void Initialize(int energy) =>
        Set(DataReferences.Of(Runtime).SpriteData.EnergyIcon, ItemType.None, ItemRarity.Epic, energy);

    /// <summary>
    /// The number shown is cardsAdds, the cards gained; the item supplies only the icon, type and
    /// rarity.
    /// </summary>
    public void Initialize(Static.Item item, int cardsAdds)
    {
        ArgumentNullException.ThrowIfNull(item);
        Set(SpriteHelper.GetIcon(item.Id, true), item.Type, item.Rarity, cardsAdds);
    }

    public void Initialize(ProfilerWalletCurrencyType type, long count) =>
        Set(SpriteHelper.GetCurrencyIcon(type), ItemType.None, ItemRarity.Usual, count);

    /// <summary>
    /// For cards known only by rarity: the rarity picks both the picture and the border, and the
    /// type is Unknown because no item is named.
    /// </summary>
    public void Initialize(ItemRarity type, long count) =>
        Set(SpriteHelper.GetCardRandomPicture(type), ItemType.Unknown, type, count);

    public void Initialize(Static.CurrencyContainer cont)
    {
        ArgumentNullException.ThrowIfNull(cont);
        Initialize(cont.Type, cont.Amount);
    }

    /// <summary>
    /// The one kind with a centre title. The value's own name is the locale key, so renaming a
    /// member of the type calls for renaming its text too.
    /// </summary>
    public void Initialize(ProfileFeaturesType type, long count)
    {
        Set(SpriteHelper.GetFeatureByType(type), ItemType.None, ItemRarity.Epic, count);
        _centreTitle.Text = LocalizationHelper.GetLocale(type.ToString());
    }

    /// <summary>
    /// Leaves the centre title alone, which is why the feature overload writes it separately and
    /// why refilling a feature tile with another kind would keep the old title.
    /// </summary>
    private void Set(Sprite? picture, ItemType type, ItemRarity rarity, long amount)
    {
        _picture.Sprite = picture;
        _type.Sprite = SpriteHelper.GetItemTypeIcon(type);
        _background.Sprite = SpriteHelper.GetItemBorderPicture(rarity);
        // Written in full without separators or shortening: 1500 becomes "1500" and 0 becomes "0".
        _amount.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns the object, not the slot, and the tile is still blank; the caller has to get the
    /// component and call an Initialize overload.
    /// </summary>
    internal static GameObject BuildTemplate(GameRuntime runtime, Transform? parent, float size = Size)
    {
        var go = new GameObject(runtime, nameof(ItemDefaultSlot), parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(size, size);
        var element = go.AddComponent<LayoutElement>();
        // Minimum and preferred size are equal, so a layout group that honours them does not
        // squeeze the tile below its square.
        element.MinWidth = element.PreferredWidth = size;
        element.MinHeight = element.PreferredHeight = size;
        var slot = go.AddComponent<ItemDefaultSlot>();
        slot._rect = rect;
        // The out arguments write straight into the slot's fields, which are null until this call;
        // Initialize must not run before it.
        SlotLook.Build(rect.Transform, size, out slot._picture, out slot._background, out slot._type, out slot._amount, out slot._centreTitle);
        return go;
    }
}

/// <summary>The same tile without the energy and currency-container kinds and without a layout rectangle.</summary>
public sealed class ItemDefaultBorderSlot : Component
{
    private UiText _amount = null!;
    private UiText _centreTitle = null!;
    private Image _type = null!;
    private Image _picture = null!;
    private Image _background = null!;

    public string Amount => _amount.Text;

    public string CentreTitle => _centreTitle.Text;

    public Sprite? TypeIcon => _type.Sprite;

    public Sprite? Picture => _picture.Sprite;

    public Sprite? Background => _background.Sprite;

    public void Initialize(Static.Item item, int cardsAdds)
    {
        ArgumentNullException.ThrowIfNull(item);
        Set(SpriteHelper.GetIcon(item.Id, true), item.Type, item.Rarity, cardsAdds);
    }

    public void Initialize(ProfilerWalletCurrencyType type, long count) =>
        Set(SpriteHelper.GetCurrencyIcon(type), ItemType.None, ItemRarity.Usual, count);

    public void Initialize(ItemRarity type, long count) =>
        Set(SpriteHelper.GetCardRandomPicture(type), ItemType.Unknown, type, count);

    public void Initialize(ProfileFeaturesType type, long count)
    {
        Set(SpriteHelper.GetFeatureByType(type), ItemType.None, ItemRarity.Epic, count);
        _centreTitle.Text = LocalizationHelper.GetLocale(type.ToString());
    }

    /// <summary>
    /// Does the same as Set in ItemDefaultSlot; a change to one has to be repeated in the other to
    /// keep the tiles alike.
    /// </summary>
    private void Set(Sprite? picture, ItemType type, ItemRarity rarity, long amount)
    {
        _picture.Sprite = picture;
        _type.Sprite = SpriteHelper.GetItemTypeIcon(type);
        _background.Sprite = SpriteHelper.GetItemBorderPicture(rarity);
        _amount.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Adds no LayoutElement, so the size comes from SizeDelta alone and a layout group gets no
    /// size hint from the tile.
    /// </summary>
    internal static GameObject BuildTemplate(GameRuntime runtime, Transform? parent, float size = ItemDefaultSlot.Size)
    {
        var go = new GameObject(runtime, nameof(ItemDefaultBorderSlot), parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(size, size);
        var slot = go.AddComponent<ItemDefaultBorderSlot>();
        SlotLook.Build(rect.Transform, size, out slot._picture, out slot._background, out slot._type, out slot._amount, out slot._centreTitle);
        return go;
    }
}

/// <summary>The shared look of the reward tiles.</summary>
internal static class SlotLook
{
    /// <summary>
    /// Creates the children with empty pictures and returns those that the slots fill later; the
    /// well behind them never changes and is not returned.
    /// </summary>
    public static void Build(Transform root, float size, out Image picture, out Image background, out Image type, out UiText amount, out UiText centreTitle)
    {
        var center = new Vector2(0.5f, 0.5f);
        // Margins, icon and fonts shrink with the tile. A size of 95 gives 0.5, hence a picture of
        // 95 - 12 = 83, a type icon of 28 and an amount font of 19.
        var scale = size / ItemDefaultSlot.Size;
        WindowLook.Sliced(WindowLook.Stretched(root, "Well"), HomeLook.Well);
        picture = HomeLook.Picture(root, "Picture", null, new Vector2(size - 24f * scale, size - 24f * scale), center, Vector2.Zero);
        background = HomeLook.Picture(root, "Background", null, new Vector2(size, size), center, Vector2.Zero);
        type = HomeLook.Picture(root, "Type", null, new Vector2(56f * scale, 56f * scale), new Vector2(0f, 1f), new Vector2(34f * scale, -34f * scale));
        centreTitle = HomeLook.Label(root, "CentreTitle", new Vector2(size, 44f * scale), center, new Vector2(0f, -size * 0.22f), 26f * scale, WindowLook.Ink);
        // The shift to the left is half the label's width, 57 of 114 at size 190, which keeps it
        // within the right edge. Right alignment lets longer numbers grow towards the left.
        amount = HomeLook.Label(root, "Amount", new Vector2(size * 0.6f, 50f * scale), new Vector2(1f, 0f), new Vector2(-size * 0.3f, 30f * scale), 38f * scale, WindowLook.Ink, TextAnchor.MiddleRight);
        amount.GameObject.AddComponent<Shadow>();
    }
}
