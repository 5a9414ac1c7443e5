/*
 * Checks how worksheet rows turn into armor and implants, and which template a weapon gets when it
 * has none of its own. Each test writes its rows through the shared fixture before building a
 * TestRuntime on that folder, since the runtime loads what is there. The results are then read
 * through the static provider instances, or through LoadError when the load is meant to stop.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

public class ItemTableTests : IDisposable
{
    private readonly TableFixture _tables = new();

    public void Dispose() => _tables.Dispose();

    [Fact]
    public void Armor_StatsKeepCellOrder_FirstOfAStatWins_AndAFifthColumnIsLoggedPerRow()
    {
        // Stats are type:value pairs joined by #. The second row names Damage twice: 5 is kept,
        // while 9 is dropped and only logged as information. The trailing x and y are the surplus
        // fifth cells.
        _tables.Sheet(BalanceSheet.Armor, "vest\tRare\tMedium\tDamage:5#Health:20\tx", "coat\tEpic\tHeavy\tDamage:5#Damage:9\ty");
        using var t = new TestRuntime(_tables.Root);
        t.Log.ExpectError(" no exist Type for armor ");

        var armor = ArmorProvider.Instance.ItemList;

        Assert.Equal(["vest", "coat"], armor.Select(a => a.Id));
        Assert.Equal([(StatType.Damage, 5f), (StatType.Health, 20f)], armor[0].Stats.Select(s => (s.Type, s.Value)));
        Assert.Equal([(StatType.Damage, 5f)], armor[1].Stats.Select(s => (s.Type, s.Value)));
        Assert.Equal((WeaponArmorClassType.Heavy, ItemType.Armor), (armor[1].ClassType, armor[1].Type));
        // Rows count from one with the header included, so the first data row is row 2. Columns
        // count from zero, so the fifth cell is column 4.
        Assert.Equal([" no exist Type for armor at Armor row 2, column 4 c4", " no exist Type for armor at Armor row 3, column 4 c4"],
            t.Log.Errors.Where(e => e.StartsWith(" no exist Type", StringComparison.Ordinal)));
        Assert.Contains("error Damage:9", t.Log.Infos);
    }

    [Fact]
    public void Implant_StatWithoutAColon_EndsTheLoad_AndAnEmptyCellIsNone()
    {
        _tables.Sheet(BalanceSheet.Implants, "chip_a\tUsual\t", "chip_b\tUsual\tDamage5");
        using var t = new TestRuntime(_tables.Root);
        t.Log.ExpectError("Implants row 3, column 2");

        Assert.Contains("Implants row 3, column 2", ProviderManager.Instance!.LoadError!.Message);

        // The corrected sheet is only seen by a new runtime, and ImplantProvider.Instance must
        // then resolve to that one although the first is still alive.
        _tables.Sheet(BalanceSheet.Implants, "chip_a\tUsual\t");
        using var good = new TestRuntime(_tables.Root);
        Assert.Equal(StatType.None, ImplantProvider.Instance.GetItem("chip_a")!.Stat.Type);
    }

    [Fact]
    public void Templates_FallBackToTheDefaultOfTheWeaponTypeAndTheDefaultView()
    {
        // Only own_gun gets a template under its own id below. The sword and the rifle have none,
        // so their type, Melee or Range, picks the default.
        _tables.Sheet(BalanceSheet.Weapons, "own_gun\tUsual\t\tRange", "sword\tUsual\t\tMelee", "rifle\tUsual\t\tRange");
        using var t = new TestRuntime(_tables.Root);
        foreach (var name in new[] { "weapons/own_gun", "weapons/defaultWeaponMelee", "weapons/defaultWeaponRange" })
            t.Runtime.Resources.RegisterTemplate("Prefabs/BattleScene/" + name, (r, p) => new GameObject(r, name, p));
        t.Runtime.Resources.RegisterTemplate("Prefabs/Home/Inventory/Items/defaultWeapon", (r, p) => new GameObject(r, "view", p));
        var weapons = WeaponProvider.Instance;

        Assert.Equal("Prefabs/BattleScene/weapons/own_gun", weapons.GetWeaponTemplate(weapons.GetItem("own_gun")!)!.Name);
        Assert.Equal("Prefabs/BattleScene/weapons/defaultWeaponMelee", weapons.GetWeaponTemplate(weapons.GetItem("sword")!)!.Name);
        Assert.Equal("Prefabs/BattleScene/weapons/defaultWeaponRange", weapons.GetWeaponTemplate(weapons.GetItem("rifle")!)!.Name);
        // No overview view is registered for the rifle, so the lookup ends at the one default
        // view, which does not depend on the weapon type.
        Assert.Equal("Prefabs/Home/Inventory/Items/defaultWeapon", weapons.GetOverviewTemplate("rifle")!.Name);
    }
}
