/*
 * Checks how TextLayout wraps, aligns, truncates and places text, using real layouts built from
 * the runtime's own font metrics. Each test opens a TestRuntime, lays a string out through Lay and
 * reads lines, glyphs or caret positions from the result. Expected widths and heights are mostly
 * measured in the same run, so the tests do not hold the pixel sizes of one particular font.
 * Vertical positions grow upwards, so the top of a block in the upper left lies at the rectangle's
 * height, not at zero.
 */
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>
    /// The rectangle starts at (0, 0), so expected positions follow directly from the width and
    /// height a test passes in.
    /// </summary>
    private static TextLayout Lay(TestRuntime t, string text, float width, TextAnchor align = TextAnchor.UpperLeft, bool wrap = true, bool truncate = false, float height = 500f, float size = 20f) =>
        TextLayout.Build(RichTextParser.Parse(text, size), new TextLayoutSettings(new Rect(0, 0, width, height), align, wrap, truncate), t.Runtime.Ui.TextMetrics);

    /// <summary>
    /// The space at which a line was broken can belong to its range, so trailing blanks are cut
    /// before comparing.
    /// </summary>
    private static string LineText(TextLayout l, int i) => l.Text.Plain[l.Lines[i].Start..l.Lines[i].End].TrimEnd();

    [Fact]
    public void Wrapping_BreaksAfterTheLastSpaceThatFits()
    {
        using var t = new TestRuntime();
        // Measured on a line far too wide to wrap. Five more units hold this phrase but not a
        // third word, so four words must make two lines.
        var one = Lay(t, "Привет мир", 10_000f).Width;
        var layout = Lay(t, "Привет мир Привет мир", one + 5f);

        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal("Привет мир", LineText(layout, 0));
        Assert.Equal("Привет мир", LineText(layout, 1));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= one + 5f));
    }

    [Fact]
    public void Wrapping_BreaksAWordLongerThanTheLine_BetweenCharacters()
    {
        using var t = new TestRuntime();
        var layout = Lay(t, "Supercalifragilistic", 60f);

        Assert.True(layout.Lines.Count > 2);
        // Joining the pieces must give the word back, which shows that no character is lost or
        // doubled at a break.
        Assert.Equal("Supercalifragilistic", string.Concat(Enumerable.Range(0, layout.Lines.Count).Select(i => LineText(layout, i))));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 60.01f));
    }

    [Fact]
    public void NoWrap_KeepsOneLinePerLineFeed()
    {
        using var t = new TestRuntime();
        var layout = Lay(t, "first line is long\nsecond", 30f, wrap: false);

        Assert.Equal(2, layout.Lines.Count);
        Assert.True(layout.Width > 30f);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_PlacesTheTextBlockInItsRectangle(TextAnchor anchor, float h, float v)
    {
        using var t = new TestRuntime();
        var layout = Lay(t, "Hi", 300f, anchor, height: 200f);
        var line = layout.Lines[0];

        // The free space times the factor is the offset: 0 keeps the left edge, 0.5 centres, 1
        // moves the line to the right edge. Vertically a block 24 high, centred in 200, has its
        // top at 200 - 176 * 0.5 = 112.
        Assert.Equal((300f - line.Width) * h, line.Left, 2);
        Assert.Equal(200f - (200f - layout.Height) * v, line.Top, 2);
    }

    [Fact]
    public void Truncate_DropsLinesThatDoNotFit_OverflowKeepsThem()
    {
        using var t = new TestRuntime();
        // LineHeight is a multiple of the font size, so it is scaled by the default size of 20. A
        // height of 2.5 lines then has room for two whole lines, and half a line for none.
        var lineHeight = t.Runtime.Ui.TextMetrics.LineHeight * 20f;
        var text = "a\nb\nc\nd";

        Assert.Equal(2, Lay(t, text, 100f, truncate: true, height: lineHeight * 2.5f).Lines.Count);
        Assert.Equal(4, Lay(t, text, 100f, truncate: false, height: lineHeight * 2.5f).Lines.Count);
        Assert.Empty(Lay(t, text, 100f, truncate: true, height: lineHeight * 0.5f).Glyphs);
    }

    [Fact]
    public void Glyphs_UseTheFaceAndSizeOfTheirMarkup()
    {
        using var t = new TestRuntime();
        var layout = Lay(t, "a<b>a</b><size=40>a</size><i>a</i>", 500f);

        Assert.Equal(4, layout.Glyphs.Count);
        Assert.False(layout.Glyphs[0].Bold);
        Assert.True(layout.Glyphs[1].Bold);
        Assert.Equal(layout.Glyphs[0].Box.Height * 2f, layout.Glyphs[2].Box.Height, 1);
        Assert.True(layout.Glyphs[3].Italic);
        // All stand on one baseline, which the big glyph pushed down.
        Assert.All(layout.Glyphs, g => Assert.Equal(layout.Glyphs[0].Baseline, g.Baseline, 3));
        // The ascent is taken at size 40, the largest on the line, not at the default 20.
        Assert.Equal(500f - t.Runtime.Ui.TextMetrics.Ascent * 40f, layout.Glyphs[0].Baseline, 2);
    }

    [Fact]
    public void Caret_StandsBetweenCharacters_AndIsFoundFromAPoint()
    {
        using var t = new TestRuntime();
        var layout = Lay(t, "abc", 500f);
        // A caret index names a gap, not a character: three characters have the four positions 0
        // to 3.
        var (x0, _, _) = layout.Caret(0);
        var (x1, bottom, top) = layout.Caret(1);
        var (x3, _, _) = layout.Caret(3);

        Assert.Equal(0f, x0, 3);
        Assert.True(x1 > x0 && x3 > x1);
        Assert.True(top > bottom);
        Assert.Equal(1, layout.CaretIndexAt(new System.Numerics.Vector2(x1 + 0.1f, (top + bottom) / 2)));
        // A point far beyond the text gives the last gap instead of failing.
        Assert.Equal(3, layout.CaretIndexAt(new System.Numerics.Vector2(1000f, (top + bottom) / 2)));
        Assert.Equal(0f, Lay(t, "", 100f).Caret(0).X, 3);
        Assert.True(Lay(t, "", 100f).Caret(0).Top > 0f);
    }
}
