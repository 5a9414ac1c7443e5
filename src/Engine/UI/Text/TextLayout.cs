/*
 * Turns a parsed text into geometry in one pass and then only answers questions about it. Build
 * creates the instance and calls Run, which measures the text into items, has BreakLines cut them
 * into ranges, sizes and truncates the lines, and places them from the top down. While placing,
 * SetCaret fills the caret arrays and Decorate adds underline and link boxes. LinkAt, Caret and
 * CaretIndexAt read what Run stored, so they depend on it having finished.
 */
using System.Numerics;
using System.Text;

namespace Duskwater.Engine.UI;

/// <summary>
/// A parsed text laid out in lines inside a rectangle: glyph boxes, underlines, link areas and
/// caret positions, all in the rectangle's local space (y up). Lines break at line feeds and,
/// when wrapping, after the last space that keeps the line inside the width (a word longer than
/// the width is broken between characters). Built without a window from <see cref="ITextMetrics"/>.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Horizontal shift of italic glyphs per unit of height above the baseline.</summary>
    public const float ItalicSlant = 0.2f;

    private readonly List<PlacedGlyph> _glyphs = [];
    private readonly List<TextLine> _lines = [];
    private readonly List<(Rect Box, Color? Color, float Size)> _underlines = [];
    private readonly List<(string Id, Rect Box)> _linkBoxes = [];
    /// <summary>
    /// Indexed like the plain text in UTF-16 units, with one extra entry for the caret after the
    /// last character. _caretLine runs parallel to it.
    /// </summary>
    private float[] _caretX = [];
    private int[] _caretLine = [];

    private TextLayout(ParsedText text) => Text = text;

    public ParsedText Text { get; }

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Underline bars: box, markup colour (null: the text's own) and the size of the text they run under.</summary>
    public IReadOnlyList<(Rect Box, Color? Color, float Size)> Underlines => _underlines;

    /// <summary>Areas covered by links, one per link per line.</summary>
    public IReadOnlyList<(string Id, Rect Box)> LinkBoxes => _linkBoxes;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines (of the lines kept, when truncating).</summary>
    public float Height { get; private set; }

    /// <summary>A word longer than the width had to be broken between characters.</summary>
    public bool BrokeWord { get; private set; }

    /// <summary>The link whose area holds a local point, or null.</summary>
    public string? LinkAt(Vector2 local)
    {
        foreach (var (id, box) in _linkBoxes)
            if (box.Contains(local))
                return id;
        return null;
    }

    /// <summary>Where a caret before character <paramref name="index"/> stands: x, and the line's bottom and top.</summary>
    public (float X, float Bottom, float Top) Caret(int index)
    {
        // BreakLines returns at least one line even for empty text, so a built layout has no lines
        // only when truncation dropped them all.
        if (_lines.Count == 0)
            return (0f, 0f, 0f);
        index = Math.Clamp(index, 0, _caretX.Length - 1);
        var line = _lines[Math.Clamp(_caretLine[index], 0, _lines.Count - 1)];
        return (_caretX[index], line.Bottom, line.Top);
    }

    /// <summary>The caret index nearest to a local point.</summary>
    public int CaretIndexAt(Vector2 local)
    {
        if (_lines.Count == 0)
            return 0;
        var lineIndex = 0;
        for (var l = 0; l < _lines.Count; l++)
            if (local.Y <= _lines[l].Top)
                lineIndex = l;
        var line = _lines[lineIndex];
        var best = line.Start;
        var bestDistance = float.MaxValue;
        for (var i = line.Start; i <= line.End && i < _caretX.Length; i++)
        {
            var d = MathF.Abs(_caretX[i] - local.X);
            // The strict comparison keeps the lower index on ties. Both halves of a surrogate pair
            // share one x, so the caret lands before the pair and not inside it.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    public static TextLayout Build(ParsedText text, TextLayoutSettings settings, ITextMetrics metrics)
    {
        var layout = new TextLayout(text);
        layout.Run(settings, metrics);
        return layout;
    }

    /// <summary>
    /// One rune of the text. Index and Length count UTF-16 units, Advance is already scaled by the
    /// size, Space lets a line end after the item, and Break is set for line feeds alone.
    /// </summary>
    private readonly record struct Item(int Index, int Length, int Codepoint, GlyphMetrics Glyph, float Advance, float Size, bool Space, bool Break);

    private void Run(TextLayoutSettings settings, ITextMetrics metrics)
    {
        var plain = Text.Plain;
        var styles = Text.Styles;
        var items = new List<Item>(plain.Length);
        for (var i = 0; i < plain.Length;)
        {
            var rune = Rune.GetRuneAt(plain, i);
            var length = rune.Utf16SequenceLength;
            var style = styles[i];
            var cp = rune.Value;
            if (cp == '\n')
            {
                // The feed has no width but keeps its size, which gives an otherwise empty line
                // its height.
                items.Add(new Item(i, length, cp, default, 0f, style.Size, false, true));
            }
            else if (cp is '\r' or 0x200B)
            {
                // These take no room, yet stay as items so that their characters still get caret
                // entries.
                items.Add(new Item(i, length, cp, default, 0f, style.Size, false, false));
            }
            else
            {
                var tab = cp == '\t';
                var glyph = metrics.GetGlyph(tab ? ' ' : cp, style.Bold);
                // A tab is four spaces wide wherever it stands, not a jump to a tab stop: with a
                // space advance of 0.32 at size 20 it takes 25.6.
                var advance = glyph.Advance * style.Size * (tab ? 4f : 1f);
                items.Add(new Item(i, length, cp, glyph, advance, style.Size, tab || Rune.IsWhiteSpace(rune), false));
            }
            i += length;
        }

        var rect = settings.Rect;
        var spans = BreakLines(items, settings.Wrap ? rect.Width : float.PositiveInfinity, out var brokeWord);
        BrokeWord = brokeWord;
        var baseSize = Text.BaseSize;

        // Vertical metrics per line, from its largest size.
        var lineSizes = new float[spans.Count];
        for (var l = 0; l < spans.Count; l++)
        {
            var (from, to, _) = spans[l];
            var size = 0f;
            for (var k = from; k < to; k++)
                size = MathF.Max(size, items[k].Size);
            // An empty range has no item to measure. It takes the size of the item that ends it,
            // usually its own feed, then that of the item before it (the empty line after a final
            // feed), and the base size for empty text.
            if (size <= 0f)
                size = to < items.Count ? items[to].Size : from > 0 ? items[from - 1].Size : baseSize;
            lineSizes[l] = size;
        }
        var spacing = settings.LineSpacing;
        var heights = new float[spans.Count];
        var total = 0f;
        var kept = spans.Count;
        for (var l = 0; l < spans.Count; l++)
        {
            var box = metrics.LineHeight * lineSizes[l];
            heights[l] = l < spans.Count - 1 ? box * spacing : box;
            if (settings.Truncate && total + box > rect.Height + 0.5f)
            {
                kept = l;
                break;
            }
            total += heights[l];
        }
        // The last kept line was added with its spacing, which no longer separates anything. In
        // the case above 70.2 becomes 58.5, so vertical alignment sees the real height.
        if (kept < spans.Count && kept > 0)
            total -= heights[kept - 1] - metrics.LineHeight * lineSizes[kept - 1];
        Height = total;

        // Relies on the anchor values running left, centre, right within rows from top to bottom:
        // 4 gives 0.5 and 0.5, the middle. The row needs the integer division to happen before the
        // multiplication.
        var hAlign = (int)settings.Alignment % 3 * 0.5f;
        var vAlign = (int)settings.Alignment / 3 * 0.5f;
        var top = rect.YMax - (rect.Height - total) * vAlign;
        _caretX = new float[plain.Length + 1];
        _caretLine = new int[plain.Length + 1];
        var lineTop = top;
        for (var l = 0; l < spans.Count; l++)
        {
            var (from, to, next) = spans[l];
            var size = lineSizes[l];
            var baseline = lineTop - metrics.Ascent * size;
            var bottom = lineTop - metrics.LineHeight * size;
            var width = 0f;
            var contentEnd = to;
            // Trailing spaces count neither for width nor alignment, and get no underline or link
            // area. The caret loop below still walks them, so carets can stand past the line's
            // width.
            while (contentEnd > from && items[contentEnd - 1].Space)
                contentEnd--;
            for (var k = from; k < contentEnd; k++)
                width += items[k].Advance;
            var left = rect.X + (rect.Width - width) * hAlign;
            var startChar = from < items.Count ? items[from].Index : plain.Length;
            var endOfContent = to < items.Count ? items[to].Index : plain.Length;
            if (l < kept)
            {
                _lines.Add(new TextLine(startChar, endOfContent, baseline, lineTop, bottom, left, width));
                Width = MathF.Max(Width, width);
            }
            // Dropped lines are still walked because their characters need caret entries; these
            // point at the last kept line.
            var caretLine = Math.Min(l, Math.Max(0, kept - 1));
            var pen = left;
            for (var k = from; k < to; k++)
            {
                var item = items[k];
                SetCaret(item, pen, caretLine);
                if (l < kept && !item.Glyph.IsBlank && !item.Space)
                {
                    var g = item.Glyph;
                    var s = item.Size;
                    var style = styles[item.Index];
                    var box = new Rect(pen + g.Left * s, baseline + g.Bottom * s, g.Width * s, g.Height * s);
                    _glyphs.Add(new PlacedGlyph(g.Codepoint, style.Bold, style.Italic, box, baseline, style.Color, item.Index, style.Link));
                }
                pen += item.Advance;
            }
            // Holds just the feed that ended the line, whose caret stands at the line's end. After
            // a wrap, next equals to and nothing is left over.
            for (var k = to; k < next; k++)
                SetCaret(items[k], pen, caretLine);
            if (l == spans.Count - 1)
            {
                _caretX[plain.Length] = pen;
                _caretLine[plain.Length] = caretLine;
            }
            if (l < kept)
                Decorate(items, from, contentEnd, left, baseline, lineTop, bottom);
            lineTop -= heights[l];
        }
    }

    private void SetCaret(Item item, float x, int line)
    {
        for (var u = 0; u < item.Length; u++)
        {
            _caretX[item.Index + u] = x;
            _caretLine[item.Index + u] = line;
        }
    }

    /// <summary>Lines as item ranges [From, To) and the item the next line starts at.</summary>
    private static List<(int From, int To, int Next)> BreakLines(List<Item> items, float width, out bool brokeWord)
    {
        var lines = new List<(int, int, int)>();
        brokeWord = false;
        var start = 0;
        var x = 0f;
        var lastBreak = -1;
        for (var k = 0; k < items.Count; k++)
        {
            var item = items[k];
            if (item.Break)
            {
                lines.Add((start, k, k + 1));
                start = k + 1;
                x = 0f;
                lastBreak = -1;
                continue;
            }
            // Spaces may hang over the edge, so they never force a break. Requiring k > start
            // leaves each line at least one item, which ends the loop even at width 0. It is a
            // loop because the word moved down may still not fit: at width 50, a carried 40 plus
            // an item of 20 is broken again, this time between characters.
            while (!item.Space && x + item.Advance > width + 0.01f && k > start)
            {
                if (lastBreak > start)
                {
                    lines.Add((start, lastBreak, lastBreak));
                    start = lastBreak;
                    lastBreak = -1;
                    x = 0f;
                    // Measures the part of the word carried to the new line; item k itself is
                    // added after the loop.
                    for (var j = start; j < k; j++)
                        x += items[j].Advance;
                }
                else
                {
                    lines.Add((start, k, k));
                    start = k;
                    x = 0f;
                    brokeWord = true;
                }
            }
            x += item.Advance;
            if (item.Space)
                lastBreak = k + 1;
        }
        // Adds the unfinished last line, the single empty line of an empty text, or the empty line
        // after a final feed, where the end caret stands.
        if (start < items.Count || lines.Count == 0 || items.Count > 0 && items[^1].Break)
            lines.Add((start, items.Count, items.Count));
        return lines;
    }

    private void Decorate(List<Item> items, int from, int to, float left, float baseline, float lineTop, float lineBottom)
    {
        var styles = Text.Styles;
        var pen = left;
        var underlining = false;
        var underlineStart = 0f;
        var linkStart = 0f;
        TextStyle? underlineStyle = null;
        var link = -1;
        // Runs one step past the last item, with a null style, to close an underline or link still
        // open at the line's end.
        for (var k = from; k <= to; k++)
        {
            var style = k < to ? styles[items[k].Index] : default(TextStyle?);
            var underline = style is { Underline: true };
            // A bar has one colour and one size, so a change in either ends it and the next check
            // starts another at the same pen.
            if (underlining && (!underline || style!.Value.Color != underlineStyle!.Value.Color || style.Value.Size != underlineStyle.Value.Size))
            {
                var size = underlineStyle!.Value.Size;
                // At size 20 the bar is 1.2 thick and spans 2.4 to 3.6 below the baseline; small
                // text keeps a thickness of 1.
                var thickness = MathF.Max(1f, size * 0.06f);
                _underlines.Add((new Rect(underlineStart, baseline - size * 0.12f - thickness, pen - underlineStart, thickness), underlineStyle.Value.Color, size));
                underlining = false;
            }
            if (underline && !underlining)
            {
                underlining = true;
                underlineStart = pen;
                underlineStyle = style;
            }
            var currentLink = style?.Link ?? -1;
            // Closing comes before opening, so two links that touch get separate boxes meeting at
            // the pen.
            if (link >= 0 && currentLink != link)
            {
                _linkBoxes.Add((Text.Links[link].Id, new Rect(linkStart, lineBottom, pen - linkStart, lineTop - lineBottom)));
                link = -1;
            }
            if (currentLink >= 0 && link < 0)
            {
                link = currentLink;
                linkStart = pen;
            }
            if (k < to)
                pen += items[k].Advance;
        }
    }
}
