namespace Duskwater.Ironvale;

/// <summary>
/// What a content check has found so far. Sheets read for a check carry one, and the cell readers
/// report to it the suspicious cells that the cell rules accept silently.
/// </summary>
public sealed class ContentFindings
{
    private readonly List<ContentFinding> _items = [];

    public IReadOnlyList<ContentFinding> Items => _items;

    public int ErrorCount => Count(true);

    public int WarningCount => Count(false);

    public void Error(string message) => _items.Add(new ContentFinding(true, message));

    public void Warning(string message) => _items.Add(new ContentFinding(false, message));

    /// <summary>The messages of the errors, in the order they were found.</summary>
    public List<string> ErrorMessages()
    {
        var messages = new List<string>();
        foreach (var finding in _items)
            if (finding.IsError)
                messages.Add(finding.Message);
        return messages;
    }

    // A plain loop: a query over the findings' struct is compiled afresh at every start that checks.
    private int Count(bool errors)
    {
        var count = 0;
        foreach (var finding in _items)
            if (finding.IsError == errors)
                count++;
        return count;
    }
}
