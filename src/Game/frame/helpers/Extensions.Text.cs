using System.Globalization;

namespace Duskwater.Ironvale;

public static partial class Extensions
{
    /// <summary>
    /// Rounds to one decimal (halves to even), then to a multiple of 0.5 away from zero: 1.3 gives 1.5,
    /// 1.75 gives 2.0, -1.3 gives -1.5. Stat values in the item and talent windows are shown this way.
    /// </summary>
    public static float RoundToHalf(double number)
    {
        var r = Math.Round(number, 1, MidpointRounding.ToEven);
        var result = Math.Floor(2 * r) / 2;
        // The remainder keeps the sign of r, so negative values never get the half added.
        if (r % 0.5 > 0)
            result += 0.5;
        return (float)result;
    }

    /// <summary>The first character upper-cased and the rest lower-cased; empty for an empty text.</summary>
    public static string FirstCharToUpper(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var culture = CultureInfo.CurrentCulture;
        return char.ToUpper(text[0], culture) + text[1..].ToLower(culture);
    }

    /// <summary>True when every character is an ASCII letter, an ASCII digit or '_'; an empty text passes.</summary>
    public static bool CheckText(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return true;
        foreach (var c in text)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_'))
                return false;
        return true;
    }

    /// <summary>
    /// Text for a log line that may quote bytes of a damaged file: control characters, undecodable bytes
    /// and other invisible characters escaped ("\n", "\u0007"); letters of any script stay as they are.
    /// </summary>
    public static string ToPrintable(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsControl(c) || c == '\uFFFD' || char.GetUnicodeCategory(c) is UnicodeCategory.Format
                or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
                sb.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => $"\\u{(int)c:x4}" });
            else
                sb.Append(c);
        }
        return sb.ToString();
    }
}
