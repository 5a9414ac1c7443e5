/*
 * Shows one reward in a fixed square, in one of two looks: a plain picture with an amount, or an
 * item card with border, type and amount. BuildTemplate builds both looks under their own
 * containers and leaves both hidden. The three Initialize methods each start with Clear and then
 * turn on one container, so a cell can be reused for another reward without the two looks
 * overlapping.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A reward cell of the ladder: energy or a currency with its amount, or an item card in its rarity border.</summary>
public sealed class WindowRewardProgressRewardItem : Component
{
    public const float Size = 190f;

    private GameObject _itemContainer = null!;
    private GameObject _otherContainer = null!;
    private Image _etcPicture = null!;
    private UiText _etcAmount = null!;
    private Image _itemBorder = null!;
    private Image _itemPicture = null!;
    private Image _itemType = null!;
    private UiText _itemAmount = null!;

    public bool ItemShown => _itemContainer.ActiveSelf;

    public bool OtherShown => _otherContainer.ActiveSelf;

    public Sprite? OtherPicture => _etcPicture.Sprite;

    public string OtherAmount => _etcAmount.Text;

    public Sprite? ItemBorder => _itemBorder.Sprite;

    public string ItemAmount => _itemAmount.Text;

    public void Clear()
    {
        // Only the containers are switched. Sprites and texts keep their last values, so the
        // getters can still return those of an earlier reward.
        _itemContainer.SetActive(false);
        _otherContainer.SetActive(false);
    }

    public void InitializeEnergy(int energy)
    {
        Clear();
        _otherContainer.SetActive(true);
        _etcPicture.Sprite = DataReferences.Of(Runtime).SpriteData.EnergyIcon;
        _etcAmount.Text = energy.ToString(CultureInfo.InvariantCulture);
    }

    public void InitializeCurrency(ProfilerWalletCurrencyType type, int amount)
    {
        Clear();
        _otherContainer.SetActive(true);
        var sprites = DataReferences.Of(Runtime).SpriteData;
        var sprite = type switch
        {
            ProfilerWalletCurrencyType.Gold => sprites.GoldIcon,
            ProfilerWalletCurrencyType.Crystals => sprites.CrystalsIcon,
            ProfilerWalletCurrencyType.KeysUsual => sprites.KeyUsualIcon,
            ProfilerWalletCurrencyType.KeysRare => sprites.KeyRareIcon,
            _ => null,
        };
        // A type outside the four has no sprite here: the picture already in the cell stays, while
        // the amount is still written.
        if (sprite is not null)
            _etcPicture.Sprite = sprite;
        _etcAmount.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    public void InitializeItems(Static.Item item, int val)
    {
        // Checked before Clear, so a null item throws and leaves the cell as it was.
        ArgumentNullException.ThrowIfNull(item);
        Clear();
        _itemContainer.SetActive(true);
        _itemType.Sprite = SpriteHelper.GetItemTypeIcon(item.Type);
        _itemPicture.Sprite = SpriteHelper.GetIcon(item.Id, true);
        _itemBorder.Sprite = SpriteHelper.GetItemBorderPicture(item.Rarity);
        _itemAmount.Text = val.ToString(CultureInfo.InvariantCulture);
    }

    internal static GameObject BuildTemplate(GameRuntime runtime, Transform? parent)
    {
        var go = new GameObject(runtime, "RewardProgressRewardItem", parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(Size, Size);
        var element = go.AddComponent<LayoutElement>();
        element.MinWidth = element.PreferredWidth = Size;
        element.MinHeight = element.PreferredHeight = Size;
        var cell = go.AddComponent<WindowRewardProgressRewardItem>();
        var center = new Vector2(0.5f, 0.5f);

        var other = WindowLook.Stretched(rect.Transform, "Other");
        WindowLook.Sliced(other, HomeLook.Well);
        // Both looks have children named "Picture" and "Amount", so a search by name has to start
        // from the right container.
        cell._otherContainer = other.GameObject;
        cell._etcPicture = HomeLook.Picture(other.Transform, "Picture", null, new Vector2(120f, 120f), center, new Vector2(0f, 18f));
        cell._etcAmount = HomeLook.Label(other.Transform, "Amount", new Vector2(Size, 50f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), 40f, WindowLook.Ink);

        var item = WindowLook.Stretched(rect.Transform, "Item");
        cell._itemContainer = item.GameObject;
        // The picture is 166 units in a 190-unit border, which leaves 12 on each side for the
        // frame.
        cell._itemPicture = HomeLook.Picture(item.Transform, "Picture", null, new Vector2(Size - 24f, Size - 24f), center, Vector2.Zero);
        cell._itemBorder = HomeLook.Picture(item.Transform, "Border", null, new Vector2(Size, Size), center, Vector2.Zero);
        // Hung from the top left corner: 34 less half of 56 leaves a margin of 6 units.
        cell._itemType = HomeLook.Picture(item.Transform, "Type", null, new Vector2(56f, 56f), new Vector2(0f, 1f), new Vector2(34f, -34f));
        cell._itemAmount = HomeLook.Label(item.Transform, "Amount", new Vector2(100f, 50f), new Vector2(1f, 0f), new Vector2(-56f, 30f), 38f, WindowLook.Ink);
        item.GameObject.AddComponent<Shadow>();
        // A new cell stays blank until one of the Initialize methods picks a look.
        cell.Clear();
        return go;
    }
}
