namespace Duskwater.Ironvale;

/// <summary>Passes worksheets through and keeps each one it read, in reading order.</summary>
internal sealed class RecordingSheetSource(IBalanceSheetSource inner) : IBalanceSheetSource
{
    public List<Worksheet> Sheets { get; } = [];

    public Worksheet GetSheet(BalanceSheet sheet)
    {
        var worksheet = inner.GetSheet(sheet);
        Sheets.Add(worksheet);
        return worksheet;
    }
}
