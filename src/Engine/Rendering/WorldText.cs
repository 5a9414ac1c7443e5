namespace Duskwater.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line of text placed in the world; its height is in world units.</summary>
public sealed class WorldText : Renderer
{
    private string _text = "";
    private string[]? _lines;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The text split into lines, once per change of the text.</summary>
    internal string[] Lines
    {
        get
        {
            if (_lines is null || !ReferenceEquals(_linesOf, _text))
            {
                _lines = _text.Split('\n');
                _linesOf = _text;
            }
            return _lines;
        }
    }

    private string? _linesOf;

    /// <summary>
    /// Line widths a backend measured for <see cref="Lines"/> with its font, kept with what they were
    /// measured for so drawing measures again only after the text, the weight or the font changed.
    /// </summary>
    internal (object? By, bool Bold, string[]? Lines, float[] Widths, float Block) Measured;

    public float Height { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public bool Bold { get; set; }

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
}
