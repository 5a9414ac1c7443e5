/*
 * Imports the same tables once in order and once in parallel and demands equal results, down to
 * the order of log lines and findings. The constructor copies the live tables into a temporary
 * folder, so a test can damage them before either import runs. Import builds a new host and
 * controller for each run and collects what it left in an Outcome. The rule check follows inside
 * the same run, because it reads the imported sheets again and adds to the same findings.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

/// <summary>The start imports each provider's sheets on a core of its own and must leave what one import after the other leaves.</summary>
public class ParallelImportTests : IDisposable
{
    private readonly TableFixture _tables = new();

    public ParallelImportTests()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(TestRuntime.ContentRoot, "Tables", "live")))
            File.Copy(file, Path.Combine(_tables.Folder(), Path.GetFileName(file)), true);
    }

    public void Dispose() => _tables.Dispose();

    [Theory]
    [InlineData("intact")]
    // Decimal commas in the sheets of two providers, far apart in the order, import lines from a third,
    // and a cell the rules read again.
    [InlineData("findings")]
    // A sheet of a provider in the middle of the order is missing: the later ones still ran, and must leave no trace.
    [InlineData("missing")]
    public void ImportInParallel_LeavesWhatTheImportInOrderLeaves(string damage)
    {
        if (damage == "findings")
        {
            EditCell(BalanceSheet.Weapons, "item_weapon_pistol", 7, "1,5");
            // A null row id edits the first data row. The repeated Health stat is meant to produce
            // a log line during the import, so the order of lines is tested too.
            EditCell(BalanceSheet.Armor, null, 3, "Health:5#Health:6");
            EditCell(BalanceSheet.ShopPack, null, 16, "0,99");
            // Read again by the rules, which report it through the sheet's findings.
            EditCell(BalanceSheet.StageLevels, "stage_0_1", 16, "NaN");
        }
        if (damage == "missing")
            File.Delete(_tables.PathOf(BalanceSheet.Armor));

        // The import in order gives the reference. When a sheet is missing both runs must fail
        // with the same message, and the lines and findings made up to then must still agree.
        var inOrder = Import(parallel: false);
        var parallel = Import(parallel: true);

        Assert.Equal(inOrder.Failure, parallel.Failure);
        Assert.Equal(inOrder.Sheets, parallel.Sheets);
        Assert.Equal(inOrder.Lines, parallel.Lines);
        Assert.Equal(inOrder.Findings, parallel.Findings);
        Assert.Equal(inOrder.Hash, parallel.Hash);
        // Without this, two runs that both found nothing would also compare as equal.
        if (damage == "findings")
            Assert.True(inOrder.Findings.Count >= 3, string.Join("\n", inOrder.Findings));
        if (damage == "missing")
            Assert.Contains("Armor.tsv\" is missing", parallel.Failure);
    }

    [Fact]
    public void ASheetReadInParallel_ReportsWhatIsReadFromItLater_ToTheCheck()
    {
        EditCell(BalanceSheet.Weapons, "item_weapon_pistol", 7, "1,5");
        using var host = Host([]);
        var findings = new ContentFindings();

        var sheets = ContentCheck.ImportInParallel(Controller(host), _tables.Folder(), DataBaseHelper.Live, findings, new CheckedTables());
        var pistol = sheets.Single(s => s.Sheet == BalanceSheet.Weapons).Rows.Single(r => r.Text(0) == "item_weapon_pistol");
        // The import has already read this cell once and reported its comma. Reading it again must
        // report to the same findings object, which makes the two entries counted below.
        pistol.BroadFloat(7);

        var commas = findings.Items.Where(f => f.Message.Contains("\"1,5\" has a decimal comma", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, commas.Count);
    }

    private Outcome Import(bool parallel)
    {
        var lines = new List<string>();
        using var host = Host(lines);
        var controller = Controller(host);
        var findings = new ContentFindings();
        var hash = new CheckedTables();
        List<Worksheet> sheets;
        string? failure = null;
        try
        {
            if (parallel)
            {
                sheets = ContentCheck.ImportInParallel(controller, _tables.Folder(), DataBaseHelper.Live, findings, hash);
            }
            else
            {
                // The recording wrapper keeps the sheets the import reads, giving the rule check
                // the same input that ImportInParallel returns directly.
                var source = new RecordingSheetSource(new FolderSheetSource(_tables.Folder(), findings, hash));
                sheets = source.Sheets;
                ContentCheck.Import(controller, source, DataBaseHelper.Live, findings);
            }
            // The rules read the sheets again, and what they find there goes to the same findings.
            ContentCheck.CheckRules(controller, sheets, DataBaseHelper.Live, _tables.Folder(), findings);
        }
        catch (BalanceSheetException ex)
        {
            // After a failure the sheets are dropped and the hash is left out, so only the
            // message, lines and findings are compared.
            failure = ex.Message;
            sheets = [];
        }
        // The lines are copied here because the host still holds the list and is disposed only
        // after this value is built.
        return new Outcome(
            failure,
            sheets.Select(s => s.Sheet).ToList(),
            [.. lines],
            findings.Items.Select(f => f.ToString()).ToList(),
            failure is null ? hash.Value : null);
    }

    /// <summary>
    /// Preferences stay in memory, so nothing stored by one import reaches the next.
    /// </summary>
    private HeadlessHost Host(List<string> lines) => new(new RuntimeOptions
    {
        ContentRoot = _tables.Root,
        DataPath = Path.Combine(_tables.Root, "data"),
        LogSink = new Lines(lines),
        InMemoryPreferences = true,
    });

    private static ProviderController Controller(HeadlessHost host) =>
        host.Runtime.Instantiate(new Prefab(ProviderController.TemplatePath, ProviderController.BuildTemplate)).GetComponent<ProviderController>()!;

    private void EditCell(BalanceSheet sheet, string? rowId, int column, string text)
    {
        var path = _tables.PathOf(sheet);
        var rows = File.ReadAllLines(path).ToList();
        // Index 0 is the header, so 1 is the first data row. An unknown id gives -1 and the access
        // below throws, so a renamed row fails the test instead of leaving the table unedited.
        var index = rowId is null ? 1 : rows.FindIndex(l => l.Split('\t')[0] == rowId);
        var cells = rows[index].Split('\t');
        cells[column] = text;
        rows[index] = string.Join('\t', cells);
        File.WriteAllLines(path, rows);
    }

    /// <summary>
    /// The test compares the members one by one, since record equality would compare the lists by
    /// reference.
    /// </summary>
    private sealed record Outcome(string? Failure, List<BalanceSheet> Sheets, List<string> Lines, List<string> Findings, string? Hash);

    private sealed class Lines(List<string> lines) : ILogSink
    {
        public void Write(LogEntry entry) => lines.Add($"{entry.Level}: {entry.Message}");
    }
}
