namespace Duskwater.Ironvale;

/// <summary>
/// What a content check has found so far. Sheets read for a check carry one, and the cell readers
/// report to it the suspicious cells that the cell rules accept silently.
/// </summary>
public sealed class ContentFindings
{
    private readonly List<ContentFinding> _items = [];

    public IReadOnlyList<ContentFinding> Items => _items;

    public int ErrorCount => _items.Count(f => f.IsError);

    public int WarningCount => _items.Count(f => !f.IsError);

    public void Error(string message) => _items.Add(new ContentFinding(true, message));

    public void Warning(string message) => _items.Add(new ContentFinding(false, message));
}
