namespace Duskwater.Ironvale;

/// <summary>Passes worksheets through and remembers how many rows each had, in reading order.</summary>
internal sealed class CountingSheetSource(IBalanceSheetSource inner) : IBalanceSheetSource
{
    public List<(BalanceSheet Sheet, int Rows)> Counts { get; } = [];

    public Worksheet GetSheet(BalanceSheet sheet)
    {
        var worksheet = inner.GetSheet(sheet);
        Counts.Add((sheet, worksheet.Rows.Count));
        return worksheet;
    }
}
