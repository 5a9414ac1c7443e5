using System.Globalization;

namespace Duskwater.Ironvale.Static;

/// <summary>One text of a language table; the key is stored lower-cased (invariant culture).</summary>
public sealed class LocalizationString
{
    public string Key = "";
    public string Text = "";

    public LocalizationString()
    {
    }

    public LocalizationString(string key, string text)
    {
        Key = key.ToLower(CultureInfo.InvariantCulture);
        Text = text;
    }
}
