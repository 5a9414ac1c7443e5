/*
 * Checks the card, level and state rules of a single item, and the values that armor, implants and
 * pets draw from their improvement rows. Most tests build an item through Load, which joins a
 * static definition with a saved record as loading a profile does, then call one operation. The
 * rig counts saves and change events, which separates operations that persist themselves from
 * those that do not. The expected numbers come from ItemTables, so a changed row there shifts
 * them.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class ItemTests : IDisposable
{
    private readonly ItemTables _tables = new();
    private readonly ProfileRig _rig;

    public ItemTests() => _rig = new ProfileRig(_tables.Root);

    public void Dispose()
    {
        _rig.Dispose();
        _tables.Dispose();
    }

    /// <summary>
    /// CreateItem picks the subclass from the static type, which is why callers can assert Armor,
    /// Implant or Pet on the result. The record carries no card need; that is worked out from
    /// rarity and level.
    /// </summary>
    private static Core.Item Load(string id, int level, int cards, ItemStateType state = ItemStateType.IsOpen) =>
        InventoryHelper.CreateItem(ItemHelper.GetItem(id)!, new Dto.Item { Id = id, Level = level, Cards = cards, State = state })!;

    /// <summary>
    /// The pistol needs 5 cards at level 0 and 20 at level 2, then zero at 3 and also at 9, so a
    /// level beyond the row is answered and does not throw.
    /// </summary>
    [Theory]
    [InlineData("item_weapon_pistol", 0, 5)]
    [InlineData("item_weapon_pistol", 2, 20)]
    [InlineData("item_weapon_pistol", 3, 0)]
    [InlineData("item_weapon_pistol", 9, 0)]
    [InlineData("item_weapon_rifle", 1, 4)]
    public void CardNeed_ComesFromTheRarityRowAtTheLevel_AndIsZeroFromItsLastLevelOn(string id, int level, int need)
    {
        var item = Load(id, level, 0);

        Assert.Equal(need, item.MaxCard);
        Assert.Equal(need, item.GetMaxCards());
    }

    /// <summary>
    /// The top level is the last index of the row: 4 for the pistol, 2 for the vest. Without a row
    /// it is 0, so the coat is already at its maximum and even 99 cards do not make it ready.
    /// </summary>
    [Fact]
    public void MaxLevel_IsTheImprovementRowLengthMinusOne_OrZeroWithoutARow()
    {
        Assert.Equal(4, Load("item_weapon_pistol", 0, 0).MaxLevel);
        Assert.Equal(2, Load("armor_vest", 0, 0).MaxLevel);
        Assert.Equal(0, Load("armor_coat", 0, 0).MaxLevel);
        Assert.True(Load("armor_coat", 0, 99).IsMaxLevel);
        Assert.False(Load("armor_coat", 0, 99).IsReadyUpdate);
    }

    /// <summary>
    /// Level 2 costs 20, so 25 cards leave 5. The need is then looked up again for level 3, where
    /// it is 0.
    /// </summary>
    [Fact]
    public void Upgrade_TakesTheCardsOfTheOldLevel_AndSetsTheNeedOfTheNewOne()
    {
        var item = Load("item_weapon_pistol", 2, 25);
        Assert.True(item.IsReadyUpdate);

        Assert.True(item.Upgrade());

        Assert.Equal((3, 5, 0), (item.Level, item.Cards, item.MaxCard));
        Assert.Equal((1, 1), (_rig.Saves, _rig.InventoryChanges));
    }

    /// <summary>
    /// One item is a single card short of 20; the other has cards to spare but already stands at
    /// its top level. Neither may save or raise an event.
    /// </summary>
    [Fact]
    public void Upgrade_WithTooFewCardsOrAtTheTop_IsRefusedWithoutChange()
    {
        var short1 = Load("item_weapon_pistol", 2, 19);
        var top = Load("armor_vest", 2, 50);

        Assert.False(short1.Upgrade());
        Assert.False(top.Upgrade());

        Assert.Equal((2, 19, 20), (short1.Level, short1.Cards, short1.MaxCard));
        Assert.Equal((2, 50), (top.Level, top.Cards));
        Assert.Equal((0, 0), (_rig.Saves, _rig.InventoryChanges));
    }

    /// <summary>
    /// An item is open when it has a level or at least one card. The stored state is overridden in
    /// both directions.
    /// </summary>
    [Theory]
    [InlineData(0, 0, ItemStateType.IsOpen, ItemStateType.IsClosed)]
    [InlineData(0, 3, ItemStateType.IsClosed, ItemStateType.IsOpen)]
    [InlineData(1, 0, ItemStateType.IsClosed, ItemStateType.IsOpen)]
    public void LoadedState_FollowsCardsAndLevel_NotTheStoredState(int level, int cards, ItemStateType stored, ItemStateType expected)
    {
        Assert.Equal(expected, Load("item_weapon_pistol", level, cards, stored).State);
    }

    /// <summary>
    /// Taking 10 from 3 stops at zero, and the item stays open. Loading a record with no level and
    /// no cards would close it instead. Both calls save and raise an event, the clamped one
    /// included.
    /// </summary>
    [Fact]
    public void AddCards_OpensTheItem_NeverGoesBelowZero_AndSavesWithAnEvent()
    {
        var item = new Core.Weapon(ItemHelper.GetItem("item_weapon_rifle")!);
        Assert.Equal((0, 0, ItemStateType.IsClosed), (item.Level, item.Cards, item.State));
        Assert.Equal(2, item.MaxCard);
        Assert.NotNull(item.StaticWeapon);

        item.AddCards(3);
        item.AddCards(-10);

        Assert.Equal((0, ItemStateType.IsOpen), (item.Cards, item.State));
        Assert.Equal((2, 2), (_rig.Saves, _rig.InventoryChanges));
    }

    /// <summary>
    /// With no cards left, the item drops from level 2 to 1 and receives that level's full need of
    /// 10. At level 0 the level cannot fall further, and the cards become 5, the need of level 0.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 2, 3)]
    [InlineData(2, 0, 1, 10)]
    [InlineData(0, 0, 0, 5)]
    public void RemoveCard_TakesACard_OrWithNoneLeftALevelAndGivesThatLevelsNeed(int level, int cards, int expectedLevel, int expectedCards)
    {
        var item = Load("item_weapon_pistol", level, cards);

        item.RemoveCard();

        Assert.Equal((expectedLevel, expectedCards), (item.Level, item.Cards));
        Assert.Equal((1, 1), (_rig.Saves, _rig.InventoryChanges));
    }

    /// <summary>
    /// Unlike the card operations, this leaves saving and notifying to the caller.
    /// </summary>
    [Fact]
    public void Clear_ClosesTheItem_WithoutSaveOrEvent()
    {
        var item = Load("item_weapon_pistol", 3, 7);

        item.Clear();

        Assert.Equal((0, 0, ItemStateType.IsClosed), (item.Level, item.Cards, item.State));
        Assert.Equal((0, 0), (_rig.Saves, _rig.InventoryChanges));
    }

    /// <summary>
    /// The vest's row has three entries. Level 2 reads the last one, level 3, equal to the count,
    /// still gives 30, and level 4 gives zero.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(2, 30f)]
    [InlineData(3, 30f)]
    [InlineData(4, 0f)]
    public void ArmorValue_IsTheImprovementAtTheLevel_AndZeroPastTheRowsLevelCount(int level, float expected)
    {
        var armor = Assert.IsType<Core.Armor>(Load("armor_vest", level, 0));

        Assert.Equal(expected, armor.GetValue());
        Assert.NotNull(armor.StaticArmor);
    }

    /// <summary>
    /// A missing row gives zero after a logged error and does not throw, so such an item can still
    /// be used.
    /// </summary>
    [Fact]
    public void ImplantAndPetValues_WithoutAnImprovementRow_AreZero_AfterTheTablesErrorLine()
    {
        _rig.T.Log.ExpectError("Improvement value not exist.");

        Assert.Equal(0f, Assert.IsType<Core.Implant>(Load("implant_a", 0, 1)).GetValue());
        Assert.Equal(0f, Assert.IsType<Core.Pet>(Load("pet_dog", 0, 1)).GetValue());
    }
}
