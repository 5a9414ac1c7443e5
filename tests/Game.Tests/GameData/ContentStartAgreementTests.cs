/*
 * Runs the content check and a headless start over the same damaged tables and expects both to
 * refuse them. The constructor builds a content folder with copied tables and links to the rest,
 * and a data folder holding one settings file. The Damage cases are applied by Edit and used in
 * three settings: a plain start, a start after the intact tables have passed on the same data
 * folder, and a first start beside a record made by the build. In each, a refused start must leave
 * the data folder as it was.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

/// <summary>The start and "--check-content" read damaged tables alike: what the check fails stops the start.</summary>
public class ContentStartAgreementTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "marrowick-content-" + Guid.NewGuid().ToString("N"));
    private readonly string _data = StartupRig.NewDataFolder();
    private readonly List<string> _moreData = [];

    public ContentStartAgreementTests()
    {
        // The tables are copied to be damaged; everything else of the shipped content is linked.
        foreach (var entry in Directory.GetFileSystemEntries(TestRuntime.ContentRoot))
        {
            var target = Path.Combine(_content, Path.GetFileName(entry));
            // The folder has to exist before the first link is made in it; later rounds find it
            // there and change nothing.
            Directory.CreateDirectory(_content);
            if (Path.GetFileName(entry) == "Tables")
                CopyFolder(entry, target);
            else if (Directory.Exists(entry))
                Directory.CreateSymbolicLink(target, entry);
            else
                File.CreateSymbolicLink(target, entry);
        }
        // This is the only entry in the data folder before a start, and the tests compare against
        // it to show that a failed start wrote nothing.
        File.WriteAllText(TimeServerSettings.PathIn(_data), "[]");
    }

    public void Dispose()
    {
        // A recursive delete removes the symbolic links themselves and does not follow them into
        // the shipped content.
        Directory.Delete(_content, true);
        Directory.Delete(_data, true);
        foreach (var folder in _moreData)
            Directory.Delete(folder, true);
    }

    /// <summary>
    /// An empty text in column 0 removes the whole row, which is how the revolver goes missing
    /// while other tables still name it. The large numbers test two limits: 1e30 fits a float and
    /// fails only the range of 0 to 60 seconds, while 1e308 is beyond a float and reads as
    /// Infinity. The "none" case leaves the tables intact and shows that the copied folder can
    /// start at all.
    /// </summary>
    public static TheoryData<string, string?, int, string?, string?> Damage => new()
    {
        // Sheet, row id (null: the first row), column, new text (null: the row cut to that many cells), a line the check prints.
        { "none", null, 0, null, null },
        { "StageLevels", "stage_0_3", 10, null, "10 cells, the sheet takes 20" },
        { "Weapons", "item_weapon_revolver", 0, "", "item \"item_weapon_revolver\" does not exist" },
        { "StageLevels", "stage_0_0", 15, "", "run level 0 needs" },
        { "Units", "unit_player_1", 8, "0", "unit_player_1: Health must be above 0" },
        { "Units", "unit_player_1", 8, "-200", "unit_player_1: Health must be above 0" },
        { "StageLevels", "stage_0_1", 14, "-5", "Max is -5; a count cannot be below 0" },
        { "StageLevels", "stage_0_1", 13, "1e30", "SpawnDelay is 1E+30; a delay must be from 0 to 60 seconds" },
        { "StageLevels", "stage_0_1", 16, "NaN", "\"NaN\" reads as NaN, not a finite number" },
        { "StageLevels", "stage_0_1", 17, "1e308", "HealthMultiplier is Infinity; a multiplier must be above 0 and at most 100" },
        { "Settings", null, 16, "-5", "EnergyGameCost is -5; a cost or count cannot be below 0" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedTables_FailTheCheck_AndStopTheStartAlike(string sheet, string? rowId, int column, string? text, string? finding)
    {
        if (sheet != "none")
            Edit(sheet, rowId, column, text);
        // A level whose kill goals were all emptied: its later waves go too, or they would still count.
        if (sheet == "StageLevels" && rowId == "stage_0_0")
            Edit(sheet, "stage_0_0_w1", column, text);

        var findings = ContentCheck.Check(_content);
        var exit = Program.RunHeadless(LaunchOptions.Parse(["--headless", "--frames", "3"], out _)!, _data, _content);

        var errors = findings.Items.Where(f => f.IsError).Select(f => f.Message).ToList();
        if (finding is null)
        {
            // Only errors are compared here, so a warning does not fail the intact case.
            Assert.Equal([], errors);
            Assert.Equal(0, exit);
            return;
        }
        Assert.Contains(errors, e => e.Contains(finding, StringComparison.Ordinal));
        Assert.Equal(Program.StartFailedExitCode, exit);
        // The refused start left neither a save nor a record of checked tables behind.
        Assert.Equal([TimeServerSettings.PathIn(_data)], Directory.GetFileSystemEntries(_data));
    }

    // The rows that break the tables: the check's line left out, since the start says only the first.
    public static IEnumerable<object?[]> Breaks => Damage.Where(row => row[4] is not null).Select(row => row[..4]);

    /// <summary>
    /// The first start leaves a record of the tables it accepted in the data folder. The second
    /// start finds that record, which must not let the changed tables through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breaks))]
    public void DamagedTables_StopTheStart_EvenWhereTheIntactTablesPassedBefore(string sheet, string? rowId, int column, string? text)
    {
        var options = LaunchOptions.Parse(["--headless", "--frames", "3"], out _)!;
        Assert.Equal(0, Program.RunHeadless(options, _data, _content));
        // Taken after the good start and before the damage, so it holds the files a player would
        // already have.
        var before = Directory.GetFiles(_data, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

        Edit(sheet, rowId, column, text);
        if (sheet == "StageLevels" && rowId == "stage_0_0")
            Edit(sheet, "stage_0_0_w1", column, text);
        var exit = Program.RunHeadless(options, _data, _content);

        Assert.Equal(Program.StartFailedExitCode, exit);
        // First the same set of files, then the same bytes: the failed start may not add, remove
        // or rewrite anything.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(_data, "*", SearchOption.AllDirectories).Order());
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
    }

    /// <summary>
    /// Here the record lies with the content, not in the data folder. It may spare a first start
    /// the checking of intact tables, but must not cover tables edited afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breaks))]
    public void DamagedTables_StopAFirstStart_WhereTheBuildRecordedTheIntactOnes(string sheet, string? rowId, int column, string? text)
    {
        var options = LaunchOptions.Parse(["--headless", "--frames", "3"], out _)!;
        // What the build does: a start on a folder of its own, whose record is kept beside the tables.
        Assert.Equal(0, Program.RunHeadless(options, _data, _content));
        File.Copy(Path.Combine(_data, CheckedTables.FileName), Path.Combine(CheckedTables.BuildRecordFolder(_content), CheckedTables.FileName));
        var first = NewDataFolder();
        Assert.Equal(0, Program.RunHeadless(options, first, _content));
        // The build's record stood for the rules, so the first start kept none of its own.
        Assert.False(File.Exists(Path.Combine(first, CheckedTables.FileName)));

        Edit(sheet, rowId, column, text);
        if (sheet == "StageLevels" && rowId == "stage_0_0")
            Edit(sheet, "stage_0_0_w1", column, text);
        // A fresh folder has no record of its own, so the build's record is the only one this
        // start can find.
        var damaged = NewDataFolder();
        var exit = Program.RunHeadless(options, damaged, _content);

        Assert.Equal(Program.StartFailedExitCode, exit);
        Assert.Equal([TimeServerSettings.PathIn(damaged)], Directory.GetFileSystemEntries(damaged));
    }

    private string NewDataFolder()
    {
        var folder = StartupRig.NewDataFolder();
        // Listed before the file is written, so Dispose removes the folder even if the write
        // fails.
        _moreData.Add(folder);
        File.WriteAllText(TimeServerSettings.PathIn(folder), "[]");
        return folder;
    }

    /// <summary>
    /// Changes one row in one of three ways: a null text keeps the first cells up to the column (10
    /// leaves 10 cells), an empty text in column 0 takes the row out, and any other text replaces
    /// the cell. A null row id means the first row under the header. An id that is not found gives
    /// index -1 and throws.
    /// </summary>
    private void Edit(string sheet, string? rowId, int column, string? text)
    {
        var path = Path.Combine(_content, "Tables", "live", sheet + ".tsv");
        var lines = File.ReadAllLines(path).ToList();
        var index = rowId is null ? 1 : lines.FindIndex(l => l.Split('\t')[0] == rowId);
        var cells = lines[index].Split('\t').ToList();
        if (text is null)
            cells = cells.Take(column).ToList();
        else if (column == 0 && text.Length == 0)
            cells.Clear();
        else
            cells[column] = text;
        // The line is removed and not left blank, so the rows below it move up by one.
        if (cells.Count == 0)
            lines.RemoveAt(index);
        else
            lines[index] = string.Join('\t', cells);
        File.WriteAllLines(path, lines);
    }

    private static void CopyFolder(string from, string to)
    {
        // Goes through the files of all subfolders and rebuilds each relative path, such as
        // live/Units.tsv, under the target. The parent folder is made first because File.Copy does
        // not create it.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
