using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// One equipment slot beside the figure: the worn item with its rarity border, type icon and card bar,
/// or the slot's type icon while empty. The second pet slot stays closed until the first usual stage
/// has progress.
/// </summary>
public sealed class WindowHomeInventoryEquipItem : Component
{
    public const float Size = 210f;

    private GameObject _itemContainer = null!;
    private Action<SlotType>? _onClick;
    private SlotType _slot;
    private Image _picture = null!;
    private Image _itemBack = null!;
    private Image _itemBorder = null!;
    private Image _itemType = null!;
    private GameObject _selectEquip = null!;
    private ItemCardBars _bars = null!;
    private Image _itemSlotType = null!;
    private Core.Item? _item;
    private NotificationController.NotificationItemList? _notification;
    private NotificationDot _notificationDot = null!;

    public SlotType Slot => _slot;

    /// <summary>The slot can take an item (the closed second pet slot cannot).</summary>
    public bool IsOpen { get; private set; } = true;

    public Core.Item? Item => _item;

    public Button Button { get; private set; } = null!;

    /// <summary>The highlight that asks the player to pick this slot.</summary>
    public bool IsHighlighted => _selectEquip.ActiveSelf;

    public Sprite? SlotTypeIcon => _itemSlotType.Sprite;

    public float BackAlpha => _itemBack.Color.A;

    public bool ArrowShown => _bars.UpdateArrow is { } arrow && arrow.GameObject.ActiveSelf;

    /// <summary>The badge shows: the worn item has not been looked at since it came or became ready for an upgrade.</summary>
    public bool DotShown => _notificationDot.IsShown;

    public void Initialize(Action<SlotType> onClick)
    {
        _notification = EquipmentBadge(Runtime);
        Refresh();
        _onClick = onClick;
    }

    public void Refresh()
    {
        Clear(true);
        _item = ProfileContext.CurrentPlayer.Inventory.GetWearItemBySlot(_slot);
        IsOpen = true;
        if (_item is { } item)
        {
            _itemContainer.SetActive(true);
            _bars.Fill(item);
            _picture.GameObject.SetActive(true);
            _itemBorder.Sprite = SpriteHelper.GetItemBorderPicture(item.StaticItem.Rarity);
            _picture.Sprite = SpriteHelper.GetIcon(item.StaticItem.Id, true);
            _itemType.Sprite = SpriteHelper.GetItemTypeIcon(item.StaticItem.Type);
            CheckDot();
            return;
        }
        _notificationDot.Show(false);
        _itemContainer.SetActive(false);
        _bars.Bounce(false);
        if (_slot != SlotType.Pet2)
            return;
        var n = ProfileContext.CurrentPlayer.Progress.GetLastOpenedStageNumber(StageType.Usual);
        _itemSlotType.Sprite = SpriteHelper.GetItemTypeIcon(n <= 0 ? ItemType.Close : ItemType.Pet);
        _itemBack.Color = _itemBack.Color with { A = n <= 0 ? 0.2f : 0.5f };
        IsOpen = n > 0;
    }

    /// <summary>Hides the picture; without <paramref name="preventEventClear"/> the tap callback goes too.</summary>
    public void Clear(bool preventEventClear)
    {
        _picture.GameObject.SetActive(false);
        if (!preventEventClear)
            _onClick = null;
    }

    /// <summary>Highlights the slot as a choice for the waiting item; a closed slot never shows it.</summary>
    public void SelectState(bool state) => _selectEquip.SetActive(state && IsOpen);

    /// <summary>Lists the worn item in the equipment badge when it is missing, and shows the dot while its record is unseen.</summary>
    public void CheckDot()
    {
        if (_notification is not { } entry || _item is not { } item)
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
        _onClick?.Invoke(_slot);
        if (_notification is not null && _item is { } item)
            _notification.UpdateView(item.StaticItem.Id, item.IsReadyUpdate);
    }

