/*
 * Checks how the provider registry loads the stored tables, which row or provider wins a lookup,
 * and how a failed load shows itself. Reading a provider's Instance gives access to tables loaded
 * from the runtime's root, so tests prepare or damage the files first. ProviderManager holds the
 * outcome: a ProviderController on success, or a LoadError on failure, after which provider access
 * throws. Loading also has side effects on the runtime, namely frame rate and gravity, and these
 * are checked as well.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

public class ProviderRegistryTests : IDisposable
{
    private readonly TableFixture _tables = new();

    public void Dispose() => _tables.Dispose();

    /// <summary>
    /// Cells are positional: counted from zero, the 0.5 in cell 10 is the shot cooldown, True in
    /// cell 11 is MoveAble and 12 in cell 14 is the ammo damage. Adding or removing a tab shifts
    /// the values after it.
    /// </summary>
    private const string Pistol = "pistol_a\tRare\tPlayerWeapon\tRange\tLight\tPistol\tshoot\t8.5\tFree\t0.2\t0.5\tTrue\t\t\t12\t0\t0\tDirection\tConsume\t1\t0\t20\t1\t";

    [Fact]
    public void Load_FillsTheProvidersFromTheStoredTables_FirstRowOfAnIdWins()
    {
        // The second row repeats the id and the third differs in letter case from the id looked up
        // later. Both stop after two cells, which the loader accepts.
        _tables.Sheet(BalanceSheet.Weapons, Pistol, "pistol_a\tEpic", "Pistol_B\tUsual");
        using var t = new TestRuntime(_tables.Root);

        var weapon = WeaponProvider.Instance.GetItem("pistol_a")!;

        Assert.True(t.Log.Contains("load provider"));
        // The duplicate stays in the list and is only hidden from lookup by id, so the count is 3
        // while the rarity below comes from the first row.
        Assert.Equal(3, WeaponProvider.Instance.ItemList.Count);
        Assert.Equal(ItemRarity.Rare, weapon.Rarity);
        Assert.Equal(ItemType.Weapon, weapon.Type);
        Assert.Equal(0.5f, weapon.ShotCooldown);
        Assert.Equal(12, weapon.AmmoDamage);
        Assert.True(weapon.MoveAble);
        Assert.Equal([WeaponFilter.PlayerWeapon], weapon.WeaponFilter);
        Assert.Null(WeaponProvider.Instance.GetItem("pistol_b"));
        Assert.Equal("settings_main", SettingsProvider.Instance.Settings.Id);
        Assert.Equal(SettingsProvider.TargetFrameRate, t.Runtime.App.TargetFrameRate);
    }

    [Fact]
    public void ItemHelper_SearchesWeaponsImplantsPetsThenArmor()
    {
        // Each shared id sits in two neighbouring tables of the search order, so swapping two
        // providers in that order changes the type returned.
        _tables.Sheet(BalanceSheet.Weapons, "shared_w\tUsual")
            .Sheet(BalanceSheet.Implants, "shared_w\tRare\tDamage:1", "shared_i\tRare\tDamage:1")
            .Sheet(BalanceSheet.Pets, "shared_i\tEpic\tunit_pet", "shared_p\tEpic\tunit_pet")
            .Sheet(BalanceSheet.Armor, "shared_p\tUsual\tHeavy\tHealth:5", "armor_only\tUsual\tLight\t");
        using var t = new TestRuntime(_tables.Root);

        Assert.IsType<Static.Weapon>(ItemHelper.GetItem("shared_w"));
        Assert.IsType<Static.Implant>(ItemHelper.GetItem("shared_i"));
        Assert.IsType<Static.Pet>(ItemHelper.GetItem("shared_p"));
        Assert.IsType<Static.Armor>(ItemHelper.GetItem("armor_only"));
        // Ids match by exact letter case, and a null id gives null without throwing.
        Assert.Null(ItemHelper.GetItem("Armor_Only"));
        Assert.Null(ItemHelper.GetItem(null));
    }

    [Fact]
    public void Load_WithAMissingStoredTable_StopsWithAnErrorNamingTheFile()
    {
        // The file has to be gone before the first provider access, since the load reads it then.
        File.Delete(_tables.PathOf(BalanceSheet.Pets));
        using var t = new TestRuntime(_tables.Root);
        t.Log.ExpectError("Pets.tsv");

        var manager = ProviderManager.Instance!;

        Assert.Null(manager.ProviderController);
        Assert.Contains(_tables.PathOf(BalanceSheet.Pets), manager.LoadError!.Message);
        // The later access repeats the cause: the exception names the missing file, although
        // Settings itself was not the broken table.
        var refused = Assert.Throws<InvalidOperationException>(() => SettingsProvider.Instance);
        Assert.Contains("Pets.tsv", refused.Message);
        // A failed load leaves no controller object behind, not even an inactive one.
        Assert.Empty(t.Runtime.FindObjectsOfType<ProviderController>(includeInactive: true));
    }

    /// <summary>
    /// Header-only Settings fails because one row is required. In the second case "yes" is no valid
    /// boolean; it stands in cell 11 counted from zero, on row 2 because the header is row 1.
    /// </summary>
    [Theory]
    [InlineData(BalanceSheet.Settings, "", "has no settings row")]
    [InlineData(BalanceSheet.Weapons, "pistol_a\tUsual\t\tRange\tLight\tPistol\t\t1\tFree\t1\t1\tyes", "Weapons row 2, column 11")]
    public void Load_OfABadStoredTable_Fails(BalanceSheet sheet, string row, string message)
    {
        // A zero-length row text becomes no rows at all; passing it on as a row would add a line
        // to the sheet and test another case.
        _tables.Sheet(sheet, row.Length == 0 ? [] : [row]);
        using var t = new TestRuntime(_tables.Root);
        t.Log.ExpectError(message);

        Assert.Contains(message, ProviderManager.Instance!.LoadError!.Message);
    }

    [Fact]
    public void LoadProvider_Twice_LogsDublAndKeepsTheTables()
    {
        using var t = new TestRuntime(_tables.Root);
        t.Log.ExpectError("Dubl");
        // Reading Instance has already loaded the tables, so the explicit LoadProvider call below
        // is the second load.
        var controller = ProviderManager.Instance!.ProviderController;

        ProviderManager.Instance!.LoadProvider();

        Assert.Same(controller, ProviderManager.Instance!.ProviderController);
        Assert.Contains("Dubl", t.Log.Errors);
    }

    [Fact]
    public void ProviderAccess_AfterQuit_IsRefused()
    {
        using var t = new TestRuntime(_tables.Root);
        Assert.NotNull(SettingsProvider.Instance);

        t.Runtime.Quit();

        Assert.Throws<InvalidOperationException>(() => SettingsProvider.Instance);
    }

    [Fact]
    public void ShippedTables_LoadAtStartUp_WithoutAnErrorLine()
    {
        // Without a root argument the runtime uses its default tables, not the fixture's, so these
        // asserts depend on real balance data.
        using var t = new TestRuntime();

        var settings = SettingsProvider.Instance.Settings;

        Assert.Null(ProviderManager.Instance!.LoadError);
        Assert.Equal(1f, settings.GravityScale);
        Assert.True(settings.ResurrectCoast > 0);
        Assert.NotNull(ItemHelper.GetItem("item_weapon_pistol"));
        Assert.NotNull(StageProvider.Instance.GetItem(StageType.Tutorial, 0, true));
        Assert.Empty(t.Log.Errors);
    }

    [Theory]
    [InlineData("1", -9.81f)]
    [InlineData("2", -19.62f)]
    public void LoadingTheProviders_ScalesThePhysicsGravityByTheSettings(string gravityScale, float expectedY)
    {
        // The scale is appended as the next cell of the stock settings row. Gravity is -9.81 times
        // that scale, so 2 gives -19.62, compared to three decimals.
        _tables.Sheet(BalanceSheet.Settings, TableFixture.SettingsRow + "\t" + gravityScale);
        using var t = new TestRuntime(_tables.Root);

        // This read comes first because gravity and frame rate are set by loading the providers.
        Assert.NotNull(SettingsProvider.Instance);

        Assert.Equal(expectedY, t.Runtime.Physics.Gravity.Y, 3);
        Assert.Equal(SettingsProvider.TargetFrameRate, t.Runtime.App.TargetFrameRate);
    }
}
