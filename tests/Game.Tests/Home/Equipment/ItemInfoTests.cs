/*
 * Checks the item info window and its stat lines against items prepared at a chosen level. AtLevel
 * raises an item through its own cards and upgrades, and Open shows the window for it with the
 * slot the inventory reports. Tests then read the window's texts or tap its buttons and compare
 * the item, wallet and worn slots. Gold and crystal exchanges are only recorded by the rig: a test
 * adds the currency itself and runs the stored continuation to go on.
 */
using Duskwater.Ironvale.Tests.Home.Screen;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Equipment;

/// <summary>The item info window: stat texts, prices and buttons, the upgrade and its gold shortfall, wear and unwear.</summary>
public class ItemInfoTests
{
    /// <summary>
    /// An extra of zero drops the green part. The two sides round differently: 0.023 reads 2% as
    /// the value but 2.5% as the extra. Shot speed is stored as seconds between shots and shown as
    /// its inverse: 0.5 gives 2 per sec, 0.3 gives 3.33, shown as 3. Its extra is the new interval
    /// and not a difference, so 0.4 reads 2.5 per sec.
    /// </summary>
    [Theory]
    [InlineData(StatType.CriticalChance, 0.023f, 0f, "2%")]
    [InlineData(StatType.CriticalChance, 0.023f, 0.023f, "2% + <color=#00FF00>2.5%</color>")]
    [InlineData(StatType.DodgeChance, 0.06f, 0f, "6%")]
    [InlineData(StatType.ShotSpeed, 0.3f, 0f, "3 per sec")]
    [InlineData(StatType.ShotSpeed, 0.5f, 0.4f, "2 per sec + <color=#00FF00>2.5 per sec</color>")]
    [InlineData(StatType.Damage, 38f, 3f, "38 + <color=#00FF00>3</color>")]
    [InlineData(StatType.ShotPushPower, 0.8f, 0f, "0.8")]
    public void StatLine_ShowsPercentsInHalves_ShotsPerSecond_AndPlainNumbers(StatType type, float value, float extra, string expected)
    {
        using var rig = new HomeRig();
        var line = NewLine(rig);

        line.Initialize(type, value, extra);

        Assert.Equal(expected, line.ValueText);
        Assert.Equal(LocalizationHelper.GetLocale(type.ToString()) + ":", line.NameText);
    }

    private static WindowHomeInventoryItemInfoStatItem NewLine(HomeRig rig)
    {
        // The templates must be registered before the load, which finds the stat line's prefab
        // among them.
        HomeWindowTemplates.RegisterAll(rig.Runtime);
        return rig.Runtime.Instantiate(rig.Runtime.Resources.Load<Duskwater.Engine.Prefab>(WindowItemInfo.StatTemplate)!).GetComponent<WindowHomeInventoryItemInfoStatItem>()!;
    }

    /// <summary>An item raised to a level, with the cards of its next level when asked.</summary>
    private static Core.Item AtLevel(HomeRig rig, string id, int level, bool ready)
    {
        var item = EquipmentPageTests.Give(rig, id, 0);
        while (item.Level < level)
        {
            // Adds just the cards still missing for this level; the upgrade is asserted because a
            // refused one would leave the loop running forever.
            item.AddCards(item.MaxCard - item.Cards);
            Assert.True(item.Upgrade());
        }
        // When ready, fills up the cards for the next level. Otherwise an item without cards gets
        // one, so that it is open but not upgradable, and an item that has some gets none.
        item.AddCards(ready ? item.MaxCard - item.Cards : item.Cards == 0 ? 1 : 0);
        return item;
    }

    private static WindowItemInfo Open(HomeRig rig, Core.Item item)
    {
        HomeWindowTemplates.RegisterAll(rig.Runtime);
        var window = rig.Windows.Show<WindowItemInfo>(new WindowManager.WindowSettings { CurrencyPanel = true })!;
        window.Initialize(item, rig.Player.Inventory.GetItemSlot(item));
        rig.T.Step();
        return window;
    }

