using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The content check behind "--check-content": loads every table of each data base folder ("live"
/// must exist, "developer" is checked when present) by the same imports the game uses, then checks
/// the content rules; prints the row count of every sheet and every error or warning line, and
/// fails on an error.
/// </summary>
public static class ContentCheck
{
    /// <summary>Runs the check over a content root; 0 when there is no error, 1 otherwise.</summary>
    public static int Run(string contentRoot, TextWriter output)
    {
        var findings = Check(contentRoot, output);
        foreach (var finding in findings.Items)
            output.WriteLine(finding.ToString());
        output.WriteLine($"{findings.ErrorCount} errors, {findings.WarningCount} warnings.");
        return findings.ErrorCount > 0 ? 1 : 0;
    }

    /// <summary>Checks every data base folder; the counts go to the output as they are read.</summary>
    public static ContentFindings Check(string contentRoot, TextWriter? output = null)
    {
        var findings = new ContentFindings();
        using var host = new HeadlessHost(new RuntimeOptions
        {
            ContentRoot = contentRoot,
            DataPath = Path.Combine(Path.GetTempPath(), "marrowick-check-" + Guid.NewGuid().ToString("N")),
            LogSink = new LogCollector(),
            InMemoryPreferences = true,
        });
        var runtime = host.Runtime;
        foreach (var dataBase in DataBaseHelper.Read(runtime.Resources.ContentRoot))
        {
            var folder = FolderSheetSource.DataBaseFolder(runtime.Resources.ContentRoot, dataBase.Name);
            if (dataBase.Name != DataBaseHelper.Live && !Directory.Exists(folder))
                continue;
            output?.WriteLine($"Data base \"{dataBase.Name}\" ({folder}):");
            CheckDataBase(runtime, dataBase.Name, folder, findings, output);
        }
        Copies(runtime.Resources.ContentRoot, findings);
        return findings;
    }

    /// <summary>
    /// Reads a data base folder into the controller by the game's own imports, as the start does too:
    /// what the cell rules take silently and the import's own lines go to the findings. A table that
    /// cannot be read at all stops it with a <see cref="BalanceSheetException"/>.
    /// </summary>
    internal static void Import(ProviderController controller, RecordingSheetSource source, string dataBase, ContentFindings findings)
    {
        var lines = new LogCollector();
        try
        {
            using (Log.Listen(lines))
                controller.Import(source);
        }
        finally
        {
            foreach (var entry in lines.List)
                Report(findings, dataBase, entry);
        }
    }

    /// <summary>The content rules over a data base whose tables were all read; each broken one is an error in the findings.</summary>
    internal static void CheckRules(ProviderController controller, IEnumerable<Worksheet> sheets, string dataBase, string folder, ContentFindings findings)
    {
        if (controller.SettingsProvider.ItemList.Count == 0)
            findings.Error($"[{dataBase}] The settings table in \"{folder}\" has no row.");
        ContentRules.Check(controller, sheets, findings, dataBase);
    }

    // The developer data base starts as a copy of "live", and the localization folder holds a copy of
    // the live Localization sheet for translators; a copy that drifted is worth knowing about.
    private static void Copies(string contentRoot, ContentFindings findings)
    {
        var live = FolderSheetSource.DataBaseFolder(contentRoot, DataBaseHelper.Live);
        var developer = FolderSheetSource.DataBaseFolder(contentRoot, "developer");
        if (Directory.Exists(developer))
        {
            foreach (var sheet in Enum.GetValues<BalanceSheet>().Where(s => s != BalanceSheet.None))
            {
                var (a, b) = (Path.Combine(live, sheet + ".tsv"), Path.Combine(developer, sheet + ".tsv"));
                if (File.Exists(a) && File.Exists(b) && !SameBytes(a, b))
                    findings.Warning($"[developer] {sheet}: \"{b}\" differs from the live sheet.");
            }
        }
        var copy = Path.Combine(contentRoot, "Localization", "Localization.tsv");
        var sheetFile = Path.Combine(live, "Localization.tsv");
        if (Directory.Exists(Path.GetDirectoryName(copy)) && File.Exists(sheetFile) && !(File.Exists(copy) && SameBytes(copy, sheetFile)))
            findings.Error($"[live] Localization: \"{copy}\" is not a copy of the live sheet.");
    }

    private static bool SameBytes(string a, string b) => File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));

    private static void CheckDataBase(GameRuntime runtime, string dataBase, string folder, ContentFindings findings, TextWriter? output)
    {
        var root = runtime.Instantiate(new Prefab(ProviderController.TemplatePath, ProviderController.BuildTemplate));
        try
        {
            var source = new RecordingSheetSource(new FolderSheetSource(folder, findings));
            var controller = root.GetComponent<ProviderController>()!;
            var imported = false;
            try
            {
                Import(controller, source, dataBase, findings);
                imported = true;
            }
            catch (BalanceSheetException ex)
            {
                findings.Error($"[{dataBase}] {ex.Message}");
            }
            foreach (var sheet in source.Sheets)
                output?.WriteLine($"  {sheet.Sheet}: {sheet.Rows.Count} {(sheet.Rows.Count == 1 ? "row" : "rows")}");
            if (imported)
                CheckRules(controller, source.Sheets, dataBase, folder, findings);
        }
        finally
        {
            runtime.DestroyImmediate(root);
        }
    }

    // Import lines: error lines are errors; info lines that say "error" flag a value the import
    // dropped or read as 0, which is a fault in shipped data too; other info lines are warnings.
    private static void Report(ContentFindings findings, string dataBase, LogEntry entry)
    {
        var text = $"[{dataBase}] {entry.Message.Trim()}";
        if (entry.Level == LogLevel.Error || entry.Message.StartsWith("error ", StringComparison.OrdinalIgnoreCase))
            findings.Error(text);
        else
            findings.Warning(text);
    }

    private sealed class LogCollector : ILogSink
    {
        // The list itself, not a read-only view: enumerating a struct's list through its interfaces
        // is compiled afresh at every start.
        public List<LogEntry> List { get; } = [];

        public void Write(LogEntry entry) => List.Add(entry);
    }
}
