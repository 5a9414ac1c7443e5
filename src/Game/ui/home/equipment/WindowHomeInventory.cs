/*
 * Builds the equipment page and turns taps into inventory changes. BuildLayout creates the widgets
 * that OnAwake then wires up, and OnInitialize makes the first fill. A tap on a list entry wears
 * the item at once or parks it in _selectItem until a slot tap reaches OnClickSelectedItem. A wear
 * does not touch the widgets itself: the inventory event refills the list, which also drops the
 * parked item. The player figure stands outside the page and reaches it through a camera and a
 * texture, so showing, hiding and destroying the page must each handle it as well.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The home screen's equipment page: the player figure framed by the six equipment slots, a filtered
/// row of the opened items not worn, and the player's health and damage. Everything shown is read
/// from the profile's inventory and rebuilt on every <see cref="InventoryChangeEvent"/>; the only state
/// of its own is the item waiting for the player to pick one of several slots.
/// </summary>
public sealed class WindowHomeInventory : WindowHomeContent
{
    public const string EntryTemplate = "Prefabs/Home/WindowHomeInventoryUnEquipItem";
    public const string HealthKey = "window_home_inventory_hp_title";
    public const string DamageKey = "window_home_inventory_damage_title";
    public const string AllItemsKey = "window_home_inventory_all";
    public const string HeavyHintKey = "window_warning_heavy_weapon";
    public const string MediumHintKey = "window_warning_medium_weapon";

    /// <summary>Where the figure stands, far from everything the scene cameras see.</summary>
    public static readonly Vector3 FigurePlace = new(1000f, 0f, 0f);

    /// <summary>
    /// Used for both the render texture and the picture that shows it, so the figure is not
    /// stretched.
    /// </summary>
    private const int FigureWidth = 380;
    private const int FigureHeight = 540;
    private const float ToggleWidth = 184f;
    private const float CardSpacing = 9f;
    private const float CardPadding = 12f;
    /// <summary>
    /// Five cards, four gaps of 9 and a padding of 12 at both ends: 60 more than the cards alone.
    /// </summary>
    private const float ListWidth = 5 * WindowHomeInventoryUnEquipItem.Width + 4 * CardSpacing + 2 * CardPadding;

    private RectTransform _content = null!;

    /// <summary>Raised after every rebuild of the list.</summary>
    public Action? OnRefresh;

    private UiCustomScrollRect _itemsScroll = null!;
    private Prefab _unEquipItemPrefab = null!;
    private readonly List<WindowHomeInventoryEquipItem> _equipmentSlots = [];
    private List<WindowHomeInventoryUnEquipItem> _unEquipmentSlots = [];
    private RectTransform _inventorySlotsTransform = null!;
    private UiCustomHorizontalLayoutGroupReverse _inventorySlotsHorizontalGroup = null!;
    private UiText _healthValue = null!;
    private UiText _damageValue = null!;
    private RectTransform _toggleTransform = null!;
    private GameObject _tutorialArrowContainer = null!;
    private Toggle _toggleAllItems = null!;
    private Toggle _toggleWeapons = null!;
    private Toggle _toggleArmor = null!;
    private Toggle _toggleImplants = null!;
    private Toggle _togglePets = null!;
    /// <summary>
    /// Set when OnItemClickEquip needs the player to choose a slot; dropped by a rebuild, by a tap
    /// on an entry and by opening an item's info from the list.
    /// </summary>
    private Core.Item? _selectItem;

    private RawImage _figureImage = null!;
    private Camera? _figureCamera;
    private RenderTexture? _figureTexture;

    public PlayerModel? Figure { get; private set; }

    public List<WindowHomeInventoryUnEquipItem> UnEquipmentSlots => _unEquipmentSlots;

    public IReadOnlyList<WindowHomeInventoryEquipItem> EquipmentSlots => _equipmentSlots;

    public Transform TutorialArrowContainer => _tutorialArrowContainer.Transform;

    public UiCustomScrollRect ItemsScroll => _itemsScroll;

    public string HealthText => _healthValue.Text;

    public string DamageText => _damageValue.Text;

    /// <summary>The filter toggles in their order: all items, weapons, armor, implants, pets.</summary>
    public IReadOnlyList<Toggle> Toggles => [_toggleAllItems, _toggleWeapons, _toggleArmor, _toggleImplants, _togglePets];

    /// <summary>The item that waits for a slot to be tapped, if any.</summary>
    public Core.Item? SelectedItem => _selectItem;

    /// <summary>The first open list entry.</summary>
    public WindowHomeInventoryUnEquipItem? OpenedUnEquipItem => _unEquipmentSlots.FirstOrDefault(e => IsAlive(e) && e.IsOpened);

    /// <summary>
    /// Throws when no widget has the slot, as for SlotType.Usual, which BuildLayout gives none.
    /// </summary>
    public WindowHomeInventoryEquipItem SlotWidget(SlotType slot) => _equipmentSlots.First(s => s.Slot == slot);

    /// <summary>Opens the last entry of the list; false when the list is empty.</summary>
    public bool OpenFirst()
    {
        if (_unEquipmentSlots.Count == 0)
            return false;
        // FillItems sorts each group by rising rarity and puts weapons last, so under the
        // all-items filter this is the rarest open weapon if there is one.
        _unEquipmentSlots[^1].Select();
        return true;
    }

    public void Select(Toggle toggle, bool state)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        // Goes through IsOn and not SetIsOnWithoutNotify, so that the change can reach OnToggle
        // and rebuild the list.
        toggle.IsOn = state;
    }

    /// <summary>The filters' change handler: a toggle turned on rebuilds the list; one turned off waits for that.</summary>
    public void OnToggle(bool state)
    {
        if (!state)
            return;
        FillItems();
        // Has to follow FillItems, whose Clear blanks both stat texts.
        FillStats();
        LayoutRebuilder.ForceRebuildLayoutImmediate(_toggleTransform);
    }

    public override void SetYOffset(float val) => SetTopOffset(_content, val);

    /// <summary>
    /// Rebuilds the list from nothing: old entries are destroyed, the group of the active filter is
    /// picked, and each open item gets a new entry. It leaves the health and damage texts blank, so
    /// a caller runs FillStats afterwards. OnRefresh comes last, when UnEquipmentSlots is complete.
    /// </summary>
    public void FillItems()
    {
        Clear();
        // Puts back the order that the previously chosen tab broke by moving to the end, so that
        // one tab at most is out of its place.
        _toggleAllItems.Transform.SetSiblingIndex(0);
        _toggleWeapons.Transform.SetSiblingIndex(1);
        _toggleArmor.Transform.SetSiblingIndex(2);
        _toggleImplants.Transform.SetSiblingIndex(3);
        _togglePets.Transform.SetSiblingIndex(4);
        PlaceToggles();

        var items = ProfileContext.CurrentPlayer.Inventory.Items.Values;
        List<Core.Item> picked;
        Toggle chosen;
        if (_toggleWeapons.IsOn)
            (picked, chosen) = (Group(items, ItemType.Weapon), _toggleWeapons);
        else if (_toggleArmor.IsOn)
            (picked, chosen) = (Group(items, ItemType.Armor), _toggleArmor);
        else if (_toggleImplants.IsOn)
            (picked, chosen) = (Group(items, ItemType.Implant), _toggleImplants);
        else if (_togglePets.IsOn)
            (picked, chosen) = (Group(items, ItemType.Pet), _togglePets);
        else
        {
            // Also reached when no toggle is on, so the list then shows all four groups. The order
            // matters to OpenFirst, which takes the last entry.
            picked = [.. Group(items, ItemType.Pet), .. Group(items, ItemType.Implant), .. Group(items, ItemType.Armor), .. Group(items, ItemType.Weapon)];
            chosen = _toggleAllItems;
        }
        // Drawn last, so the chosen tab lies over its neighbours.
        chosen.Transform.SetAsLastSibling();

        foreach (var item in picked)
        {
            if (item.State != ItemStateType.IsOpen)
                continue;
            var entry = Runtime.Instantiate(_unEquipItemPrefab, _inventorySlotsTransform.Transform).GetComponent<WindowHomeInventoryUnEquipItem>()!;
            entry.Initialize(item, OnItemClickEquip, OnItemClickInfo, OnItemClickSelect);
            entry.Transform.LocalPosition = Vector3.Zero;
            entry.Transform.LocalScale = Vector3.One;
            _unEquipmentSlots.Add(entry);
        }
        OnRefresh?.Invoke();
    }

    public void FillStats()
    {
        // A player that is not a Core.Player has no stats to read here, and both values show as 0.
        var stats = (ProfileContext.CurrentPlayer as Core.Player)?.StatsController;
        // The translated text is itself the format string, so the number appears only where the
        // translation holds a {0}.
        _healthValue.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(HealthKey), stats?.GetStatValue(StatType.Health) ?? 0f);
        _damageValue.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(DamageKey), stats?.GetStatValue(StatType.PureDamage) ?? 0f);
    }

    public void OnItemClickSelect(WindowHomeInventoryUnEquipItem entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // Dead entries go first, because the loop below calls Deselect on whatever is left.
        _unEquipmentSlots.RemoveAll(e => !IsAlive(e) || e.IsDestroyed);
        foreach (var other in _unEquipmentSlots)
            if (other != entry)
                other.Deselect();
        foreach (var slot in _equipmentSlots)
            slot.SelectState(false);
        // Turning to another entry gives up a pending slot choice, in step with the slot
        // highlights cleared above.
        _selectItem = null;
        // A second tap on the open entry closes it.
        if (entry.IsOpened)
            entry.Deselect();
        else
            entry.Select();
    }

    public void OnItemClickInfo(Core.Item item)
    {
        _selectItem = null;
        // The item comes from the list and is not worn, so SlotType.Usual is passed; a worn item
        // is shown with its real slot from OnClickSelectedItem.
        ShowItemInfo(item, SlotType.Usual);
    }

    public void OnItemClickEquip(Core.Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // ToList makes a copy, so removing Pet2 below leaves the helper's own result alone.
        var slots = InventoryHelper.GetItemSlotType(item.StaticItem.Type).ToList();
        // Until a stage above 0 has been opened the second pet slot is closed; OnClickSelectedItem
        // refuses it by the same test.
        if (LastOpenedStage() <= 0)
            slots.Remove(SlotType.Pet2);
        if (slots.Count == 0)
            return;
        var inventory = ProfileContext.CurrentPlayer.Inventory;
        // With two fitting slots both empty, the item goes straight into slots[0]. With one of
        // them filled the player is asked, even though the other is free. A single fitting slot
        // leaves nothing to choose, so Wear is called even when it is occupied.
        if (slots.Count > 1 && slots.Any(s => s != SlotType.Usual && inventory.GetWearItemBySlot(s) is not null))
        {
            foreach (var widget in _equipmentSlots)
                if (slots.Contains(widget.Slot))
                    widget.SelectState(true);
            _selectItem = item;
            return;
        }
        // A refused wear ends here, without hint or sound.
        if (!inventory.Wear(item, slots[0]))
            return;
        CheckWearHints(item);
        AudioManager.Instance?.PlayOneShot(SoundSet.WearItem);
    }

    public void OnClickSelectedItem(SlotType slot)
    {
        if (slot == SlotType.Pet2 && LastOpenedStage() <= 0)
            return;
        var inventory = ProfileContext.CurrentPlayer.Inventory;
        // A slot tap has two meanings: with no item waiting it opens the info of the worn item,
        // and does nothing on an empty slot; with one waiting it tries to wear that item there.
        if (_selectItem is not { } waiting)
        {
            if (inventory.GetWearItemBySlot(slot) is not { } worn)
                return;
            ShowItemInfo(worn, slot);
            return;
        }
        foreach (var widget in _equipmentSlots)
            widget.SelectState(false);
        // A slot the item does not fit leaves it waiting; the rebuild after a wear clears it.
        inventory.Wear(waiting, slot);
    }

    /// <summary>The one-time hints of the heavy and medium weapons, after a wear from the list.</summary>
    public void CheckWearHints(Core.Item item)
    {
        if (item is not Core.Weapon { StaticWeapon: { } weapon })
            return;
        var sprites = DataReferences.Of(Runtime).SpriteData;
        // Other weapon classes, and a hint whose preference already exists, match no case and show
        // nothing.
        switch (weapon.ClassType)
        {
            case WeaponArmorClassType.Heavy when !PlayerPrefsHelper.IsExist(PlayerPrefsType.HintHeavyWeapon):
                WindowManager.Instance?.Show<WindowWarning>()?.Initialize(HeavyHintKey, sprites.HeavyWeapon);
                PlayerPrefsHelper.Save(PlayerPrefsType.HintHeavyWeapon, true);
                break;
            case WeaponArmorClassType.Medium when !PlayerPrefsHelper.IsExist(PlayerPrefsType.HintMediumWeapon):
                WindowManager.Instance?.Show<WindowWarning>()?.Initialize(MediumHintKey, sprites.MediumWeapon);
                PlayerPrefsHelper.Save(PlayerPrefsType.HintMediumWeapon, true);
                break;
        }
    }

    // While a profile is being replaced there is none to show; the next show fills the page.
    protected override void OnSubscribe()
    {
        this.Subscribe<InventoryChangeEvent>(_ =>
        {
            if (HasProfile)
                OnInventoryChange();
        });
        // Stats do not affect which items are listed, so the two texts are refreshed and the
        // entries stay.
        this.Subscribe<StatsChangeEvent>(_ =>
        {
            if (HasProfile)
                FillStats();
        });
    }

    /// <summary>
    /// Guards the event handlers, since FillItems reads the current player's inventory without a
    /// null check.
    /// </summary>
    internal static bool HasProfile => ProfileContext.Current.Player is not null;

    protected override void OnAwake()
    {
        _inventorySlotsTransform.Transform.ClearChildObjects();
        // Runs before PlaceToggles, so that the fixed places have the last word over the row's own
        // layout.
        _inventorySlotsHorizontalGroup.ForceSetLayout();
        PlaceToggles();
        _unEquipmentSlots.Clear();
        foreach (var slot in _equipmentSlots)
            slot.Initialize(OnClickSelectedItem);
        // Laid out once: afterwards the chosen tab only changes the drawing order, not the places.
        var group = _inventorySlotsHorizontalGroup;
        Runtime.Delay(0.1f, () =>
        {
            // The page can be destroyed before the delay ends.
            if (IsAlive(group))
                group.Disable = true;
        });
        AwakeFigure();
    }

    protected override void OnInitialize()
    {
        if (Scroll is not null)
            _itemsScroll.SetParentScroll(Scroll);
        _toggleAllItems.IsOn = true;
        // BuildLayout already switched this toggle on silently, so setting it again may change
        // nothing; the direct call makes sure of the first fill.
        OnToggle(true);
    }

    protected override void OnShow()
    {
        // There is no camera before AwakeFigure, which sets the starting state itself.
        if (_figureCamera is { Enabled: false } camera)
            camera.Enabled = true;
        if (Figure is { } figure && IsAlive(figure) && !figure.GameObject.ActiveSelf)
            figure.GameObject.SetActive(true);
    }

    // The figure sleeps while the page is not drawn and dresses itself again when it wakes.
    protected override void OnHide()
    {
        if (_figureCamera is not null)
            _figureCamera.Enabled = false;
        if (Figure is { } figure && IsAlive(figure) && figure.GameObject.ActiveSelf)
            figure.GameObject.SetActive(false);
    }

    protected override void OnLeftCurrent()
    {
        foreach (var entry in _unEquipmentSlots)
            if (IsAlive(entry))
                entry.Deselect();
    }

    protected override void OnDestroyObject()
    {
        // The figure is not a child of the page, so destroying the page would leave it standing.
        // Its camera hangs under it, while the texture is released separately.
        if (Figure is { } figure && IsAlive(figure))
            Runtime.Destroy(figure.GameObject);
        _figureTexture?.Release();
        _figureTexture = null;
    }

    private void OnInventoryChange()
    {
        FillItems();
        FillStats();
        var windows = WindowManager.Instance;
        // Asks for the window first, because Show on its own could open the item info on an
        // inventory change nobody made from there.
        if (windows?.Get<WindowItemInfo>() is not null)
            windows.Show<WindowItemInfo>(new WindowManager.WindowSettings { CurrencyPanel = true })?.Refresh();
    }

    private void Clear()
    {
        foreach (var entry in _unEquipmentSlots)
            if (IsAlive(entry) && !entry.IsDestroyed)
                entry.DestroyItem();
        _unEquipmentSlots.Clear();
        foreach (var slot in _equipmentSlots)
            slot.SelectState(false);
        _selectItem = null;
        _healthValue.Text = "";
        _damageValue.Text = "";
        // Anyone still holding the list from UnEquipmentSlots is left with the old, emptied one
        // and must read the property again after a rebuild.
        _unEquipmentSlots = [];
    }

    /// <summary>
    /// Copies the matching items and sorts the copy, so the inventory keeps its order. The sort is
    /// stable: rarities 2, 0, 2 become 0, 2, 2, with the two equal items in their inventory order,
    /// and cards do not swap places between rebuilds.
    /// </summary>
    private static List<Core.Item> Group(IEnumerable<Core.Item> items, ItemType type)
    {
        List<Core.Item> group = [.. items.Where(i => i.StaticItem.Type == type)];
        Extensions.SortStable(group, static (a, b) => ((int)a.StaticItem.Rarity).CompareTo((int)b.StaticItem.Rarity));
        return group;
    }

    private static int LastOpenedStage() => ProfileContext.CurrentPlayer.Progress.GetLastOpenedStageNumber(StageType.Usual);

    private void ShowItemInfo(Core.Item item, SlotType slot)
    {
        // Makes the window's template known before Show needs it. BuildLayout and each later info
        // call run this too, so the registration has to bear repetition.
        HomeWindowTemplates.RegisterAll(Runtime);
        WindowManager.Instance?.Show<WindowItemInfo>(new WindowManager.WindowSettings { CurrencyPanel = true })?.Initialize(item, slot);
    }

    private void AwakeFigure()
    {
        Figure = PlayerModelTemplates.BuildFigure(Runtime, null, FigurePlace);
        // The page owns this object from here on: kept across scene loads, it goes away through
        // OnDestroyObject.
        Runtime.Scenes.KeepAcrossLoads(Figure.GameObject);
        var eye = new GameObject(Runtime, "FigureCamera", Figure.Transform);
        eye.Transform.LocalPosition = new Vector3(0.05f, 1.25f, -10f);
        _figureCamera = eye.AddComponent<Camera>();
        _figureCamera.OrthographicSize = 1.45f;
        // One bit for one layer, so the camera draws the figure's layer and nothing else; layer 5,
        // for example, would give 32.
        _figureCamera.CullingMask = 1 << PlayerModelTemplates.FigureLayer;
        _figureCamera.ClearColor = new Color(0.1f, 0.12f, 0.19f);
        _figureTexture = new RenderTexture("player figure", FigureWidth, FigureHeight);
        _figureCamera.TargetTexture = _figureTexture;
        _figureImage.Texture = _figureTexture.Texture;
        // The page can wake while it is hidden; the camera then starts off, and OnShow turns it
        // on.
        _figureCamera.Enabled = GameObject.ActiveInHierarchy;
    }

    /// <summary>
    /// Fills the fields declared with null!, so it has to run before OnAwake and any fill. Most
    /// parts are anchored to the top centre, which is why x is 0 in the middle and y grows more
    /// negative down the page.
    /// </summary>
    internal override void BuildLayout()
    {
        _content = WindowLook.Stretched(Transform, "Content");
        var top = new Vector2(0.5f, 1f);
        var center = new Vector2(0.5f, 0.5f);
        // The frame is 20 larger than the picture in both directions, leaving a rim of 10 around
        // it.
        var frame = HomeLook.Card(_content.Transform, "Figure", new Vector2(FigureWidth + 20f, FigureHeight + 20f), top, new Vector2(0f, -590f), WindowLook.Panel);
        _figureImage = HomeLook.Place(frame.Transform, "Picture", new Vector2(FigureWidth, FigureHeight), center, Vector2.Zero).GameObject.AddComponent<RawImage>();
        _figureImage.RaycastTarget = false;

        (SlotType Slot, float X, float Y)[] places =
        [
            (SlotType.Weapon, -385f, -370f), (SlotType.Armor, -385f, -595f), (SlotType.Pet1, -385f, -820f),
            (SlotType.Implant1, 385f, -370f), (SlotType.Implant2, 385f, -595f), (SlotType.Pet2, 385f, -820f),
        ];
        // Three slots on each side of the figure, in rows 225 apart.
        foreach (var (slot, x, y) in places)
            _equipmentSlots.Add(WindowHomeInventoryEquipItem.Build(_content.Transform, slot, top, new Vector2(x, y)));

        _healthValue = HomeLook.Label(_content.Transform, "Health", new Vector2(470f, 60f), top, new Vector2(-250f, -975f), WindowLook.BodySize, WindowLook.Ink);
        _damageValue = HomeLook.Label(_content.Transform, "Damage", new Vector2(470f, 60f), top, new Vector2(250f, -975f), WindowLook.BodySize, WindowLook.Ink);
        HomeLook.Picture(_healthValue.Transform, "Icon", SpriteHelper.GetStatIcon(StatType.Health), new Vector2(52f, 52f), new Vector2(0f, 0.5f), new Vector2(10f, 0f));
        HomeLook.Picture(_damageValue.Transform, "Icon", SpriteHelper.GetStatIcon(StatType.Damage), new Vector2(52f, 52f), new Vector2(0f, 0.5f), new Vector2(10f, 0f));

        // Five tabs of 184 and four gaps of 8 make 952. The 8 is repeated as the row's Spacing,
        // which PlaceToggles reads, so both have to change together.
        _toggleTransform = HomeLook.Place(_content.Transform, "Toggles", new Vector2(5 * ToggleWidth + 4 * 8f, 100f), top, new Vector2(0f, -1075f));
        _inventorySlotsHorizontalGroup = _toggleTransform.GameObject.AddComponent<UiCustomHorizontalLayoutGroupReverse>();
        _inventorySlotsHorizontalGroup.Spacing = 8f;
        _inventorySlotsHorizontalGroup.ChildControlWidth = true;
        _inventorySlotsHorizontalGroup.ChildControlHeight = true;
        _inventorySlotsHorizontalGroup.ChildForceExpandWidth = false;
        _inventorySlotsHorizontalGroup.ChildForceExpandHeight = true;
        var group = _toggleTransform.GameObject.AddComponent<ToggleGroup>();
        // Built from the last to the first: the reversed row shows them from the left in this order.
        _togglePets = FilterToggle(group, "Pets", ItemType.Pet);
        _toggleImplants = FilterToggle(group, "Implants", ItemType.Implant);
        _toggleArmor = FilterToggle(group, "Armor", ItemType.Armor);
        _toggleWeapons = FilterToggle(group, "Weapons", ItemType.Weapon);
        _toggleAllItems = FilterToggle(group, "AllItems", ItemType.None);
        // Switched on without notice because OnToggle is already listening: a notified change
        // would run FillItems before the list container and the entry prefab below exist.
        _toggleAllItems.SetIsOnWithoutNotify(true);
        // The places are fixed by PlaceToggles; the row never lays them out by its own pass.
        _inventorySlotsHorizontalGroup.Disable = true;

        // Five cards and their gaps fill the list's width exactly, so the fifth is never cut.
        var well = HomeLook.Card(_content.Transform, "Items", new Vector2(ListWidth, 460f), top, new Vector2(0f, -1365f), HomeLook.Well);
        // Lets the well itself take touches, so a drag that starts between two cards can still
        // scroll the list.
        well.RaycastTarget = true;
        well.GameObject.AddComponent<RectMask>();
        _itemsScroll = well.GameObject.AddComponent<UiCustomScrollRect>();
        _itemsScroll.Vertical = false;
        _itemsScroll.Viewport = well.RectTransform;
        // Starts with no width; the size fitter below sets it to what the row of cards asks for.
        _inventorySlotsTransform = HomeLook.Place(well.Transform, "Content", new Vector2(0f, 440f), new Vector2(0f, 1f), new Vector2(0f, -10f), new Vector2(0f, 1f));
        var row = _inventorySlotsTransform.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = CardSpacing;
        row.Padding = new RectOffset((int)CardPadding, (int)CardPadding, 0, 0);
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = TextAnchor.UpperLeft;
        _inventorySlotsTransform.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        _itemsScroll.Content = _inventorySlotsTransform;
        // Sits in the well and not in the list content, whose children OnAwake clears.
        _tutorialArrowContainer = HomeLook.Place(well.Transform, "TutorialArrowContainer", Vector2.Zero, new Vector2(0f, 1f), new Vector2(120f, -120f)).GameObject;
        // Its arrow follows a cell's pointer spot under the card, so it points up.
        _tutorialArrowContainer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);

        // Has to precede the load, which looks the entry template up by name and takes it as
        // present.
        HomeWindowTemplates.RegisterAll(Runtime);
        _unEquipItemPrefab = Runtime.Resources.Load<Prefab>(EntryTemplate)!;
    }

    /// <summary>
    /// The filters at fixed places from the left, all items first: the chosen one moves to the end of the
    /// drawing order, and a layout pass by sibling order would move it along the row between two visits.
    /// </summary>
    private void PlaceToggles()
    {
        // A fixed array and not the sibling order, which changes with the chosen tab.
        Toggle[] order = [_toggleAllItems, _toggleWeapons, _toggleArmor, _toggleImplants, _togglePets];
        for (var i = 0; i < order.Length; i++)
        {
            var rt = order[i].GetComponent<RectTransform>()!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(ToggleWidth, 100f);
            // Centres measured from the row's left edge: 92, 284, 476, 668 and 860. The last tab
            // ends at 860 + 92 = 952, the full width of the row.
            rt.AnchoredPosition = new Vector2(ToggleWidth / 2f + i * (ToggleWidth + _inventorySlotsHorizontalGroup.Spacing), 0f);
        }
    }

    /// <summary>
    /// Builds one tab; ItemType.None stands for all items and gets a translated text in place of a
    /// type icon.
    /// </summary>
    private Toggle FilterToggle(ToggleGroup group, string name, ItemType type)
    {
        var back = WindowLook.Sliced(WindowLook.Rect(_toggleTransform.Transform, name, new Vector2(ToggleWidth, 100f)), WindowLook.Secondary);
        back.RaycastTarget = true;
        var element = back.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = ToggleWidth;
        // Created before the text or icon, so that those are drawn over it when the toggle shows
        // it.
        var on = WindowLook.Sliced(WindowLook.Stretched(back.Transform, "On"), WindowLook.Accent);
        on.RaycastTarget = false;
        var toggle = back.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = on;
        toggle.Group = group;
        if (type == ItemType.None)
        {
            var all = HomeLook.Label(back.Transform, "Text", new Vector2(ToggleWidth - 16f, 90f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.SmallSize, WindowLook.Ink);
            all.GameObject.AddComponent<TextUiLocalizer>().SetText(AllItemsKey, "", "");
        }
        else
        {
            HomeLook.Picture(back.Transform, "Icon", SpriteHelper.GetItemTypeIcon(type), new Vector2(70f, 70f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        }
        toggle.OnValueChanged.AddListener(OnToggle);
        return toggle;
    }
}
