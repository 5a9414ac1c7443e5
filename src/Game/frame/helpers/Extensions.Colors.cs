using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public static partial class Extensions
{
    /// <summary>
    /// Parses an HTML colour: "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the "#" may be left out).
    /// Anything else is logged and gives white, so a bad colour in the data shows but breaks nothing.
    /// </summary>
    public static Color GetHexColor(string? text)
    {
        if (TryParseHtmlColor(text, out var color))
            return color;
        Log.Error($"Colour \"{text}\" is not an HTML colour; white is used.");
        return Color.White;
    }

    /// <summary>Six hexadecimal digits, red, green and blue, without "#" and without alpha.</summary>
    public static string CovertToHex(Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        return $"{r:X2}{g:X2}{b:X2}";
    }

    private static bool TryParseHtmlColor(string? text, out Color color)
    {
        color = Color.White;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var digits = text.Trim();
        if (digits[0] == '#')
            digits = digits[1..];
        if (digits.Length is 3 or 4)
            digits = string.Concat(digits.Select(c => new string(c, 2)));
        if (digits.Length is not (6 or 8) || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return false;
        if (digits.Length == 6)
            v = (v << 8) | 0xFF;
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