    /// <summary>The equipment badge entry when it is an item list; null otherwise.</summary>
    internal static NotificationController.NotificationItemList? EquipmentBadge(GameRuntime runtime) =>
        GameContext.Of(runtime).Controllers?.NotificationController.GetNotification(NotificationType.WindowHomeEquipment) as NotificationController.NotificationItemList;

    // Runs before the page's first rebuild, so the slots are right when the list is.
    protected override void Awake()
    {
        this.Subscribe<InventoryChangeEvent>(_ =>
        {
            if (WindowHomeInventory.HasProfile)
                Refresh();
        });
        if (EquipmentBadge(Runtime) is { } badge)
        {
            badge.OnChange += CheckDot;
            this.OwnRelease(() => badge.OnChange -= CheckDot);
        }
    }

    private static ItemType KindOf(SlotType slot) => slot switch
    {
        SlotType.Armor => ItemType.Armor,
        SlotType.Weapon => ItemType.Weapon,
        SlotType.Implant1 or SlotType.Implant2 => ItemType.Implant,
        SlotType.Pet1 or SlotType.Pet2 => ItemType.Pet,
        _ => ItemType.None,
    };

    internal static WindowHomeInventoryEquipItem Build(Transform parent, SlotType slot, Vector2 anchor, Vector2 position)
    {
        var rt = HomeLook.Place(parent, "Slot" + slot, new Vector2(Size, Size), anchor, position);
        var widget = rt.GameObject.AddComponent<WindowHomeInventoryEquipItem>();
        widget._slot = slot;
        var center = new Vector2(0.5f, 0.5f);
        var select = HomeLook.Card(rt.Transform, "SelectEquip", new Vector2(Size + 26f, Size + 26f), center, Vector2.Zero, WindowLook.Accent);
        widget._selectEquip = select.GameObject;
        widget._selectEquip.SetActive(false);
        widget._itemBack = HomeLook.Card(rt.Transform, "Back", new Vector2(Size, Size), center, Vector2.Zero, WindowLook.Secondary with { A = 0.5f });
        widget._itemBack.RaycastTarget = true;
        widget.Button = widget._itemBack.GameObject.AddComponent<Button>();
        widget.Button.TargetGraphic = widget._itemBack;
        widget.Button.Transition = Selectable.TransitionType.Scale;
        widget.Button.PressedScale = 0.95f;
        widget.Button.OnClick.AddListener(widget.OnClick);
        widget._itemSlotType = HomeLook.Picture(rt.Transform, "SlotType", SpriteHelper.GetItemTypeIcon(KindOf(slot)), new Vector2(Size * 0.45f, Size * 0.45f), center, Vector2.Zero);
        widget._itemSlotType.Color = HomeLook.Dimmed;

        var container = WindowLook.Stretched(rt.Transform, "Item");
        widget._itemContainer = container.GameObject;
        WindowLook.Sliced(WindowLook.Stretched(container.Transform, "Well"), HomeLook.Well);
        widget._picture = HomeLook.Picture(container.Transform, "Picture", null, new Vector2(Size - 40f, Size - 40f), center, new Vector2(0f, 8f));
        widget._itemBorder = HomeLook.Picture(container.Transform, "Border", null, new Vector2(Size, Size), center, Vector2.Zero);
        widget._itemType = HomeLook.Picture(container.Transform, "Type", null, new Vector2(54f, 54f), new Vector2(0f, 1f), new Vector2(36f, -36f));
        widget._bars = ItemCardBars.Build(container.Transform, Size - 20f, new Vector2(0.5f, 0f), new Vector2(0f, 26f), 36f);
        widget._bars.AddArrow(container.Transform, new Vector2(1f, 1f), new Vector2(-36f, -40f), 56f);
        widget._notificationDot = NotificationDot.Build<NotificationDot>(rt.Transform, 48f);
        // On the corner itself, clear of the upgrade arrow just inside it.
        widget._notificationDot.Dot!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(6f, 6f);
        widget._itemContainer.SetActive(false);
        return widget;
    }
}
