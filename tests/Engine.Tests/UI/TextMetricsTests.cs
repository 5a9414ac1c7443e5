/*
 * Checks the font measurements that text layout rests on: which characters have glyphs, what
 * replaces a missing one, and the proportions of glyphs and lines. The numbers are relative to the
 * font size. Two tests can point the runtime at an empty content folder to make the font read
 * fail; they announce the error to the log before the metrics are first used, because that use is
 * what logs it.
 */
using Duskwater.Engine.UI;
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
        // A missing character is answered with the question mark's glyph, so only an equal code
        // point proves that the font really has this one.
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

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FontReadAhead_IsTakenByTheFirstUse_AndMeasuresAsAReadThen(bool fontThere)
    {
        // Only the case without a font uses this folder; a null content root leaves the runtime
        // its default, where the font is found.
        var empty = Directory.CreateTempSubdirectory("marrowick-nofont").FullName;
        ITextMetrics direct;
        List<string> directErrors;
        using (var read = new TestRuntime(contentRoot: fontThere ? null : empty))
        {
            if (!fontThere)
                read.Log.ExpectError("UI font could not be measured");
            direct = read.Runtime.Ui.TextMetrics;
            // Copied into a new list, because this runtime is disposed before the errors are
            // compared.
            directErrors = [.. read.Log.Errors];
        }
        using var ahead = new TestRuntime(contentRoot: fontThere ? null : empty);
        if (!fontThere)
            ahead.Log.ExpectError("UI font could not be measured");

        ahead.Runtime.Ui.PrepareTextMetrics();
        // Must be fetched before TextMetrics is read, since that first read takes the result and
        // leaves this property null.
        var worker = ahead.Runtime.Ui.TextMetricsAhead!;
        Assert.True(SpinWait.SpinUntil(() => worker.IsCompleted, TimeSpan.FromSeconds(10)), "the font is read");
        // The background read stays silent even when the font is missing; the error is logged only
        // when the result is taken on the next line.
        Assert.Empty(ahead.Log.Entries);
        var taken = ahead.Runtime.Ui.TextMetrics;

        Assert.Null(ahead.Runtime.Ui.TextMetricsAhead);
        // Equal types show that both ways settle on the same kind of metrics, whether from the
        // font or from the fallback.
        Assert.Equal(direct.GetType(), taken.GetType());
        Assert.Equal("Hжm?".Select(c => direct.GetGlyph(c, true)), "Hжm?".Select(c => taken.GetGlyph(c, true)));
        Assert.Equal((direct.Ascent, direct.LineHeight), (taken.Ascent, taken.LineHeight));
        // The line a missing font is worth is written once, on the runtime's own thread.
        Assert.Equal(directErrors, ahead.Log.Errors);
        Assert.Equal(fontThere ? 0 : 1, directErrors.Count);
    }

    [Fact]
    public void MissingFont_LogsAndFallsBackToRoughWidths()
    {
        var empty = Directory.CreateTempSubdirectory("marrowick-nofont").FullName;
        using var t = new TestRuntime(contentRoot: empty);
        t.Log.ExpectError("UI font could not be measured");
        var g = t.Runtime.Ui.TextMetrics.GetGlyph('x', false);
        // Even the rough widths must be above zero, or every character would land on the same
        // spot.
        Assert.True(g.Advance > 0f);
        Assert.Contains(t.Log.Errors, e => e.Contains("UI font could not be measured"));
    }
}