    /// <summary>
    /// The rows chain: 36 + 2 at level 3 makes the 38 that level 4 starts from.
    /// </summary>
    [Theory]
    [InlineData(3, "36 + <color=#00FF00>2</color>")]
    [InlineData(4, "38 + <color=#00FF00>3</color>")]
    public void WeaponDamage_AddsTheImprovementPerShotRoundedToEven(int level, string damage)
    {
        using var rig = new HomeRig();
        var window = Open(rig, AtLevel(rig, "item_weapon_pistol", level, ready: true));

        var lines = window.StatLines;

        Assert.Equal(3, lines.Count);
        Assert.Equal(damage, lines[0].ValueText);
        // Only damage grows with the level here, so the other two lines carry no green part.
        Assert.Equal("2 per sec", lines[1].ValueText);
        Assert.Equal("2", lines[2].ValueText);
        Assert.Equal(LocalizationHelper.GetLocale("Light"), window.TypeText);
    }

    /// <summary>
    /// Level and rarity each move the price: the pistol goes from 100 to 1100 over four levels, and
    /// at level 0 the revolver costs 150 to the pistol's 100.
    /// </summary>
    [Theory]
    [InlineData("item_weapon_pistol", 0, 100)]
    [InlineData("item_weapon_pistol", 4, 1100)]
    [InlineData("item_weapon_revolver", 0, 150)]
    [InlineData("item_weapon_railgun", 2, 1200)]
    public void Price_FollowsRarityAndLevel(string id, int level, long price)
    {
        using var rig = new HomeRig();
        var window = Open(rig, AtLevel(rig, id, level, ready: true));

        Assert.Equal(price, window.Price);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), window.PriceText);
        Assert.True(window.UpgradeButton.Interactable);
    }

    [Fact]
    public void MaxLevel_HidesTheUpgrade_AndShowsMax()
    {
        using var rig = new HomeRig();
        // Levels count from zero, so 9 is the last one and is shown as 10/10.
        var item = AtLevel(rig, "item_weapon_pistol", 9, ready: false);
        Assert.True(item.IsMaxLevel);

        var window = Open(rig, item);

        Assert.False(window.UpgradeButton.GameObject.ActiveSelf);
        Assert.Equal("Max", window.CardText);
        Assert.Equal("", window.NextLevelText);
        Assert.Equal(LocalizationHelper.GetLocale("level") + " : 10/10", window.LevelText);
    }

    [Fact]
    public void Upgrade_ChargesTheGoldOnlyForARealUpgrade()
    {
        using var rig = new HomeRig();
        // One card opens the jacket but is too few for an upgrade, so the button is disabled and
        // the tap must change neither gold nor level.
        var item = AtLevel(rig, "item_armor_leather_jacket", 0, ready: false);
        var window = Open(rig, item);
        var gold = rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        Assert.False(window.UpgradeButton.Interactable);

        rig.Tap(window.UpgradeButton);
        Assert.Equal(gold, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.Equal(0, item.Level);

        item.AddCards(item.MaxCard);
        // The open window notices the new cards only with the next step, which enables the button.
        rig.T.Step();
        Assert.True(window.UpgradeButton.Interactable);
        rig.Tap(window.UpgradeButton);

        Assert.Equal(1, item.Level);
        Assert.Equal(gold - 100, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.Equal(200, window.Price);
    }

    /// <summary>
    /// A gold shortfall is priced in crystals: 100 gold takes 5, so with 3 held the crystal
    /// exchange is asked for 2 first. With 5 held the gold exchange comes at once. For 10 gold the
    /// price is 1 crystal.
    /// </summary>
    [Theory]
    [InlineData(10, 0, new[] { 1 }, new long[] { 10 })]
    [InlineData(10, 15, new int[0], new long[] { 10 })]
    [InlineData(100, 3, new[] { 2 }, new long[] { 100 })]
    [InlineData(100, 5, new int[0], new long[] { 100 })]
    public void GoldShortfall_GoesToTheGoldExchange_OrBuysTheCrystalsForItFirst(long shortBy, long crystals, int[] crystalExchanges, long[] goldExchanges)
    {
        using var rig = new HomeRig();
        var item = AtLevel(rig, "item_armor_leather_jacket", 0, ready: true);
        var window = Open(rig, item);
        var wallet = rig.Player.Wallet;
        // Leaves the wallet short by exactly the given amount: at a price of 100 and a shortfall
        // of 10, 90 gold remains. The next line leaves exactly the given crystals.
        wallet.Remove(ProfilerWalletCurrencyType.Gold, wallet.Get(ProfilerWalletCurrencyType.Gold) - (window.Price - shortBy));
        wallet.Remove(ProfilerWalletCurrencyType.Crystals, wallet.Get(ProfilerWalletCurrencyType.Crystals) - crystals);

        rig.Tap(window.UpgradeButton);
        // Finishing the crystal exchange leads on to the gold one, whose continuation then
        // replaces this one in the same property.
        if (crystalExchanges.Length > 0)
            rig.Connections.LastExchangeContinuation!();

        Assert.Equal(crystalExchanges, rig.Connections.Exchanges);
        Assert.Equal(goldExchanges, rig.Connections.GoldExchanges);
        Assert.Equal(0, item.Level);

        // The exchange's continuation taps Upgrade again, now with the gold there.
        wallet.Add(ProfilerWalletCurrencyType.Gold, shortBy);
        rig.Connections.LastExchangeContinuation!();
        Assert.Equal(1, item.Level);
        Assert.Equal(0, wallet.Get(ProfilerWalletCurrencyType.Gold));
    }

    [Fact]
    public void WornWeapon_CannotBeTakenOff_AndAnImplantGoesOnAndOffAgain()
    {
        using var rig = new HomeRig();
        var weapon = rig.Player.Inventory.GetWearItemBySlot(SlotType.Weapon)!;
        var window = Open(rig, weapon);
        Assert.False(window.WearUnWearButton.Interactable);
        rig.Tap(window.WearUnWearButton);
        Assert.Same(weapon, rig.Player.Inventory.GetWearItemBySlot(SlotType.Weapon));

        var implant = AtLevel(rig, "item_implant_target_lens", 0, ready: false);
        // Reuses the open window for another item. Usual is the slot of an item that is not worn,
        // and the window returns to it after the implant is taken off.
        window.Initialize(implant, SlotType.Usual);
        Assert.Equal(LocalizationHelper.GetLocale(WindowItemInfo.WearKey), window.WearUnWearText);
        Assert.StartsWith("3% + ", window.StatLines.Single().ValueText, StringComparison.Ordinal);

        rig.Tap(window.WearUnWearButton);
        Assert.Equal(SlotType.Implant1, window.Slot);
        Assert.Equal(LocalizationHelper.GetLocale(WindowItemInfo.UnWearKey), window.WearUnWearText);
        rig.Tap(window.WearUnWearButton);
        Assert.Equal(SlotType.Usual, window.Slot);
        // Taking an item off only frees its slot; the implant stays in the inventory.
        Assert.True(rig.Player.Inventory.Items.ContainsKey(implant.StaticItem.Id));
    }

    [Fact]
    public void PetLines_ShowItsWeaponDamageAndAbilities_AndSkipAnUnknownAbility()
    {
        using var rig = new HomeRig();
        var medic = AtLevel(rig, "item_pet_drone_medic", 0, ready: true);
        var unit = UnitProvider.Instance.GetItem("unit_pet_drone_medic")!;
        // Puts the unknown ability first, so the known one shows only if the window carries on
        // after the failed lookup. The unit comes from the shared provider, where the window finds
        // the change.
        unit.Abilities = ["ability_nowhere", .. unit.Abilities];
        rig.T.Log.ExpectError(WindowItemInfo.MissingAbilityLog + "ability_nowhere");

        var window = Open(rig, medic);

        var lines = window.StatLines;
        Assert.Equal(2, lines.Count);
        Assert.Equal(LocalizationHelper.GetLocale(StatType.Damage.ToString()) + ":", lines[0].NameText);
        Assert.Equal(LocalizationHelper.GetLocale("ability_unit_pet_medpack_description"), lines[1].ValueText);
        Assert.Contains(rig.T.Log.Errors, e => e == WindowItemInfo.MissingAbilityLog + "ability_nowhere");

        // With no weapon the pet shows no lines at all: the ability line goes too, although the
        // abilities are still set.
        unit.Weapon = [];
        window.Refresh();
        Assert.Empty(window.StatLines);
    }
}
