using System.Globalization;

namespace Duskwater.Ironvale;

/// <summary>
/// One row of a worksheet and the cell rules the imports read it by. Cell k is column k, whatever
/// its title. A cell that breaks its rule raises a <see cref="BalanceSheetException"/> that names the
/// sheet, the row (the line of the sheet, the header being line 1), the column and the text.
/// </summary>
public sealed class WorksheetRow
{
    private const NumberStyles PlainFloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;
    private static readonly CultureInfo _invariant = CultureInfo.InvariantCulture;
    private readonly string[] _cells;

    internal WorksheetRow(Worksheet sheet, int line, string[] cells)
    {
        Sheet = sheet;
        Line = line;
        _cells = cells;
    }

    public Worksheet Sheet { get; }

    /// <summary>The row's line in the sheet; the header is line 1.</summary>
    public int Line { get; }

    public int Count => _cells.Length;

    public IReadOnlyList<string> Cells => _cells;

    public string this[int column] => _cells[column];

    /// <summary>Text: the cell as it is, blanks included.</summary>
    public string Text(int column) => _cells[column];

    /// <summary>Decimal digits with blanks around and a leading sign, 32-bit.</summary>
    public int Int(int column) => Read(column, "is not a whole number", t => int.Parse(t, NumberStyles.Integer, _invariant));

    /// <summary>Any number form of the broad float whose digits after the point are zeros, 32-bit.</summary>
    public int BroadInt(int column) => Read(column, "is not a whole number", t => int.Parse(t, NumberStyles.Any, _invariant));

    /// <summary>Decimal digits with blanks around and a leading sign, 64-bit.</summary>
    public long Long(int column) => Read(column, "is not a whole number", t => long.Parse(t, NumberStyles.Integer, _invariant));

    /// <summary>
    /// A float in any number form: blanks, a leading or trailing sign, parentheses, "." as the point,
    /// "," as a skipped group separator, an exponent.
    /// </summary>
    public float BroadFloat(int column)
    {
        NoteDecimalComma(column, _cells[column]);
        return NoteNotFinite(column, _cells[column], Read(column, "is not a number", t => float.Parse(t, NumberStyles.Any, _invariant)));
    }

    /// <summary>A piece of a cell read by the broad-float rule, without failing.</summary>
    public bool TryBroadFloat(int column, string text, out float value)
    {
        NoteDecimalComma(column, text);
        if (!float.TryParse(text, NumberStyles.Any, _invariant, out value))
            return false;
        NoteNotFinite(column, text, value);
        return true;
    }

    /// <summary>A float with blanks, a leading sign, "." as the point, "," as a skipped group separator and an exponent.</summary>
    public float PlainFloat(int column)
    {
        NoteDecimalComma(column, _cells[column]);
        return NoteNotFinite(column, _cells[column], Read(column, "is not a number", ParsePlainFloat));
    }

    /// <summary>The cell cut at every "#", each piece a plain float; an empty cell gives an empty list.</summary>
    public List<float> PlainFloatList(int column)
    {
        var text = _cells[column];
        var list = new List<float>();
        if (text.Length == 0)
            return list;
        foreach (var piece in text.Split('#'))
        {
            NoteDecimalComma(column, piece);
            list.Add(NoteNotFinite(column, piece, Read(column, "holds a piece that is not a number", _ => ParsePlainFloat(piece))));
        }
        return list;
    }

    /// <summary>"True" or "False" in any letter case, blanks around allowed.</summary>
    public bool Flag(int column) => Read(column, "is not True or False", bool.Parse);

    /// <summary>
    /// A single enumeration value: its name exactly as spelled, or its number; names joined by commas
    /// give their union. Anything else, an empty cell included, gives the value 0 without an error.
    /// </summary>
    public T Enum<T>(int column) where T : struct, System.Enum => ParseEnum<T>(_cells[column], false);

    /// <summary>As <see cref="Enum{T}"/>, but names match in any letter case.</summary>
    public T EnumIgnoreCase<T>(int column) where T : struct, System.Enum => ParseEnum<T>(_cells[column], true);

    // The parse by type, not the generic one: the runtime compiles the generic parse afresh for every
    // enumeration a start reads, a large method each time, while this one is compiled ahead.
    private static T ParseEnum<T>(string text, bool ignoreCase) where T : struct, System.Enum =>
        System.Enum.TryParse(typeof(T), text, ignoreCase, out var value) ? (T)value! : default;

    /// <summary>The cell cut at every "#", empty pieces kept; an empty cell gives an empty list.</summary>
    public List<string> TextList(int column) => ListOf<string>(column);

    /// <summary>The cell cut at every "#" with the empty pieces dropped.</summary>
    public List<string> TextListDropEmpty(int column) =>
        [.. _cells[column].Split('#', StringSplitOptions.RemoveEmptyEntries)];

