namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// A content folder of balance tables for one test: every sheet of "live" with its header row only,
/// the settings sheet with one row, and whatever sheets the test writes on top. Deleted afterwards.
/// </summary>
internal sealed class TableFixture : IDisposable
{
    public const string SettingsRow = "settings_main\t3";

    public TableFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "marrowick-tables-" + Guid.NewGuid().ToString("N"));
        foreach (var sheet in Enum.GetValues<BalanceSheet>())
            if (sheet != BalanceSheet.None)
                Sheet(sheet);
        Sheet(BalanceSheet.Settings, SettingsRow);
    }

    public string Root { get; }

    public string Folder(string dataBase = "live") => Path.Combine(Root, "Tables", dataBase);

    public string PathOf(BalanceSheet sheet, string dataBase = "live") => Path.Combine(Folder(dataBase), sheet + ".tsv");

    /// <summary>Writes a sheet of "live": a header row, then the rows (cells joined by tabs).</summary>
    public TableFixture Sheet(BalanceSheet sheet, params string[] rows) => SheetIn("live", sheet, rows);

    public TableFixture SheetIn(string dataBase, BalanceSheet sheet, params string[] rows)
    {
        Directory.CreateDirectory(Folder(dataBase));
        var header = string.Join('\t', Enumerable.Range(0, 24).Select(i => "c" + i));
        File.WriteAllText(PathOf(sheet, dataBase), header + "\n" + string.Join("", rows.Select(r => r + "\n")));
        return this;
    }

    /// <summary>Copies every sheet of "live" to another data base folder.</summary>
    public TableFixture CopyLiveTo(string dataBase)
    {
        Directory.CreateDirectory(Folder(dataBase));
        foreach (var file in Directory.GetFiles(Folder()))
            File.Copy(file, Path.Combine(Folder(dataBase), Path.GetFileName(file)), true);
        return this;
    }

    public TableFixture WriteFile(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
