using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.UI;

public class TextMetricsTests
{
    [Theory]
    [InlineData('A')]
    [InlineData('ж')]
    [InlineData('Я')]
    [InlineData('é')]
    [InlineData('∞')]
    [InlineData('№')]
    public void Font_HasGlyph_ForTheScriptsTheGameShows(char c)
    {
        using var t = new TestRuntime();
        var metrics = t.Runtime.Ui.TextMetrics;
        var glyph = metrics.GetGlyph(c, false);
        Assert.Equal(c, glyph.Codepoint);
        Assert.False(glyph.IsBlank);
        Assert.InRange(glyph.Advance, 0.3f, 1.2f);
        Assert.Equal(c, metrics.GetGlyph(c, true).Codepoint);
    }

    [Fact]
    public void Font_FallsBackToQuestionMark_ForMissingGlyphs()
    {
        using var t = new TestRuntime();
        Assert.Equal('?', t.Runtime.Ui.TextMetrics.GetGlyph(0x4E2D, false).Codepoint);
    }

    [Fact]
    public void Font_MeasuresBoldWiderAndLinesTallerThanTheirSize()
    {
        using var t = new TestRuntime();
        var m = t.Runtime.Ui.TextMetrics;
        Assert.True(m.GetGlyph('m', true).Advance > m.GetGlyph('m', false).Advance);
        Assert.InRange(m.LineHeight, 1.0f, 1.4f);
        Assert.Equal(m.LineHeight, m.Ascent + m.Descent, 3);
        // A capital sits on the baseline and stays below the ascent.
        var h = m.GetGlyph('H', false);
        Assert.InRange(h.Bottom, -0.03f, 0.03f);
        Assert.InRange(h.Bottom + h.Height, 0.6f, m.Ascent);
    }

    [Fact]
    public void MissingFont_LogsAndFallsBackToRoughWidths()
    {
        var empty = Directory.CreateTempSubdirectory("marrowick-nofont").FullName;
        using var t = new TestRuntime(contentRoot: empty);
        t.Log.ExpectError("UI font could not be measured");
        var g = t.Runtime.Ui.TextMetrics.GetGlyph('x', false);
        Assert.True(g.Advance > 0f);
        Assert.Contains(t.Log.Errors, e => e.Contains("UI font could not be measured"));
    }
}
