using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// One unworn item in the equipment page's row. A tap opens the tile downwards to show Info and
/// Equip (and closes it again); a second tap within <see cref="DoubleTapSeconds"/> wears the item at once.
/// </summary>
/// <remarks>
/// The callbacks it runs belong to the page; an error inside one is logged and the tile carries on.
/// <see cref="OnDestroyEvent"/> is raised by <see cref="DestroyItem"/> and once more when the object
/// is really gone, so a listener (the tutorial's arrow) hears of it even if it came late.
/// </remarks>
public sealed class WindowHomeInventoryUnEquipItem : Component
{
    public const float DoubleTapSeconds = 0.2f;
    public const float OpenSeconds = 0.25f;
    public const float OpenDelay = 0.21f;
    public const float Width = 200f;
    public const string InfoKey = "window_home_inventory_item_info";
    public const string UpgradeKey = "window_home_inventory_item_upgrade";
    public const string EquipKey = "window_item_info_wear";

    /// <summary>Raised when the entry is destroyed (twice: see the remarks).</summary>
    public Action? OnDestroyEvent;

    private Action<WindowHomeInventoryUnEquipItem>? _onClickSelect;
    private Action<Core.Item>? _onClickEquip;
    private Action<Core.Item>? _onClickInfo;
    private RectTransform _rect = null!;
    private RectTransform _openPanel = null!;
    private Image _openPanelImage = null!;
    private Image _picture = null!;
    private Image _itemBorder = null!;
    private Image _itemTypePicture = null!;
    private Button _infoButton = null!;
    private UiText _infoButtonTitle = null!;
    private Button _selectButton = null!;
    private ItemCardBars _bars = null!;
    private float _normalSizeY = 250f;
    private float _extendedSizeY = 420f;
    private GameObject _tutorialArrow1 = null!;
    private GameObject _tutorialArrow2 = null!;
    private NotificationController.NotificationItemList? _notification;
    private NotificationDot _notificationDot = null!;
    private Tween? _openTween;
    private float _lastClick = float.NegativeInfinity;

    public Core.Item? Item { get; private set; }

    public bool IsOpened { get; private set; }

    /// <summary>Set as soon as <see cref="DestroyItem"/> runs, a frame before the engine's own destroy.</summary>
    public new bool IsDestroyed { get; private set; }

    public Transform TutorialArrow1 => _tutorialArrow1.Transform;

    public Transform TutorialArrow2 => _tutorialArrow2.Transform;

    public RectTransform Rect => _rect;

    public RectTransform OpenPanel => _openPanel;

    public Button TileButton { get; private set; } = null!;

    public Button InfoButton => _infoButton;

    public Button SelectButton => _selectButton;

    public string InfoTitle => _infoButtonTitle.Text;

    /// <summary>The badge shows: the item has not been looked at since it came or became ready for an upgrade.</summary>
    public bool DotShown => _notificationDot.IsShown;

    public bool ArrowShown => _bars.UpdateArrow is { } arrow && arrow.GameObject.ActiveSelf;

    public void Initialize(Core.Item item, Action<Core.Item> onClickEquip, Action<Core.Item> onClickInfo, Action<WindowHomeInventoryUnEquipItem> onClickSelect)
    {
        ArgumentNullException.ThrowIfNull(item);
        _notification = WindowHomeInventoryEquipItem.EquipmentBadge(Runtime);
        Item = item;
        _picture.Sprite = SpriteHelper.GetIcon(item.StaticItem.Id, true);
        _itemTypePicture.Sprite = SpriteHelper.GetItemTypeIcon(item.StaticItem.Type);
        _itemBorder.Sprite = SpriteHelper.GetItemBorderPicture(item.StaticItem.Rarity);
        _onClickEquip = onClickEquip;
        _onClickInfo = onClickInfo;
        _onClickSelect = onClickSelect;
        IsOpened = false;
        _openPanelImage.Color = DataReferences.Of(Runtime).ColorsData.GetItemRarityColor(item.StaticItem.Rarity);
        _openPanel.SizeDelta = new Vector2(_openPanel.SizeDelta.X, _normalSizeY);
        Refresh();
    }

