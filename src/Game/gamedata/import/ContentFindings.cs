namespace Duskwater.Ironvale;

/// <summary>
/// What a content check has found so far. Sheets read for a check carry one, and the cell readers
/// report to it the suspicious cells that the cell rules accept silently.
/// </summary>
public sealed class ContentFindings
{
    private readonly List<ContentFinding> _items = [];
    private ContentFindings? _movedTo;

    public IReadOnlyList<ContentFinding> Items => _items;

    public int ErrorCount => _items.Count(f => f.IsError);

    public int WarningCount => _items.Count(f => !f.IsError);

    public void Error(string message) => Add(new ContentFinding(true, message));

    public void Warning(string message) => Add(new ContentFinding(false, message));

    /// <summary>
    /// Moves what was found here to the end of <paramref name="target"/>, and sends there whatever is
    /// found here later (a sheet keeps the findings it was read with, and later checks read it again).
    /// </summary>
    internal void MoveTo(ContentFindings target)
    {
        foreach (var item in _items)
            target.Add(item);
        _items.Clear();
        _movedTo = target;
    }

    private void Add(ContentFinding finding)
    {
        if (_movedTo is not null)
            _movedTo.Add(finding);
        else
            _items.Add(finding);
    }
}
