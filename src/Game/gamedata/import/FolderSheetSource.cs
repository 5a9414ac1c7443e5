namespace Duskwater.Ironvale;

/// <summary>
/// Worksheets stored as files: "&lt;folder&gt;/&lt;sheet name&gt;.tsv", tab-separated with a header row.
/// The stored tables of the game and the data base folders of a refresh without a feed read this way.
/// </summary>
public sealed class FolderSheetSource : IBalanceSheetSource
{
    private readonly CheckedTables? _hash;

    public FolderSheetSource(string folder, ContentFindings? findings = null)
        : this(folder, findings, null)
    {
    }

    internal FolderSheetSource(string folder, ContentFindings? findings, CheckedTables? hash)
    {
        Folder = Path.GetFullPath(folder);
        Findings = findings;
        _hash = hash;
    }

    public string Folder { get; }

    public ContentFindings? Findings { get; }

    /// <summary>The folder of a data base under a content root: "Tables/&lt;name&gt;".</summary>
    public static string DataBaseFolder(string contentRoot, string dataBaseName)
    {
        if (!Extensions.CheckText(dataBaseName) || dataBaseName.Length == 0)
            throw new BalanceSheetException($"\"{dataBaseName}\" is not a data base name (letters, digits and '_' only).");
        return Path.Combine(contentRoot, "Tables", dataBaseName);
    }

    public string PathOf(BalanceSheet sheet) => Path.Combine(Folder, sheet + ".tsv");

    public Worksheet GetSheet(BalanceSheet sheet)
    {
        var path = PathOf(sheet);
        if (!File.Exists(path))
            throw new BalanceSheetException($"The table file \"{path}\" is missing.");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new BalanceSheetException($"The table file \"{path}\" could not be read: {ex.Message}", ex);
        }
        _hash?.Add(sheet, text);
        return Worksheet.Parse(sheet, path, text, Findings);
    }
}
