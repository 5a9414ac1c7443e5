namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// Small item tables for profile tests: two weapons, two armors, three implants, two pets, their
/// improvement rows, and the card needs per level (Usual 5, 10, 20, 40; Rare 2, 4, 8, 16).
/// </summary>
internal sealed class ItemTables : IDisposable
{
    private readonly TableFixture _tables = new();

    public ItemTables()
    {
        _tables.Sheet(BalanceSheet.Weapons, "item_weapon_pistol\tUsual", "item_weapon_rifle\tRare")
            .Sheet(BalanceSheet.Armor, "armor_vest\tUsual\tLight\tHealth:10", "armor_coat\tRare\tHeavy\tHealth:20")
            .Sheet(BalanceSheet.Implants, "implant_a\tUsual\tDamage:1", "implant_b\tUsual\tDamage:2", "implant_c\tUsual\tHealth:3")
            .Sheet(BalanceSheet.Pets, "pet_dog\tEpic\tunit_dog", "pet_cat\tEpic\tunit_cat")
            .Sheet(BalanceSheet.ItemsImprovements, "item_weapon_pistol\t1\t2\t3\t4\t5", "armor_vest\t10\t20\t30")
            .Sheet(BalanceSheet.CardsItems, "5\t2", "10\t4", "20\t8", "40\t16");
    }

    public string Root => _tables.Root;

    public TableFixture Sheet(BalanceSheet sheet, params string[] rows) => _tables.Sheet(sheet, rows);

    public void Dispose() => _tables.Dispose();
}