    /// <summary>The cell cut at every "#", each piece converted (enumeration names in any letter case).</summary>
    public List<T> ListOf<T>(int column)
    {
        // No lambda here: one over T is a closure type of its own for every element type read.
        try
        {
            return Extensions.SplitToList<T>(_cells[column], "#");
        }
        catch (Exception ex) when (IsCellError(ex))
        {
            throw CellFailure(column, "is not a list of " + typeof(T).Name, ex);
        }
    }

    /// <summary>
    /// "key:value" pairs between "#", the first pair of a key kept (a repeat is logged as "error
    /// key:value" and dropped), each boxed as its type. An empty piece is the default pair; a string
    /// key must not be missing.
    /// </summary>
    /// <remarks>
    /// Boxed rather than generic: each key and value type of a generic map is a further instantiation
    /// of the collections and of the reader that a start loads and compiles, for a handful of pairs.
    /// </remarks>
    public List<KeyValuePair<object?, object?>> Map(int column, Type keyType, Type valueType) => Pairs(column, keyType, valueType, true);

    /// <summary>"key:value" pairs between "#", repeated keys kept, boxed as in <see cref="Map"/>.</summary>
    public List<KeyValuePair<object?, object?>> PairList(int column, Type keyType, Type valueType) => Pairs(column, keyType, valueType, false);

    /// <summary>One "key:value" pair; an empty cell gives the default pair.</summary>
    public KeyValuePair<TKey, TValue> Pair<TKey, TValue>(int column)
    {
        NoteDecimalCommaInPairs(column, typeof(TValue));
        try
        {
            return Extensions.GetStringSplitKeyPair<TKey, TValue>(_cells[column], ':');
        }
        catch (Exception ex) when (IsCellError(ex))
        {
            throw CellFailure(column, $"is not a {typeof(TKey).Name}:{typeof(TValue).Name} pair", ex);
        }
    }

    /// <summary>An error naming this row and a column, for a sheet's own checks.</summary>
    public BalanceSheetException Fail(int column, string what, Exception? inner = null) =>
        new($"{Where(column)}: \"{Extensions.ToPrintable(column < _cells.Length ? _cells[column] : "")}\" {Extensions.ToPrintable(what)}.", inner);

    /// <summary>"Sheet row N, column K Title" for messages.</summary>
    public string Where(int column) => $"{Sheet.Sheet} row {Line}, column {column} {Sheet.ColumnTitle(column)}";

    private T Read<T>(int column, string what, Func<string, T> parse)
    {
        try
        {
            return parse(_cells[column]);
        }
        catch (Exception ex) when (IsCellError(ex))
        {
            throw CellFailure(column, what, ex);
        }
    }

    private static bool IsCellError(Exception ex) => ex is FormatException or OverflowException or ArgumentException or InvalidCastException;

    private BalanceSheetException CellFailure(int column, string what, Exception ex) => Fail(column, what + " (" + ex.Message + ")", ex);

    private List<KeyValuePair<object?, object?>> Pairs(int column, Type keyType, Type valueType, bool firstOfKey)
    {
        NoteDecimalCommaInPairs(column, valueType);
        try
        {
            return Extensions.SplitPairs(_cells[column], '#', keyType, valueType, firstOfKey);
        }
        catch (Exception ex) when (IsCellError(ex))
        {
            throw CellFailure(column, $"is not a list of {keyType.Name}:{valueType.Name} pairs", ex);
        }
    }

    private static float ParsePlainFloat(string text) => float.Parse(text, PlainFloatStyle, _invariant);

    // "1,5" reads 15 by the cell rule; a designer almost never means that.
    private void NoteDecimalComma(int column, string text)
    {
        if (Sheet.Findings is not null && text.Contains(',', StringComparison.Ordinal))
            Sheet.Findings.Error($"{Where(column)}: \"{text}\" has a decimal comma and reads as {ReadAsWritten(text)}; write a point.");
    }

    // "NaN", or a number past the float's range read as infinity, passes the cell rule but breaks every sum it joins.
    private float NoteNotFinite(int column, string text, float value)
    {
        if (Sheet.Findings is not null && !float.IsFinite(value))
            Sheet.Findings.Error($"{Where(column)}: \"{text.Trim()}\" reads as {value.ToString(_invariant)}, not a finite number.");
        return value;
    }

    private void NoteDecimalCommaInPairs(int column, Type valueType)
    {
        if (Sheet.Findings is null || valueType != typeof(float))
            return;
        foreach (var entry in _cells[column].Split('#'))
        {
            var parts = entry.Split(':');
            if (parts.Length <= 1)
                continue;
            NoteDecimalComma(column, parts[1]);
            if (float.TryParse(parts[1], NumberStyles.Any, _invariant, out var value))
                NoteNotFinite(column, parts[1], value);
        }
    }

    private static string ReadAsWritten(string text) =>
        float.TryParse(text, NumberStyles.Any, _invariant, out var value) ? value.ToString(_invariant) : "nothing";
}
