/*
 * Shows one owned item and lets the player upgrade it or change whether it is worn. BuildLayout
 * creates the widgets and loads the stat line prefab, so it has to run before Initialize, which
 * keeps the item, slot, cost row and price in fields and writes them out. FillItem rebuilds the
 * texts and stat lines from the item's static data, with PetLines handling pets. The two click
 * handlers work from the stored fields, not from the labels. A wear change refills the window
 * directly, while an upgrade leaves the refill to the currency subscription that Initialize renews
 * on each fill.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// One owned item in full: name, rarity, kind, level, description, its stat lines with the gain of the
/// next level, a pet's abilities, the card progress, the upgrade for gold and the wear or unwear button.
/// Opened by the equipment page, always with the currency panel, for an unworn item (slot
/// <see cref="SlotType.Usual"/>) or for the item of a tapped slot.
/// </summary>
/// <remarks>A gold shortfall goes through the exchanges and taps Upgrade again once the gold is there.</remarks>
public sealed class WindowItemInfo : WindowBase
{
    public const string StatTemplate = "Prefabs/Home/WindowHomeInventoryItemInfoStatItem";
    public const string UnWearKey = "window_item_info_un_wear";
    public const string WearKey = "window_item_info_wear";
    public const string UpgradeLevelKey = "window_home_inventory_item_upgrade_level";
    public const string LevelKey = "level";
    public const string MissingAbilityLog = "Abi is null ";

    private Prefab _statPrefab = null!;
    private UiText _itemName = null!;
    private UiText _itemType = null!;
    private UiText _itemRarity = null!;
    private UiText _itemLevel = null!;
    private UiText _itemDescription = null!;
    private Image _itemBorder = null!;
    private Button _wearUnWearButton = null!;
    private Button _upgradeButton = null!;
    private UiText _upgradeNum_1 = null!;
    private UiText _upgradeNum_2 = null!;
    private UiText _upgradeButtonText = null!;
    private UiText _wearUnWearButtonText = null!;
    private RectTransform _statTransform = null!;
    private Image _picture = null!;
    private ItemCardBars _bars = null!;
    private Core.Item? _item;
    /// <summary>
    /// Where the item stood at the last fill; it decides between wearing and taking off. Only
    /// OnClickApply looks the slot up again, after a successful change.
    /// </summary>
    private SlotType _slot;
    /// <summary>
    /// Cost row for the item's rarity; null when there is no record, which keeps the upgrade button
    /// disabled.
    /// </summary>
    private Static.Card? _upgrade;
    /// <summary>
    /// Gold cost of the next upgrade, or 0 when the cost row is missing or empty.
    /// </summary>
    private long _price;
    /// <summary>
    /// Holds at most one live subscription, because Initialize disposes the old one before it
    /// subscribes again.
    /// </summary>
    private EventSubscription _currencyChange;

    public Core.Item? Item => _item;

    public SlotType Slot => _slot;

    public long Price => _price;

    public Button UpgradeButton => _upgradeButton;

    public Button WearUnWearButton => _wearUnWearButton;

    public string WearUnWearText => _wearUnWearButtonText.Text;

    public string NameText => _itemName.Text;

    public string TypeText => _itemType.Text;

    public string RarityText => _itemRarity.Text;

    public string LevelText => _itemLevel.Text;

    public string PriceText => _upgradeButtonText.Text;

    public string CardText => _bars.ExpBarCard.Text;

    public string NextLevelText => _bars.ExpBarLevel.Text;

    /// <summary>
    /// Built from the current children on each call, leaving out destroyed objects and children
    /// without the stat line component.
    /// </summary>
    public List<WindowHomeInventoryItemInfoStatItem> StatLines =>
        [.. _statTransform.Transform.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject.GetComponent<WindowHomeInventoryItemInfoStatItem>()).OfType<WindowHomeInventoryItemInfoStatItem>()];

    /// <summary>
    /// A null item returns before anything is touched, so earlier contents stay and Refresh does
    /// nothing until a first item has been set.
    /// </summary>
    public void Initialize(Core.Item? item, SlotType slot)
    {
        if (item is null)
            return;
        _item = item;
        _slot = slot;
        FillItem(item);

        _upgrade = CardProvider.Instance.GetItem(false, item.StaticItem.Rarity);
        _price = 0;
        // The row is indexed by the zero-based level and clamped to its last entry: with 5 values,
        // level 2 reads index 2 and level 7 reads index 4.
        if (_upgrade is { Values.Length: > 0 } row)
            _price = row.Values[Math.Min(item.Level, row.Values.Length - 1)];
        _upgradeButtonText.Text = _price.ToString(CultureInfo.InvariantCulture);
        // Missing gold does not disable the button, because a tap is what sends the player to the
        // exchanges in OnClickUp.
        _upgradeButton.Interactable = item.IsReadyUpdate && _upgrade is not null && item.Level < item.MaxLevel;

        _wearUnWearButtonText.Text = LocalizationHelper.GetLocale(slot != SlotType.Usual ? UnWearKey : WearKey);
        // The worn weapon is never taken off: the player always has one.
        _wearUnWearButton.Interactable = slot != SlotType.Weapon;

        if (item.Level < item.MaxLevel)
        {
            _upgradeButton.GameObject.SetActive(true);
            // Levels are stored from zero but shown from one, so an item at level 4 reads 5 on the
            // left and 6 on the right.
            _upgradeNum_1.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(UpgradeLevelKey), item.Level + 1);
            _upgradeNum_2.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(UpgradeLevelKey), item.Level + 2);
            // The label texts have just changed, so the button is laid out now instead of waiting
            // for the next layout pass.
            LayoutRebuilder.ForceRebuildLayoutImmediate(_upgradeButton.GetComponent<RectTransform>()!);
        }
        else
        {
            _upgradeButton.GameObject.SetActive(false);
        }
        _bars.Fill(item);

        // Without this, each refill would add another handler and one currency change would refill
        // the window several times.
        _currencyChange.Dispose();
        _currencyChange = Subscriptions.Subscribe<CurrencyChangeEvent>(_ => OnCurrencyChange());
    }

    public void Refresh() => Initialize(_item, _slot);

    public void OnClickUp()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        if (_item is not { } item)
            return;
        var wallet = ProfileContext.CurrentPlayer.Wallet;
        if (wallet.Has(ProfilerWalletCurrencyType.Gold, _price))
        {
            // Initialize overwrites _price, so a copy makes sure the wallet is charged the amount
            // that was checked above, even if a refill happens during Upgrade.
            var price = _price;
            // The upgrade comes before the payment, so a refused upgrade costs nothing.
            if (!item.Upgrade())
                return;
            wallet.Remove(ProfilerWalletCurrencyType.Gold, price);
            AudioManager.Instance?.PlayOneShot(SoundSet.LevelUpShort);
            return;
        }
        // Only the missing part is requested: a price of 500 with 320 gold in the wallet gives
        // 180. OnClickUp is passed as the continuation, so the retry checks the wallet again and
        // reads whatever _price is by then.
        var need = _price - wallet.Get(ProfilerWalletCurrencyType.Gold);
        GoldShortfall.Route(HomeServices.Of(Runtime).Connections, need, OnClickUp);
    }

    /// <summary>
    /// Toggles between worn and unworn by the stored slot. The weapon slot is refused here as well
    /// as by the disabled button, so a direct call cannot take the weapon off.
    /// </summary>
    public void OnClickApply()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        if (_item is not { } item || _slot == SlotType.Weapon)
            return;
        var inventory = ProfileContext.CurrentPlayer.Inventory;
        bool done;
        // A worn item leaves its own slot. An unworn pet is put into Pet1 explicitly while no
        // Usual stage above 0 has been opened; in the remaining cases the inventory is left to
        // choose the slot.
        if (_slot != SlotType.Usual)
            done = inventory.UnWear(_slot);
        else if (item.StaticItem.Type == ItemType.Pet && ProfileContext.CurrentPlayer.Progress.GetLastOpenedStageNumber(StageType.Usual) <= 0)
            done = inventory.Wear(item, SlotType.Pet1);
        else
            done = inventory.Wear(item);
        if (!done)
            return;
        AudioManager.Instance?.PlayOneShot(SoundSet.WearItem);
        // The slot is read back from the inventory, since Wear may have picked it, and the refill
        // then switches the button to the opposite action.
        Initialize(item, inventory.GetItemSlot(item));
    }

    // Kept for the window's whole life: a hidden window refills when it is shown again.
    private void OnCurrencyChange()
    {
        // Initialize disposes and replaces the very subscription that is being delivered here.
        if (GameObject.ActiveInHierarchy && WindowHomeInventory.HasProfile)
            Initialize(_item, _slot);
    }

    private void FillItem(Core.Item item)
    {
        // ToList copies the children first, because destroying a line changes the collection being
        // walked. Destroying at once keeps old lines from sharing the layout with the new ones.
        foreach (var line in _statTransform.Transform.Children.ToList())
            Runtime.DestroyImmediate(line.GameObject);
        var stat = item.StaticItem;
        _itemName.Text = LocalizationHelper.GetLocale(stat.Id);
        _itemRarity.Text = LocalizationHelper.GetLocale(stat.Rarity.ToString());
        _itemRarity.Color = DataReferences.Of(Runtime).ColorsData.GetItemRarityColor(stat.Rarity);
        _itemType.Text = LocalizationHelper.GetLocale(stat.Type.ToString());
        _itemDescription.Text = LocalizationHelper.GetLocale(stat.Id + "_description");
        // Level 4 is shown as 5. The maximum comes from the static record through WeaponHelper,
        // not from item.MaxLevel, which governs the upgrade button.
        _itemLevel.Text = string.Format(CultureInfo.InvariantCulture, "{0} : {1}/{2}", LocalizationHelper.GetLocale(LevelKey), item.Level + 1, WeaponHelper.GetMaxStatLevel(stat));
        _picture.Sprite = SpriteHelper.GetIcon(stat.Id, true);
        _itemBorder.Sprite = SpriteHelper.GetItemBorderPicture(stat.Rarity);

        float Imp(int level) => WeaponHelper.GetImprovementStat(stat, level);
        // The gain is shown only when the item is ready to upgrade; otherwise 0 is passed to the
        // line.
        float Gain(float next, float cur) => item.IsReadyUpdate ? next - cur : 0f;
        var level = item.Level;
        switch (stat)
        {
            case Static.Weapon weapon:
                {
                    var sc = weapon.ShotCooldown;
                    // The improvement is scaled by the shot cooldown and rounded before the ammo
                    // damage is added. With ammo damage 20, cooldown 0.5 and improvements of 7 and
                    // 9, the products 3.5 and 4.5 both round to 4, so damage is 24 and the gain is
                    // 0.
                    var cur = weapon.AmmoDamage + R(Imp(level) * sc);
                    var next = weapon.AmmoDamage + R(Imp(level + 1) * sc);
                    Line(StatType.Damage, cur, Gain(next, cur));
                    Line(StatType.ShotSpeed, sc, 0f);
                    Line(StatType.ShotPushPower, weapon.AmmoPushPower, 0f);
                    // Replaces the general item type written above with the weapon's class, so it
                    // has to run after that assignment.
                    _itemType.Text = LocalizationHelper.GetLocale(weapon.ClassType.ToString());
                    break;
                }
            case Static.Armor armor:
                // Only Health grows with the level: its value comes from the improvement and the
                // entry's own Value is not used. Other stats show their fixed Value without a
                // gain.
                foreach (var s in armor.Stats)
                {
                    if (s.Type == StatType.Health)
                        Line(StatType.Health, Imp(level), Gain(Imp(level + 1), Imp(level)));
                    else
                        Line(s.Type, s.Value, 0f);
                }
                break;
            case Static.Implant implant:
                Line(implant.Stat.Type, Imp(level), Gain(Imp(level + 1), Imp(level)));
                break;
            case Static.Pet pet:
                PetLines(pet, Imp(level), Imp(level + 1), item.IsReadyUpdate);
                break;
        }
    }

    /// <summary>
    /// A pet's figures come from the unit it refers to. If that unit is missing or has no weapon,
    /// no lines are added, not even for abilities; if only the weapon record is missing, the damage
    /// line is left out and the abilities still appear.
    /// </summary>
    private void PetLines(Static.Pet pet, float imp, float impNext, bool ready)
    {
        if (UnitProvider.Instance.GetItem(pet.Unit) is not { Weapon.Length: > 0 } unit)
            return;
        if (WeaponProvider.Instance.GetItem(unit.Weapon[0]) is { } weapon)
        {
            // Damage here is the scaled improvement alone, taken from the unit's first weapon;
            // both levels are rounded before the gain is subtracted.
            var m = R(imp * weapon.ShotCooldown);
            var t = R(impNext * weapon.ShotCooldown);
            Line(StatType.Damage, m, ready ? t - m : 0f);
        }
        foreach (var id in unit.Abilities)
        {
            if (AbilityProvider.Instance.GetItem(id) is not { } ability)
            {
                // An unknown ability id is logged and skipped, so the remaining abilities are
                // still listed.
                Log.Error(MissingAbilityLog + id);
                continue;
            }
            NewLine().Initialize(ability);
        }
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private static float R(float x) => MathF.Round(x, MidpointRounding.ToEven);

    private void Line(StatType type, float value, float extra) => NewLine().Initialize(type, value, extra);

    /// <summary>
    /// Depends on the prefab and the container that BuildLayout sets up.
    /// </summary>
    private WindowHomeInventoryItemInfoStatItem NewLine() =>
        Runtime.Instantiate(_statPrefab, _statTransform.Transform).GetComponent<WindowHomeInventoryItemInfoStatItem>()!;

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var center = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 1f);
        var topLeft = new Vector2(0f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var panel = HomeLook.Card(Transform, "Panel", new Vector2(1000f, 1440f), center, new Vector2(0f, -60f), WindowLook.Panel);
        // Makes the panel catch taps on its empty areas so they do not reach what lies behind it.
        panel.RaycastTarget = true;
        var close = HomeLook.Button(panel.Transform, "Close", new Vector2(90f, 90f), new Vector2(1f, 1f), new Vector2(-70f, -70f), WindowLook.Secondary, () => Close());
        HomeLook.Label(close.Transform, "X", new Vector2(90f, 90f), center, Vector2.Zero, WindowLook.TitleSize, WindowLook.Ink).Text = "\u00d7";

        var frame = HomeLook.Card(panel.Transform, "Frame", new Vector2(300f, 300f), topLeft, new Vector2(210f, -210f), HomeLook.Well);
        _picture = HomeLook.Picture(frame.Transform, "Picture", null, new Vector2(250f, 250f), center, Vector2.Zero);
        _itemBorder = HomeLook.Picture(frame.Transform, "Border", null, new Vector2(300f, 300f), center, Vector2.Zero);
        _bars = ItemCardBars.Build(panel.Transform, 300f, topLeft, new Vector2(210f, -400f), 44f);

        // Room for a name of two lines above the rarity.
        _itemName = HomeLook.Label(panel.Transform, "Name", new Vector2(480f, 130f), topLeft, new Vector2(630f, -125f), 56f, WindowLook.Ink, TextAnchor.MiddleLeft);
        _itemRarity = HomeLook.Label(panel.Transform, "Rarity", new Vector2(540f, 60f), topLeft, new Vector2(660f, -225f), WindowLook.BodySize, WindowLook.Ink, TextAnchor.MiddleLeft);
        _itemType = HomeLook.Label(panel.Transform, "Type", new Vector2(540f, 60f), topLeft, new Vector2(660f, -290f), WindowLook.BodySize, WindowLook.BodyInk, TextAnchor.MiddleLeft, bold: false);
        _itemLevel = HomeLook.Label(panel.Transform, "Level", new Vector2(540f, 60f), topLeft, new Vector2(660f, -355f), WindowLook.BodySize, WindowLook.BodyInk, TextAnchor.MiddleLeft, bold: false);
        _itemDescription = HomeLook.Label(panel.Transform, "Description", new Vector2(880f, 150f), top, new Vector2(0f, -530f), WindowLook.SmallSize, WindowLook.Muted, TextAnchor.UpperLeft, bold: false);

        var stats = HomeLook.Card(panel.Transform, "Stats", new Vector2(920f, 520f), top, new Vector2(0f, -880f), HomeLook.Well);
        _statTransform = WindowLook.Stretched(stats.Transform, "Lines");
        var column = _statTransform.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(24, 24, 20, 20);
        column.Spacing = 6f;
        column.ChildControlWidth = true;
        // The group sizes the lines but does not stretch them vertically, so a short list stays
        // packed at the top of the well.
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = TextAnchor.UpperCenter;

        // This button and the wear button are 440 wide with offsets 470 apart, which leaves a gap
        // of 30 between them.
        _upgradeButton = HomeLook.Button(panel.Transform, "Upgrade", new Vector2(440f, 170f), bottom, new Vector2(-235f, 120f), WindowLook.Accent, OnClickUp);
        _upgradeNum_1 = HomeLook.Label(_upgradeButton.Transform, "LevelFrom", new Vector2(160f, 56f), center, new Vector2(-110f, 36f), WindowLook.SmallSize, WindowLook.AccentInk);
        HomeLook.Label(_upgradeButton.Transform, "To", new Vector2(60f, 56f), center, new Vector2(0f, 36f), WindowLook.SmallSize, WindowLook.AccentInk).Text = "\u2192";
        _upgradeNum_2 = HomeLook.Label(_upgradeButton.Transform, "LevelTo", new Vector2(160f, 56f), center, new Vector2(110f, 36f), WindowLook.SmallSize, WindowLook.AccentInk);
        _upgradeButtonText = HomeLook.Label(_upgradeButton.Transform, "Price", new Vector2(260f, 64f), center, new Vector2(-20f, -34f), WindowLook.BodySize, WindowLook.AccentInk, TextAnchor.MiddleRight);
        HomeLook.Picture(_upgradeButton.Transform, "Gold", DataReferences.Of(Runtime).SpriteData.GoldIcon, new Vector2(56f, 56f), center, new Vector2(145f, -34f));

        _wearUnWearButton = HomeLook.Button(panel.Transform, "WearUnWear", new Vector2(440f, 170f), bottom, new Vector2(235f, 120f), WindowLook.Secondary, OnClickApply);
        _wearUnWearButtonText = HomeLook.Label(_wearUnWearButton.Transform, "Text", new Vector2(420f, 150f), center, Vector2.Zero, WindowLook.ButtonTextSize, WindowLook.Ink);

        // Registration comes before the load below, which looks the stat line template up by its
        // path.
        HomeWindowTemplates.RegisterAll(Runtime);
        _statPrefab = Runtime.Resources.Load<Prefab>(StatTemplate)!;
    }
}
