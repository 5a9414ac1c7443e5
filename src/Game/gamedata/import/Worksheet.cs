namespace Duskwater.Ironvale;

/// <summary>
/// One worksheet as the imports see it: the column titles of its header row, and its rows in sheet
/// order. Cells are tab-separated, taken as they are (no quoting); empty lines are skipped.
/// </summary>
public sealed class Worksheet
{
    private readonly List<WorksheetRow> _rows = [];

    private Worksheet(BalanceSheet sheet, string origin, string[] header, ContentFindings? findings)
    {
        Sheet = sheet;
        Origin = origin;
        Header = header;
        Findings = findings;
    }

    public BalanceSheet Sheet { get; }

    /// <summary>The file or address the sheet came from, for messages.</summary>
    public string Origin { get; }

    public IReadOnlyList<string> Header { get; }

    public IReadOnlyList<WorksheetRow> Rows => _rows;

    /// <summary>Set while a content check reads the sheet; null otherwise.</summary>
    public ContentFindings? Findings { get; }

    /// <summary>Reads tab-separated text whose first line is the header row.</summary>
    /// <exception cref="BalanceSheetException">The text has no header row.</exception>
    public static Worksheet Parse(BalanceSheet sheet, string origin, string text, ContentFindings? findings = null)
    {
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        var lines = text.Split('\n');
        var header = TrimReturn(lines[0]);
        if (header.Length == 0)
            throw new BalanceSheetException($"Sheet {sheet} ({origin}) has no header row.");
        var worksheet = new Worksheet(sheet, origin, header.Split('\t'), findings);
        for (var i = 1; i < lines.Length; i++)
        {
            var line = TrimReturn(lines[i]);
            if (line.Length > 0)
                worksheet._rows.Add(new WorksheetRow(worksheet, i + 1, line.Split('\t')));
        }
        return worksheet;
    }

    /// <summary>The title of a column for messages: its header text, or its number past the header.</summary>
    public string ColumnTitle(int column) =>
        column < Header.Count && Header[column].Trim().Length > 0 ? Header[column].Trim() : "(untitled)";

    private static string TrimReturn(string line) => line.EndsWith('\r') ? line[..^1] : line;
}
