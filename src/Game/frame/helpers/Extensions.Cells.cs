using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Reading balance-sheet cells that hold several values: "pistol#rifle" is a list, "Damage:12.5" a
/// pair, "Damage:12.5#Health:40" a map or a list of pairs. Conversion errors go to the caller
/// unchanged; the one case handled here is a repeated map key, which is logged and dropped.
/// </summary>
public static partial class Extensions
{
    private const char PairSeparator = ':';

    /// <summary>
    /// The text cut at every character of <paramref name="separators"/>, each piece converted to
    /// <typeparamref name="T"/>. Empty pieces are kept; an empty or missing text gives an empty list.
    /// Integers may also be written in hexadecimal with the prefix 0x.
    /// </summary>
    public static List<T> SplitToList<T>(string? text, string separators)
    {
        var list = new List<T>();
        if (string.IsNullOrEmpty(text))
            return list;
        foreach (var piece in text.Split(separators.ToCharArray()))
            list.Add(ConvertListItem<T>(piece));
        return list;
    }

    /// <summary>
    /// The first two pieces of the text as a key and a value (further pieces are ignored). An empty
    /// text gives the default pair; a text without the separator is an error.
    /// </summary>
    public static KeyValuePair<TKey, TValue> GetStringSplitKeyPair<TKey, TValue>(string? text, char separator)
    {
        if (string.IsNullOrEmpty(text))
            return default;
        var pieces = text.Split(separator);
        if (pieces.Length < 2)
            throw new FormatException($"\"{text}\" has no '{separator}' between a key and a value.");
        return new KeyValuePair<TKey, TValue>(ConvertValue<TKey>(pieces[0]), ConvertValue<TValue>(pieces[1]));
    }

    /// <summary>
    /// The pairs of the text in cell order. The first pair of a key wins; a repeat is logged as
    /// "error key:value" and dropped.
    /// </summary>
    public static OrderedDictionary<TKey, TValue> GetDictionaryBySplitKeyValuePair<TKey, TValue>(string? text, char separator)
        where TKey : notnull
    {
        var map = new OrderedDictionary<TKey, TValue>();
        foreach (var (key, value) in SplitPairs(text, separator, typeof(TKey), typeof(TValue), true))
            map.Add((TKey)key!, (TValue)value!);
        return map;
    }

    /// <summary>The pairs of the text in cell order, repeated keys kept.</summary>
    public static List<KeyValuePair<TKey, TValue>> GetListBySplitKeyValuePair<TKey, TValue>(string? text, char separator)
    {
        var list = new List<KeyValuePair<TKey, TValue>>();
        foreach (var (key, value) in SplitPairs(text, separator, typeof(TKey), typeof(TValue), false))
            list.Add(new KeyValuePair<TKey, TValue>((TKey)key!, (TValue)value!));
        return list;
    }

    /// <summary>
    /// The pairs of the text in cell order, each key and value boxed as its type; an empty piece is
    /// the default pair. With <paramref name="firstOfKey"/> the first pair of a key wins, a repeat is
    /// logged as "error key:value" and dropped, and a missing key is an error.
    /// </summary>
    /// <remarks>
    /// The one reader behind every map and pair list: boxed, so that the balance import runs one
    /// compiled method for all its key and value types instead of loading collections and readers
    /// for each of them at start.
    /// </remarks>
    internal static List<KeyValuePair<object?, object?>> SplitPairs(string? text, char separator, Type keyType, Type valueType, bool firstOfKey)
    {
        var list = new List<KeyValuePair<object?, object?>>();
        if (string.IsNullOrEmpty(text))
            return list;
        foreach (var piece in text.Split(separator))
        {
            object? key = null, value = null;
            if (piece.Length == 0)
            {
                if (keyType.IsValueType)
                    key = Activator.CreateInstance(keyType);
                if (valueType.IsValueType)
                    value = Activator.CreateInstance(valueType);
            }
            else
            {
                var pieces = piece.Split(PairSeparator);
                if (pieces.Length < 2)
                    throw new FormatException($"\"{piece}\" has no '{PairSeparator}' between a key and a value.");
                key = ConvertValue(pieces[0], keyType);
                value = ConvertValue(pieces[1], valueType);
            }
            if (firstOfKey)
            {
                if (key is null)
                    throw new FormatException($"\"{text}\" holds an entry without a key.");
                if (HasKey(list, key))
                {
                    Log.Info("error " + CellText(key) + ":" + CellText(value));
                    continue;
                }
            }
            list.Add(new KeyValuePair<object?, object?>(key, value));
        }
        return list;
    }

    // Boxed enumerations compare by value and strings ordinally, as a map's keys do.
    private static bool HasKey(List<KeyValuePair<object?, object?>> pairs, object key)
    {
        foreach (var pair in pairs)
            if (key.Equals(pair.Key))
                return true;
        return false;
    }

    /// <summary>
    /// One piece of a cell as a <typeparamref name="T"/>. Enumerations: names in any letter case,
    /// blanks around them ignored, several names joined by commas give their union, and a text starting
    /// with a digit or a sign is the value's number. Integers and floats: culture-independent, blanks
    /// around them allowed; in a float "." is the decimal point and "," a skipped digit-group separator
    /// (so "1,5" reads 15). Text: the piece unchanged.
    /// </summary>
    /// <exception cref="FormatException">The piece is not a <typeparamref name="T"/>.</exception>
    public static T ConvertValue<T>(string text) => (T)ConvertValue(text, typeof(T));

    /// <summary>As <see cref="ConvertValue{T}(string)"/>, boxed: one compiled reader for every type a cell holds.</summary>
    internal static object ConvertValue(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (type == typeof(string))
            return text;
        if (type.IsEnum)
            return ConvertEnum(text, type);
        if (type == typeof(int))
            return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (type == typeof(float))
            return float.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
        return Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
    }

    private static T ConvertListItem<T>(string piece)
    {
        if (typeof(T) == typeof(int))
        {
            var trimmed = piece.Trim();
            if (trimmed.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
                return (T)(object)int.Parse(trimmed.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        }
        return ConvertValue<T>(piece);
    }

    private static object ConvertEnum(string text, Type type)
    {
        var trimmed = text.Trim();
        if (trimmed.Length == 0)
            throw new FormatException($"An empty text is not a {type.Name} value.");
        if (char.IsAsciiDigit(trimmed[0]) || trimmed[0] is '-' or '+')
            return Enum.ToObject(type, long.Parse(trimmed, NumberStyles.Integer, CultureInfo.InvariantCulture));
        try
        {
            return Enum.Parse(type, trimmed, ignoreCase: true);
        }
        catch (ArgumentException)
        {
            throw new FormatException($"\"{text}\" is not a {type.Name} value.");
        }
    }

    private static string CellText(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
