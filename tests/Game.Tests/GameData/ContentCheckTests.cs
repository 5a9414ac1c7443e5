using System.Diagnostics;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

public class ContentCheckTests : IDisposable
{
    private readonly TableFixture _tables = new();

    public void Dispose() => _tables.Dispose();

    [Fact]
    public void Check_PrintsRowCounts_AndFlagsADecimalCommaBySheetRowAndColumn()
    {
        CopyShippedLive();
        EditCell(BalanceSheet.Weapons, "item_weapon_pistol", 7, "1,5");
        var output = new StringWriter();

        var code = ContentCheck.Run(_tables.Root, output);

        var text = output.ToString();
        Assert.Equal(1, code);
        Assert.Contains($"  Weapons: {File.ReadAllLines(_tables.PathOf(BalanceSheet.Weapons)).Length - 1} rows", text);
        Assert.Contains("  Settings: 1 row\n", text);
        Assert.Contains("error: Weapons row 2, column 7 Range: \"1,5\" has a decimal comma and reads as 15", text);
        Assert.Contains("1 errors, 0 warnings.", text);
    }

    [Fact]
    public void Check_AMissingTable_IsAnError()
    {
        CopyShippedLive();
        File.Delete(_tables.PathOf(BalanceSheet.Armor));
        var output = new StringWriter();

        Assert.Equal(1, ContentCheck.Run(_tables.Root, output));
        Assert.Contains("Armor.tsv\" is missing", output.ToString());
    }

    [Fact]
    public void Check_ReportsImportLogLines_OfEachDataBase()
    {
        CopyShippedLive();
        _tables.CopyLiveTo("developer");
        var path = _tables.PathOf(BalanceSheet.Armor, "developer");
        var lines = File.ReadAllLines(path);
        var cells = lines[1].Split('\t');
        lines[1] = string.Join('\t', cells[0], cells[1], cells[2], "Health:5#Health:6", "spare");
        File.WriteAllLines(path, lines);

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

    [Fact]
    public void ShippedContent_HasNoErrors()
    {
        var findings = ContentCheck.Check(TestRuntime.ContentRoot);
        Assert.Equal([], findings.Items.Select(f => f.ToString()));
    }

    [Fact]
    public void CheckContentCommand_OverTheShippedContent_ExitsZero()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Marrowick.dll");
        var info = new ProcessStartInfo("dotnet") { ArgumentList = { exe, "--check-content" }, RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(60_000);

        Assert.Equal(0, process.ExitCode);
        Assert.Contains("  Weapons: ", output);
        Assert.Contains("0 errors, 0 warnings.", output);
    }

    [Theory]
    [InlineData(BalanceSheet.Weapons, "item_weapon_pistol", 19, "0", "AmmoCount is 0")]
    [InlineData(BalanceSheet.Chest, "stage_0", 6, "1#1", "the chances of draw 0 add up to")]
    [InlineData(BalanceSheet.ShopPack, "shop_pack_gold_1_s2", 1, "1", "the tiers of \"shop_pack_gold_1\" must stand in rising Stage order")]
    [InlineData(BalanceSheet.ShopPack, "shop_pack_gold_1", 2, "shop_pack_gold_x", "the lowest tier of \"shop_pack_gold_1\" must have the id")]
    [InlineData(BalanceSheet.StageLevels, null, 17, "", "HealthMultiplier of")]
    [InlineData(BalanceSheet.StageLevels, null, 9, "unit_nobody:100", "unit \"unit_nobody\" does not exist")]
    [InlineData(BalanceSheet.GameEndExtraLoot, "stage_0", 7, "80", "GoldMaxAmount must be above GoldMinAmount")]
    [InlineData(BalanceSheet.ExperienceLevel, null, 1, "0", "the experience need must be above 0")]
    [InlineData(BalanceSheet.FortuneReward, "fortune_gold_small", 6, "", "amounts for")]
    [InlineData(BalanceSheet.Abilities, null, 13, "effect_nothing", "effect \"effect_nothing\" does not exist")]
    [InlineData(BalanceSheet.Localization, "stage_0", 1, "", "no English text for \"stage_0\"")]
    public void ContentRule_BrokenInTheShippedData_IsAnError(BalanceSheet sheet, string? rowId, int column, string text, string message)
    {
        CopyShippedLive();
        // An emptied last amount of a fortune row drops the cell altogether, as a designer would.
        EditCell(sheet, rowId, column, text, dropFromColumn: sheet == BalanceSheet.FortuneReward);

        var findings = ContentCheck.Check(_tables.Root);

        Assert.Contains(findings.Items, f => f.IsError && f.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void ContentRule_CardColumnsShorterThanTheLongestImprovementRow_AreAnError()
    {
        CopyShippedLive();
        var path = _tables.PathOf(BalanceSheet.CardsGold);
        File.WriteAllLines(path, File.ReadAllLines(path).Take(3));

        var findings = ContentCheck.Check(_tables.Root);

        Assert.Contains(findings.Items, f => f.Message.Contains("[live] CardsGold: Legendary has 2 levels, shorter than the longest improvement row", StringComparison.Ordinal));
    }

    /// <summary>Sets one cell of a sheet of "live": the row whose first cell is the id, or the first row.</summary>
    private void EditCell(BalanceSheet sheet, string? rowId, int column, string text, bool dropFromColumn = false)
    {
        var path = _tables.PathOf(sheet);
        var lines = File.ReadAllLines(path).ToList();
        var index = rowId is null ? 1 : lines.FindIndex(l => l.Split('\t')[0] == rowId);
        var cells = lines[index].Split('\t').ToList();
        cells[column] = text;
        lines[index] = string.Join('\t', dropFromColumn ? cells.Take(column) : cells);
        File.WriteAllLines(path, lines);
    }

    private void CopyShippedLive()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(TestRuntime.ContentRoot, "Tables", "live")))
            File.Copy(file, Path.Combine(_tables.Folder(), Path.GetFileName(file)), true);
    }
}
