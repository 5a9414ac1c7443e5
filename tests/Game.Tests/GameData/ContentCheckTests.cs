using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

public class ContentCheckTests : IDisposable
{
    private readonly TableFixture _tables = new();

    public void Dispose() => _tables.Dispose();

    [Fact]
    public void Check_PrintsRowCounts_AndFlagsADecimalCommaBySheetRowAndColumn()
    {
        _tables.Sheet(BalanceSheet.Weapons, "gun\tUsual\t\tRange\tLight\tPistol\tshoot\t1,5");
        var output = new StringWriter();

        var code = ContentCheck.Run(_tables.Root, output);

        var text = output.ToString();
        Assert.Equal(1, code);
        Assert.Contains("  Weapons: 1 row", text);
        Assert.Contains("  Settings: 1 row", text);
        Assert.Contains("error: Weapons row 2, column 7 c7: \"1,5\" has a decimal comma and reads as 15", text);
        Assert.Contains("1 errors, 0 warnings.", text);
    }

    [Fact]
    public void Check_OfGoodTables_Passes_AndAMissingTableFails()
    {
        Assert.Equal(0, ContentCheck.Run(_tables.Root, new StringWriter()));

        File.Delete(_tables.PathOf(BalanceSheet.Armor));
        var output = new StringWriter();
        Assert.Equal(1, ContentCheck.Run(_tables.Root, output));
        Assert.Contains("Armor.tsv\" is missing", output.ToString());
    }

    [Fact]
    public void Check_ReportsImportLogLines_OfEachDataBase()
    {
        _tables.CopyLiveTo("developer").SheetIn("developer", BalanceSheet.Armor, "vest\tUsual\tLight\tHealth:5#Health:6\tspare");

        var findings = ContentCheck.Check(_tables.Root);

        Assert.Equal(["[developer] error Health:6", "[developer] no exist Type for armor"], findings.Items.Select(f => f.Message));
        Assert.All(findings.Items, f => Assert.True(f.IsError));
    }

    [Fact]
    public void LaunchOptions_CheckContent_IsAnOption()
    {
        var options = LaunchOptions.Parse(["--check-content"], out var error);
        Assert.Null(error);
        Assert.True(options!.CheckContent);
        Assert.Contains("--check-content", LaunchOptions.Usage);
    }
}
