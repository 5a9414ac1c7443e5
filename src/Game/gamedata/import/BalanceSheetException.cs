namespace Duskwater.Ironvale;

/// <summary>
/// A worksheet that could not be read: a missing or unreadable file, a refused feed reply, or a cell
/// that breaks its rule. The message names the sheet and, for a cell, its row and column.
/// </summary>
public sealed class BalanceSheetException : Exception
{
    public BalanceSheetException(string message)
        : base(message)
    {
    }

    public BalanceSheetException(string message, Exception? inner)
        : base(message, inner)
    {
    }
}
