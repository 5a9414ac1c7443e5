using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>
/// Text in the game's font (DejaVu Sans, regular and bold), laid out in its rectangle with
/// alignment, wrapping, overflow and line spacing, and with markup when <see cref="RichText"/> is
/// on (see <see cref="RichTextParser"/>). Offers its size to layout: the preferred width is the
/// widest line without wrapping, the preferred height that of the lines at the current width.
/// </summary>
public sealed class UiText : Graphic, ILayoutElement
{
    private bool _richText = true;
    private float _lineSpacing = 1f;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Overflow;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private FontStyle _fontStyle;
    private float _fontSize = 40f;
    private bool _bestFit;
    private float _minFontSize = 10f;
    private float _shownFontSize = 40f;
    private string _text = "";
    private TextLayout? _layout;
    private LayoutKey _layoutKey;
    private TextLayout? _unwrapped;
    private LayoutKey _unwrappedKey;

    public enum HorizontalWrapMode
    {
        /// <summary>Lines break at the rectangle's width.</summary>
        Wrap,

        /// <summary>Lines run past the rectangle; only line feeds break them.</summary>
        Overflow,
    }

    public enum VerticalWrapMode
    {
        /// <summary>Lines that do not fit the rectangle's height are not shown.</summary>
        Truncate,

        /// <summary>Lines run past the rectangle.</summary>
        Overflow,
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value)
                return;
            _text = value;
            Runtime.Ui.MarkDirty(this);
        }
    }

    /// <summary>Size in canvas units: the font's em square.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Changed(ref _fontSize, value);
    }

    /// <summary>
    /// When on, the text shrinks from <see cref="FontSize"/> in whole units, no lower than
    /// <see cref="ResizeTextMinSize"/>, until it fits its rectangle without breaking a word.
    /// </summary>
    public bool ResizeTextForBestFit
    {
        get => _bestFit;
        set => Changed(ref _bestFit, value);
    }

    public float ResizeTextMinSize
    {
        get => _minFontSize;
        set => Changed(ref _minFontSize, value);
    }

    /// <summary>The size the text is laid out at: <see cref="FontSize"/>, or less where best fit shrank it.</summary>
    public float ShownFontSize
    {
        get
        {
            GetLayout();
            return _shownFontSize;
        }
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => Changed(ref _fontStyle, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Changed(ref _horizontalOverflow, value);
    }

    /// <summary>Overflow by default, so a rectangle a little short of the line height still shows its line.</summary>
    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => Changed(ref _verticalOverflow, value);
    }

    /// <summary>Distance between lines as a multiple of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Changed(ref _lineSpacing, value);
    }

    public bool RichText
    {
        get => _richText;
        set => Changed(ref _richText, value);
    }

    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    public float PreferredWidth => Unwrapped().Width;

    public float PreferredHeight => GetLayout().Height;

    /// <summary>The text laid out in the current rectangle; rebuilt when the text or a setting changes.</summary>
    public TextLayout GetLayout()
    {
        var settings = new TextLayoutSettings(RectTransform.Rect, Alignment, HorizontalOverflow == HorizontalWrapMode.Wrap, VerticalOverflow == VerticalWrapMode.Truncate, LineSpacing);
        var metrics = Runtime.Ui.TextMetrics;
        var key = new LayoutKey(_text, _fontSize, _fontStyle, _richText, settings, metrics, _bestFit ? _minFontSize : -1f);
        if (_layout is null || !key.Same(_layoutKey))
        {
            _layout = Fitted(settings, metrics);
            _layoutKey = key;
        }
        return _layout;
    }

    /// <summary>The layout at the font size, or at the largest smaller size that fits when best fit is on.</summary>
    private TextLayout Fitted(TextLayoutSettings settings, ITextMetrics metrics)
    {
        _shownFontSize = _fontSize;
        var layout = TextLayout.Build(Parse(_fontSize), settings, metrics);
        if (!_bestFit || Fits(layout, settings))
            return layout;
        var low = (int)MathF.Ceiling(MathF.Min(_minFontSize, _fontSize));
        var high = (int)MathF.Ceiling(_fontSize) - 1;
        _shownFontSize = low;
        var best = TextLayout.Build(Parse(low), settings, metrics);
        low++;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            var tried = TextLayout.Build(Parse(middle), settings, metrics);
            if (Fits(tried, settings))
            {
                best = tried;
                _shownFontSize = middle;
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }
        return best;
    }

    private static bool Fits(TextLayout layout, TextLayoutSettings settings) =>
        !layout.BrokeWord && layout.Height <= settings.Rect.Height + 0.5f && layout.Width <= settings.Rect.Width + 0.5f;

    /// <summary>The id of the link under a screen point, or null when none is there.</summary>
    public string? FindLinkAt(Vector2 screen) =>
        RectTransform.ScreenPointToLocal(screen, out var local) ? GetLayout().LinkAt(local) : null;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnDraw(UiDrawContext context)
    {
        var layout = GetLayout();
        var own = DrawColor;
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            context.Glyph(g.Codepoint, g.Bold, g.Box, g.Baseline, g.Italic ? TextLayout.ItalicSlant : 0f, ColorOf(g.Color, own));
        }
        var underlines = layout.Underlines;
        for (var i = 0; i < underlines.Count; i++)
        {
            var (box, markup, _) = underlines[i];
            context.FillRect(box, ColorOf(markup, own));
        }
    }

    /// <summary>A markup colour replaces the text's colour; the tint and the text's alpha still apply.</summary>
    private Color ColorOf(Color? markup, Color own) =>
        markup is { } m ? new Color(m.R * Tint.R, m.G * Tint.G, m.B * Tint.B, m.A * own.A) : own;

    private ParsedText Parse(float size)
    {
        var bold = FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var italic = FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        return RichTextParser.Parse(_text, size, bold, italic, RichText);
    }

    private TextLayout Unwrapped()
    {
        var settings = new TextLayoutSettings(new Rect(0, 0, 0, 0), TextAnchor.UpperLeft, false, false, LineSpacing);
        var metrics = Runtime.Ui.TextMetrics;
        var key = new LayoutKey(_text, _fontSize, _fontStyle, _richText, settings, metrics, -1f);
        if (_unwrapped is null || !key.Same(_unwrappedKey))
        {
            _unwrapped = TextLayout.Build(Parse(_fontSize), settings, metrics);
            _unwrappedKey = key;
        }
        return _unwrapped;
    }

    private void Changed<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Runtime.Ui.MarkDirty(this);
    }

    /// <summary>What a cached layout was built from; the text is compared by reference first, as it rarely changes.</summary>
    private readonly record struct LayoutKey(string Text, float Size, FontStyle Style, bool Rich, TextLayoutSettings Settings, ITextMetrics? Metrics, float FitFloor)
    {
        public bool Same(LayoutKey other) =>
            ReferenceEquals(Metrics, other.Metrics) && Size == other.Size && FitFloor == other.FitFloor && Style == other.Style && Rich == other.Rich
            && Settings == other.Settings && (ReferenceEquals(Text, other.Text) || Text == other.Text);
    }
}
