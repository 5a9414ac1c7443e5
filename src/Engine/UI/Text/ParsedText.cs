namespace Duskwater.Engine.UI;

/// <summary>A text with its markup taken out: the characters shown, a style per character (UTF-16 unit), and the links.</summary>
public sealed class ParsedText
{
    internal ParsedText(string plain, TextStyle[] styles, List<TextLink> links, float baseSize)
    {
        BaseSize = baseSize;
        Plain = plain;
        Styles = styles;
        Links = links;
    }

    public string Plain { get; }

    /// <summary>The size of characters outside size tags.</summary>
    public float BaseSize { get; }

    public IReadOnlyList<TextStyle> Styles { get; }

    public IReadOnlyList<TextLink> Links { get; }
}
