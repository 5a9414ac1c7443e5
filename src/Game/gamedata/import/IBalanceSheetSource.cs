namespace Duskwater.Ironvale;

/// <summary>Where the sheet imports read their worksheets: the stored tables, a data base folder or the feed.</summary>
public interface IBalanceSheetSource
{
    /// <summary>The rows of the worksheet, header row left out.</summary>
    /// <exception cref="BalanceSheetException">The worksheet cannot be had.</exception>
    Worksheet GetSheet(BalanceSheet sheet);
}