    public void Refresh()
    {
        if (Item is not { } item)
            return;
        _bars.Fill(item);
        _infoButtonTitle.Text = LocalizationHelper.GetLocale(item.IsReadyUpdate ? UpgradeKey : InfoKey);
        CheckDot();
    }

    /// <summary>Lists the item in the equipment badge when it is missing, and shows the dot while its record is unseen.</summary>
    public void CheckDot()
    {
        if (IsDestroyed)
            return;
        if (_notification is not { } entry || Item is not { } item)
        {
            _notificationDot.Show(false);
            return;
        }
        var id = item.StaticItem.Id;
        entry.Add(id, true);
        _notificationDot.Show(entry.Get(id) is { IsViewed: false });
    }

    public void OnClick()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        if (Item is not { } item)
        {
            Log.Error("null");
            return;
        }
        var now = (float)Runtime.Clock.RealtimeSinceStartup;
        if (now > 0f && now - _lastClick <= DoubleTapSeconds)
        {
            Deselect();
            Guarded(_onClickEquip, item);
        }
        else
        {
            Guarded(_onClickSelect, this);
            _lastClick = now;
        }
        UpdateView(item);
    }

    public void OnClickInfo()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        if (Item is { } item)
        {
            Guarded(_onClickInfo, item);
            UpdateView(item);
        }
    }

    public void OnClickEquip()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        if (Item is { } item)
        {
            Guarded(_onClickEquip, item);
            UpdateView(item);
        }
    }

    public void ForceClickInfo() => OnClickInfo();

    /// <summary>Runs the equip callback alone: the tutorial's own wear, without a sound.</summary>
    public void ForceClickEquip()
    {
        if (Item is { } item)
            Guarded(_onClickEquip, item);
    }

    /// <summary>Opens the tile to show its buttons; only an opened item can.</summary>
    public void Select()
    {
        if (Item?.State != ItemStateType.IsOpen)
            return;
        _openTween?.Kill();
        IsOpened = true;
        _openTween = Grow(_extendedSizeY).OnComplete(() => _tutorialArrow2.SetActive(true));
        _infoButton.GameObject.SetActive(true);
        _selectButton.GameObject.SetActive(true);
    }

    public void Deselect()
    {
        if (Item?.State != ItemStateType.IsOpen)
            return;
        _openTween?.Kill();
        IsOpened = false;
        _tutorialArrow2.SetActive(false);
        _openTween = Grow(_normalSizeY);
        _infoButton.GameObject.SetActive(false);
        _selectButton.GameObject.SetActive(false);
    }

    /// <summary>Takes the entry out of the page; a tutorial arrow held by it is let go first.</summary>
    public void DestroyItem()
    {
        Release();
        if (IsAlive(GameObject))
            Runtime.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (EventManager.IsExist)
            Release();
    }

    private void Release()
    {
        _openTween?.Kill();
        _openTween = null;
        _bars.Bounce(false);
        LetGo(_tutorialArrow1.Transform);
        LetGo(_tutorialArrow2.Transform);
        _notification = null;
        IsDestroyed = true;
        OnDestroyEvent?.Invoke();
    }

    /// <summary>The player looked at the item: its badge record is seen.</summary>
    private void UpdateView(Core.Item item) => _notification?.UpdateView(item.StaticItem.Id, item.IsReadyUpdate);

    private static void LetGo(Transform holder)
    {
        while (holder.ChildCount > 0)
            holder.GetChild(holder.ChildCount - 1).SetParent(null, true);
    }

    private Tween Grow(float height) =>
        _openPanel.TweenSizeDelta(new Vector2(_openPanel.SizeDelta.X, height), OpenSeconds).SetDelay(OpenDelay).SetTarget(_openPanel);

    private static void Guarded<T>(Action<T>? callback, T value)
    {
        try
        {
            callback?.Invoke(value);
        }
        catch (Exception ex)
        {
            Log.Error("Inventory item callback failed: " + ex);
        }
    }

    internal static GameObject BuildTemplate(GameRuntime runtime, Transform? parent)
    {
        var go = new GameObject(runtime, nameof(WindowHomeInventoryUnEquipItem), parent);
        var entry = go.AddComponent<WindowHomeInventoryUnEquipItem>();
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(Width, entry._extendedSizeY);
        entry._rect = rect;
        var element = go.AddComponent<LayoutElement>();
        element.MinWidth = element.PreferredWidth = Width;
        element.MinHeight = element.PreferredHeight = entry._extendedSizeY;
        var top = new Vector2(0.5f, 1f);
        var center = new Vector2(0.5f, 0.5f);

        entry._openPanel = HomeLook.Place(rect.Transform, "OpenPanel", new Vector2(Width, entry._normalSizeY), top, Vector2.Zero, top);
        entry._openPanelImage = WindowLook.Sliced(entry._openPanel, Color.White);
        entry._openPanelImage.RaycastTarget = false;
        var tile = HomeLook.Card(rect.Transform, "Tile", new Vector2(Width - 12f, Width - 12f), top, new Vector2(0f, -Width / 2f), HomeLook.Well);
        tile.RaycastTarget = true;
        entry.TileButton = tile.GameObject.AddComponent<Button>();
        entry.TileButton.TargetGraphic = tile;
        entry.TileButton.Transition = Selectable.TransitionType.Scale;
        entry.TileButton.PressedScale = 0.95f;
        entry.TileButton.OnClick.AddListener(entry.OnClick);
        entry._picture = HomeLook.Picture(tile.Transform, "Picture", null, new Vector2(Width - 52f, Width - 52f), center, Vector2.Zero);
        entry._itemBorder = HomeLook.Picture(tile.Transform, "Border", null, new Vector2(Width - 12f, Width - 12f), center, Vector2.Zero);
        entry._itemTypePicture = HomeLook.Picture(tile.Transform, "Type", null, new Vector2(50f, 50f), new Vector2(0f, 1f), new Vector2(34f, -34f));
        entry._bars = ItemCardBars.Build(rect.Transform, Width - 20f, top, new Vector2(0f, -Width - 20f), 34f);
        entry._bars.AddArrow(tile.Transform, new Vector2(1f, 1f), new Vector2(-32f, -36f), 50f);
        // The tutorial points at a closed cell from under its card bars: above it lie the item-kind filters.
        entry._tutorialArrow1 = HomeLook.Place(rect.Transform, "TutorialArrow1", Vector2.Zero, top, new Vector2(0f, -Width - 41f)).GameObject;
        entry._tutorialArrow1.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);

        entry._infoButton = HomeLook.Button(rect.Transform, "Info", new Vector2(Width - 24f, 64f), top, new Vector2(0f, -entry._normalSizeY - 40f), WindowLook.Secondary, entry.OnClickInfo);
        entry._infoButtonTitle = HomeLook.Label(entry._infoButton.Transform, "Text", new Vector2(Width - 30f, 60f), center, Vector2.Zero, WindowLook.SmallSize * 0.85f, WindowLook.Ink);
        entry._selectButton = HomeLook.Button(rect.Transform, "Equip", new Vector2(Width - 24f, 64f), top, new Vector2(0f, -entry._normalSizeY - 118f), WindowLook.Accent, entry.OnClickEquip);
        var equip = HomeLook.Label(entry._selectButton.Transform, "Text", new Vector2(Width - 30f, 60f), center, Vector2.Zero, WindowLook.SmallSize * 0.85f, WindowLook.AccentInk);
        equip.GameObject.AddComponent<TextUiLocalizer>().SetText(EquipKey, "", "");
        // And at the equip control from its right, pointing left: above it lies the upgrade control, and
        // under it the list ends too soon for an arrow.
        entry._tutorialArrow2 = HomeLook.Place(entry._selectButton.Transform, "TutorialArrow2", Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(4f, 0f)).GameObject;
        entry._tutorialArrow2.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        entry._notificationDot = NotificationDot.Build<NotificationDot>(tile.Transform, 48f);
        // Past the corner to the side, clear of the upgrade arrow and inside the list's mask.
        entry._notificationDot.Dot!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(10f, -20f);
        entry._infoButton.GameObject.SetActive(false);
        entry._selectButton.GameObject.SetActive(false);
        entry._tutorialArrow2.SetActive(false);
        return go;
    }
}
