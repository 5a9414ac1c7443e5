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
        // The invariant lowering itself, not the invariant culture's: that one first asks the collation
        // library whether the culture lowers ASCII plainly, which loads it, the slowest step of the import.
        Key = key.ToLowerInvariant();
        Text = text;
    }
}
