/*
 * Tests the content check, which reads the balance tables under a content root and reports errors
 * and warnings. Most cases copy the shipped "live" tables into a temporary fixture, damage one of
 * them, and look for the finding that the damage must cause. ContentCheck.Check returns the
 * findings, while ContentCheck.Run prints them and returns an exit code. The remaining cases run
 * the check over the shipped content itself, in this process and through the command line. The
 * copy has to come before an edit, because the edit helpers rewrite files that already exist.
 */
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
        // Column 7 is Range. The comma counts as a group separator and is dropped, so "1,5" would
        // quietly load as 15.
        EditCell(BalanceSheet.Weapons, "item_weapon_pistol", 7, "1,5");
        var output = new StringWriter();

        var code = ContentCheck.Run(_tables.Root, output);

        var text = output.ToString();
        Assert.Equal(1, code);
        // The header is the one line that is not a data row. The count comes from the file, so the
        // test holds when weapons are added.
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

        // A missing file ends in a reported error and exit code 1, not in an exception out of Run.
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
        // One row gets two faults: Health stands twice in the fourth cell, and a fifth cell has no
        // header title above it, hence "(untitled)" in the finding.
        lines[1] = string.Join('\t', cells[0], cells[1], cells[2], "Health:5#Health:6", "spare");
        File.WriteAllLines(path, lines);

        var findings = ContentCheck.Check(_tables.Root);

        // The full list is compared in order, so the untouched live tables must add nothing. The
        // changed copy also earns a warning for differing from the live sheet.
        Assert.Equal(
            [
                "error: [developer] error Health:6",
                "error: [developer] no exist Type for armor at Armor row 2, column 4 (untitled)",
                "error: [developer] Armor row 2 " + cells[0] + ": 5 cells, the sheet takes 4.",
                $"warning: [developer] Armor: \"{path}\" differs from the live sheet.",
            ],
            findings.Items.Select(f => f.ToString()));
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
        // The list must be wholly empty, so a warning fails this test as well. Comparing texts
        // makes a failure show the findings.
        Assert.Equal([], findings.Items.Select(f => f.ToString()));
    }

    [Fact]
    public void CheckContentCommand_OverTheShippedContent_ExitsZero()
    {
        // The program is started as a process of its own from the test output folder, which covers
        // the path from the command-line option to the exit code.
        var exe = Path.Combine(AppContext.BaseDirectory, "Marrowick.dll");
        var info = new ProcessStartInfo("dotnet") { ArgumentList = { exe, "--check-content" }, RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(info)!;
        // Read to the end before waiting: a child that fills the output pipe blocks until someone
        // reads it, and would never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(60_000);

        Assert.Equal(0, process.ExitCode);
        Assert.Contains("  Weapons: ", output);
        Assert.Contains("0 errors, 0 warnings.", output);
    }

    /// <summary>
    /// Each case names a sheet, the id of the row to change (null for the first data row), a column
    /// counted from 0, the new cell text and a part of the expected message. A text may hold a tab
    /// to add a cell: "\tspare" in column 23, the last of 24, leaves that cell empty and makes a
    /// 25th. The edits start from shipped rows, so renaming an id or moving a column in the real
    /// tables means updating the cases here.
    /// </summary>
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
    [InlineData(BalanceSheet.Localization, "stage_0", 1, "Stage {0}", "stage_0: the English text places {0} and the Russian one nothing")]
    [InlineData(BalanceSheet.Weapons, "item_weapon_pistol", 23, "\tspare", "Weapons row 2 item_weapon_pistol: 25 cells, the sheet takes 24")]
    [InlineData(BalanceSheet.Weapons, "item_weapon_pistol", 10, "0", "ShotCooldown must be above 0")]
    [InlineData(BalanceSheet.Units, "unit_zombie_walker_1", 5, "IsStunned", "Units row 3 unit_zombie_walker_1: IsDead is not available")]
    [InlineData(BalanceSheet.Units, "unit_zombie_walker_1", 8, "0", "Health must be above 0")]
    [InlineData(BalanceSheet.Ai, "ai_walker", 1, "Attack#MoveNormal", "\"Attack\" cannot be a unit's first state")]
    [InlineData(BalanceSheet.ShopPack, "shop_pack_special_boss_offer_3", 4, "", "a real-money pack needs both store product ids")]
    [InlineData(BalanceSheet.ShopPack, "shop_pack_special_tiny_ads_offer_1", 14, "Crystals:10", "an ad offer pack has no Cost and no real price")]
    [InlineData(BalanceSheet.ShopPack, "shop_pack_special_big_ads_offer_1_s2", 16, "0.99", "an ad offer pack has no Cost and no real price")]
    [InlineData(BalanceSheet.StageLevels, null, 7, "1", "later waves must be of category Wave")]
    [InlineData(BalanceSheet.Stages, "stage_2", 3, "False", "shop_pack_special_offer_3: its offer waits for level 20 of usual stage 1, which no stage has as progress")]
    [InlineData(BalanceSheet.Stages, "stage_2", 3, "False", "shop_pack_special_boss_offer_3: its offer waits for level 9 of usual stage 2")]
    [InlineData(BalanceSheet.RewardProgress, null, 1, "10", "RewardProgress row 2 stage_0: the reward waits for level 10, which \"stage_0\" has not as progress")]
    [InlineData(BalanceSheet.Stages, "stage_1", 1, "4", "usual stage 1 falls back to \"stage_3\", which has no levels")]
    [InlineData(BalanceSheet.StageLevelsExperience, "tutorial_0", 0, "tutorial_x", "Stages row 2 tutorial_0: the stage has levels but no StageLevelsExperience row")]
    public void ContentRule_BrokenInTheShippedData_IsAnError(BalanceSheet sheet, string? rowId, int column, string text, string message)
    {
        CopyShippedLive();
        // An emptied last amount of a fortune row drops the cell altogether, as a designer would.
        EditCell(sheet, rowId, column, text, dropFromColumn: sheet == BalanceSheet.FortuneReward);

        var findings = ContentCheck.Check(_tables.Root);

        // One edit can break several rules, as the two stage_2 cases show by expecting different
        // messages from the same cell. So the test looks for its own message among the errors and
        // does not compare the whole list.
        Assert.Contains(findings.Items, f => f.IsError && f.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Check_ReportsEveryDuplicatedId_WithSheetAndRow()
    {
        CopyShippedLive();
        AppendCopyOf(BalanceSheet.Units, "unit_zombie_walker_1", times: 2);
        AppendCopyOf(BalanceSheet.ShopPack, "shop_pack_chest_rare", times: 1);
        // Text keys are found whatever their letter case.
        AppendCopyOf(BalanceSheet.Localization, "unit_player_1", times: 1, id: "Unit_Player_1");
        // Counted after the copies are appended, so each count is also the row number of the
        // sheet's last line, the header being row 1. The two unit copies are therefore at units -
        // 1 and units.
        var units = File.ReadAllLines(_tables.PathOf(BalanceSheet.Units)).Length;
        var packs = File.ReadAllLines(_tables.PathOf(BalanceSheet.ShopPack)).Length;
        var texts = File.ReadAllLines(_tables.PathOf(BalanceSheet.Localization)).Length;

        var findings = ContentCheck.Check(_tables.Root);

        // Both unit copies point back to row 3, the first holder of the id, and not to each other.
        // The filter leaves out whatever else the copied rows may cause.
        Assert.Equal(
            [
                $"[live] Units row {units - 1} unit_zombie_walker_1: the id stands again (first at row 3); only the first row is ever found.",
                $"[live] Units row {units} unit_zombie_walker_1: the id stands again (first at row 3); only the first row is ever found.",
                $"[live] ShopPack row {packs} shop_pack_chest_rare: the id stands again (first at row 5); only the first row is ever found.",
                $"[live] Localization row {texts} Unit_Player_1: the id stands again (first at row 2); only the first row is ever found.",
            ],
            findings.Items.Where(f => f.Message.Contains("stands again", StringComparison.Ordinal)).Select(f => f.Message));
    }

    [Fact]
    public void ContentRule_CardColumnsShorterThanTheLongestImprovementRow_AreAnError()
    {
        CopyShippedLive();
        var path = _tables.PathOf(BalanceSheet.CardsGold);
        // Three lines are the header and two data rows, which leaves Legendary with 2 levels.
        File.WriteAllLines(path, File.ReadAllLines(path).Take(3));

        var findings = ContentCheck.Check(_tables.Root);

        Assert.Contains(findings.Items, f => f.Message.Contains("[live] CardsGold: Legendary has 2 levels, shorter than the longest improvement row", StringComparison.Ordinal));
    }

    /// <summary>Sets one cell of a sheet of "live": the row whose first cell is the id, or the first row.</summary>
    private void EditCell(BalanceSheet sheet, string? rowId, int column, string text, bool dropFromColumn = false)
    {
        var path = _tables.PathOf(sheet);
        var lines = File.ReadAllLines(path).ToList();
        // Index 0 is the header, so the first data row is at 1. An unknown id gives -1 and the
        // next line throws, so a case whose row has gone fails instead of testing undamaged data.
        var index = rowId is null ? 1 : lines.FindIndex(l => l.Split('\t')[0] == rowId);
        var cells = lines[index].Split('\t').ToList();
        cells[column] = text;
        // Take(column) leaves out the edited cell and the cells after it, so the new text does not
        // reach the file when dropping.
        lines[index] = string.Join('\t', dropFromColumn ? cells.Take(column) : cells);
        File.WriteAllLines(path, lines);
    }

    /// <summary>Appends copies of the row whose first cell is the id, optionally under another id.</summary>
    private void AppendCopyOf(BalanceSheet sheet, string rowId, int times, string? id = null)
    {
        var path = _tables.PathOf(sheet);
        var lines = File.ReadAllLines(path).ToList();
        // The first row with exactly this id is the model. Apart from the id its cells are copied
        // unchanged, so the copy is as valid as the shipped row.
        var cells = lines.Find(l => l.Split('\t')[0] == rowId)!.Split('\t');
        cells[0] = id ?? rowId;
        for (var k = 0; k < times; k++)
            lines.Add(string.Join('\t', cells));
        File.WriteAllLines(path, lines);
    }

    /// <summary>
    /// Fills the fixture's live folder with the shipped tables, so that edits touch the copies
    /// only. Files of the same name are overwritten.
    /// </summary>
    private void CopyShippedLive()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(TestRuntime.ContentRoot, "Tables", "live")))
            File.Copy(file, Path.Combine(_tables.Folder(), Path.GetFileName(file)), true);
    }
}
