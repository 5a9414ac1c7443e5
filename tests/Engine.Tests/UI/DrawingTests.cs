/*
 * Checks what the UI sends to the renderer: order, clipping, colours, corner points and texture
 * coordinates. The private Draw method steps one frame, then lets the UI draw into a new Recorder,
 * which stores the calls instead of painting them. Tests read Ops when the order between kinds of
 * calls matters, and Quads or Glyphs when geometry or colour does. Expected points assume a 540 by
 * 960 screen with Y pointing up, so the centre is (270, 480). Area and AssertNear help with shapes
 * and rotated corners.
 */
using System.Numerics;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Stands in for the renderer. A quad or glyph is recorded twice, in full in its own list and
    /// as a short name in Ops, so that Ops alone shows how quads, glyphs and clips interleave.
    /// </summary>
    private sealed class Recorder : IDraw2D
    {
        public List<string> Ops { get; } = [];
        public List<(Texture2D? Texture, Vector2[] Corners, Vector2[] Uvs, Color Color)> Quads { get; } = [];
        public List<(int Codepoint, bool Bold, Vector2[] Corners, Color Color)> Glyphs { get; } = [];
        /// <summary>
        /// Matches the screen size that the expected coordinates of these tests are computed from.
        /// </summary>
        public int Width => 540;
        public int Height => 960;
        public void FillRect(Rect rect, Color color) => Ops.Add("rect");
        public void FillRoundedRect(Rect rect, float radius, Color color) => Ops.Add("round");
        public void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint) => Ops.Add("texture");
        public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false) => Ops.Add("text");
        public Vector2 MeasureText(string text, float size, bool bold = false) => Vector2.Zero;

        public void DrawQuad(Texture2D? texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color color)
        {
            // The corners arrive as spans, which cannot be kept in a list, so they are copied to
            // arrays before the call returns.
            Quads.Add((texture, corners.ToArray(), uvs.ToArray(), color));
            Ops.Add("quad");
        }

        public void DrawGlyph(int codepoint, bool bold, ReadOnlySpan<Vector2> corners, Color color)
        {
            Glyphs.Add((codepoint, bold, corners.ToArray(), color));
            Ops.Add("glyph:" + char.ConvertFromUtf32(codepoint));
        }

        /// <summary>
        /// Clip edges are rounded to whole units to give a string that can be compared exactly.
        /// </summary>
        public void PushClip(Rect rect) => Ops.Add($"clip {rect.X:0},{rect.Y:0},{rect.Width:0},{rect.Height:0}");
        public void PopClip() => Ops.Add("unclip");
    }

    /// <summary>
    /// Each call advances the runtime by one frame and returns only what that one draw produced.
    /// Tests that draw twice therefore compare separate recordings, and changes made in between
    /// take effect first.
    /// </summary>
    private static Recorder Draw(TestRuntime t)
    {
        t.Step();
        var r = new Recorder();
        t.Runtime.Ui.Draw(r);
        return r;
    }

    [Fact]
    public void Canvases_DrawBySortingOrder_ChildrenAfterParents_MaskClipsOnlyTheChildren()
    {
        using var t = new TestRuntime();
        // The front canvas is made first, so drawing in order of creation would put it behind and
        // fail the test.
        var front = UiKit.Canvas(t, sortingOrder: 3);
        var back = UiKit.Canvas(t, sortingOrder: 1);
        UiKit.Rect(front, "Front", new Vector2(10, 10)).Add<Image>().Color = Color.Red;
        var panel = UiKit.Rect(back, "Panel", new Vector2(100, 60));
        panel.Add<Image>().Color = Color.Green;
        panel.Add<RectMask>();
        UiKit.Rect(panel, "Inside", new Vector2(500, 500)).Add<Image>().Color = Color.Blue;

        var r = Draw(t);

        // The panel's own quad comes before its clip, since a mask does not cut its owner. The
        // clip is the panel's rectangle, 270 - 50 and 480 - 30 with size 100 by 60, and it is
        // lifted before the next canvas draws.
        Assert.Equal(["quad", "clip 220,450,100,60", "quad", "unclip", "quad"], r.Ops);
        Assert.Equal([Color.Green, Color.Blue, Color.Red], r.Quads.Select(q => q.Color));

        front.Enabled = false;
        Assert.Equal([Color.Green, Color.Blue], Draw(t).Quads.Select(q => q.Color));
    }

    [Fact]
    public void CanvasOrder_FollowsChangesOfSortingOrderEnableFlagAndNesting()
    {
        using var t = new TestRuntime();
        var red = UiKit.Canvas(t, sortingOrder: 1, name: "Red");
        var green = UiKit.Canvas(t, sortingOrder: 2, name: "Green");
        var blue = UiKit.Canvas(t, sortingOrder: 2, name: "Blue");
        UiKit.Rect(red, "R", new Vector2(10, 10)).Add<Image>().Color = Color.Red;
        UiKit.Rect(green, "G", new Vector2(10, 10)).Add<Image>().Color = Color.Green;
        UiKit.Rect(blue, "B", new Vector2(10, 10)).Add<Image>().Color = Color.Blue;
        // Every call draws a fresh frame; one coloured quad per canvas makes the colours read as
        // the canvas order.
        List<Color> Order() => [.. Draw(t).Quads.Select(q => q.Color)];

        // Equal orders keep the order the canvases were enabled in.
        Assert.Equal([Color.Red, Color.Green, Color.Blue], Order());
        // Red moves from 1 to 5 and passes the two canvases at 2; Green then moves to 9 and passes
        // both others. Each change has to reorder canvases that were already sorted.
        red.SortingOrder = 5;
        Assert.Equal([Color.Green, Color.Blue, Color.Red], Order());
        green.SortingOrder = 9;
        Assert.Equal([Color.Blue, Color.Red, Color.Green], Order());
        Assert.Equal([blue, red, green], t.Runtime.Ui.RootCanvasesInDrawOrder());

        // Enabled again, a canvas of equal order goes after the others.
        blue.SortingOrder = 5;
        red.Enabled = false;
        Assert.Equal([Color.Blue, Color.Green], Order());
        red.Enabled = true;
        Assert.Equal([Color.Blue, Color.Red, Color.Green], Order());

        // A canvas moved under another one draws as part of it, not as a root.
        blue.Transform.SetParent(green.Transform, false);
        Assert.Equal([red, green], t.Runtime.Ui.RootCanvasesInDrawOrder());
        Assert.Equal([Color.Red, Color.Green, Color.Blue], Order());
    }

    [Fact]
    public void CanvasGroups_MultiplyAlpha_AndHiddenOnesDrawNothing()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var outer = UiKit.Rect(canvas, "Outer", new Vector2(100, 100));
        // Group alphas multiply down the tree and with the image's own: 0.5 * 0.5 * 0.8 = 0.2. The
        // outer group has no image, and a group at zero gives no quad at all, not a transparent
        // one, so a single quad remains.
        outer.Add<CanvasGroup>().Alpha = 0.5f;
        var inner = UiKit.Rect(outer, "Inner", new Vector2(50, 50));
        inner.Add<CanvasGroup>().Alpha = 0.5f;
        inner.Add<Image>().Color = new Color(1, 1, 1, 0.8f);
        var hidden = UiKit.Rect(canvas, "Hidden", new Vector2(50, 50));
        hidden.Add<CanvasGroup>().Alpha = 0f;
        hidden.Add<Image>();

        var r = Draw(t);

        Assert.Single(r.Quads);
        Assert.Equal(0.2f, r.Quads[0].Color.A, 4);
    }

    [Fact]
    public void RotatedImage_DrawsARotatedQuad_WithItsSpritesCoordinates()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var texture = new Texture2D("atlas", 200, 100);
        var rt = UiKit.Rect(canvas, "Icon", new Vector2(100, 50));
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var image = rt.Add<Image>();
        // The sprite is the right half of the atlas in X and the first half of its rows in Y, so U
        // runs from 0.5 to 1 and V from 0 to 0.5.
        image.Sprite = new Sprite("icon", texture, new Rect(100, 0, 100, 50));

        var q = Draw(t).Quads.Single();

        Assert.Same(texture, q.Texture);
        // Corners run from bottom left to bottom right to top right in the image's own space.
        // Bottom left (-50, -25), turned a quarter counterclockwise, is (25, -50), which lands at
        // (295, 430).
        AssertNear(new Vector2(295, 430), q.Corners[0]);
        AssertNear(new Vector2(295, 530), q.Corners[1]);
        AssertNear(new Vector2(245, 530), q.Corners[2]);
        // V grows downward in the texture, so the bottom left corner has the larger V of 0.5 and
        // the top right corner has 0.
        Assert.Equal(new Vector2(0.5f, 0.5f), q.Uvs[0]);
        Assert.Equal(new Vector2(1f, 0f), q.Uvs[2]);
    }

    [Fact]
    public void SlicedImage_KeepsItsBorders_AndCanSkipItsMiddle()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var image = UiKit.Rect(canvas, "Panel", new Vector2(300, 100)).Add<Image>();
        image.Sprite = new Sprite("panel", new Texture2D("panel", 64, 64));
        image.Type = Image.ImageType.Sliced;
        // A border of 16 in a 64 pixel texture is a quarter of the coordinates but stays 16 units
        // on screen, however far the panel is stretched. The first quad is the bottom left corner,
        // with V from 1 up to 0.75.
        image.Border = new Vector4(16, 16, 16, 16);

        var quads = Draw(t).Quads;
        Assert.Equal(9, quads.Count);
        var corner = quads[0];
        Assert.Equal(16f, corner.Corners[1].X - corner.Corners[0].X, 3);
        Assert.Equal(16f, corner.Corners[3].Y - corner.Corners[0].Y, 3);
        Assert.Equal(new Vector2(0f, 1f), corner.Uvs[0]);
        Assert.Equal(new Vector2(0.25f, 0.75f), corner.Uvs[2]);

        // The three by three grid loses only its middle cell, so nine quads become eight.
        image.FillCenter = false;
        Assert.Equal(8, Draw(t).Quads.Count);
    }

    /// <summary>
    /// Each row gives method, origin, amount and the expected share of the area. Opposite or
    /// shifted origins must change where the fill lies but not how much it covers, and an amount of
    /// 1 must close the full circle without a gap.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 0.25f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.25f, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 2, 0.75f, 0.75f)]
    [InlineData(Image.FillMethod.Radial180, 0, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 3, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0, 1f, 1f)]
    public void FilledImage_CoversItsShareOfTheRectangle(Image.FillMethod method, int origin, float amount, float share)
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var image = UiKit.Rect(canvas, "Fill", new Vector2(100, 100)).Add<Image>();
        image.Type = Image.ImageType.Filled;
        image.Method = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        // A radial fill may be split into several pieces, so their areas are added up. Pieces that
        // overlapped would count twice and push the sum over the share. Precision 0 compares to
        // the whole unit out of 10000.
        var area = Draw(t).Quads.Sum(q => Area(q.Corners));

        Assert.Equal(share * 100 * 100, area, 0);
    }

    [Fact]
    public void Radial360_FromTheBottomClockwise_FillsTheLeftHalfFirst()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var image = UiKit.Rect(canvas, "Fill", new Vector2(100, 100)).Add<Image>();
        // Method, origin and direction are left at their defaults, which this test thereby pins
        // down. Going clockwise from the bottom, the fill first sweeps the left side, so no corner
        // may lie right of the centre at X 270.
        image.Type = Image.ImageType.Filled;
        image.FillAmount = 0.5f;

        var quads = Draw(t).Quads;

        Assert.All(quads.SelectMany(q => q.Corners), p => Assert.True(p.X <= 270.01f, $"point {p}"));
    }

    [Fact]
    public void Text_DrawsItsGlyphsInOrder_WithMarkupColours_AndOutlinesBehind()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var text = UiKit.Rect(canvas, "Title", new Vector2(400, 100)).Add<UiText>();
        // Tags and the space produce no glyphs, so three characters are drawn. The outline adds
        // four copies of each behind the text: 3 * 4 = 12 black glyphs first, then 3 real ones, 15
        // in all.
        text.Text = "Да <color=#FF0000>∞</color>";
        text.Color = Color.White;
        var outline = text.GameObject.AddComponent<Outline>();
        outline.EffectColor = Color.Black;

        var r = Draw(t);

        Assert.Equal(15, r.Glyphs.Count);
        Assert.Equal(["Д", "а", "∞"], r.Glyphs.TakeLast(3).Select(g => char.ConvertFromUtf32(g.Codepoint)));
        Assert.All(r.Glyphs.Take(12), g => Assert.Equal(Color.Black, g.Color));
        Assert.Equal(Color.Red, r.Glyphs[^1].Color);
        Assert.Equal(Color.White, r.Glyphs[^2].Color);
        // The space draws nothing but still takes up width, so the last glyph starts to the right
        // of where the one before it ends.
        Assert.True(r.Glyphs[^1].Corners[0].X > r.Glyphs[^2].Corners[1].X);
    }

    [Fact]
    public void Underline_IsDrawnUnderItsCharacters_InTheirColour()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var text = UiKit.Rect(canvas, "Terms", new Vector2(400, 100)).Add<UiText>();
        text.FontSize = 38;
        // The colour tag lies inside the underline tag, so the bar must take the colour of the
        // characters and not that of the component. The last letter stands outside both and must
        // not lengthen the set that is measured.
        text.Text = "<u><link=\"terms \"><color=#61ACCB>Условия</color></link></u> и";

        var r = Draw(t);

        var bar = Assert.Single(r.Quads);
        Assert.Equal(Color.TryParseHex("#61ACCB", out var blue) ? blue : default, bar.Color);
        // The underlined word has seven letters. The bar has to reach from the left edge of the
        // first to the right edge of the seventh, and its top may rise at most 6 units above the
        // lowest glyph bottom.
        var glyphs = r.Glyphs.Take(7).ToList();
        Assert.True(bar.Corners[0].X <= glyphs[0].Corners[0].X + 0.01f);
        Assert.True(bar.Corners[1].X >= glyphs[^1].Corners[1].X - 0.01f);
        Assert.True(bar.Corners[2].Y <= glyphs.Min(g => g.Corners[0].Y) + 6f);
    }

    [Fact]
    public void FocusedInputField_DrawsACaret_ThatBlinksOnRealTime()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        // The field gets no image, so the caret is the only quad that can appear and counting
        // quads tells whether it is visible.
        var rt = UiKit.Rect(canvas, "Field", new Vector2(300, 60));
        var label = UiKit.Rect(rt, "Text", new Vector2(300, 60)).Add<UiText>();
        var field = rt.Add<InputField>();
        field.TextComponent = label;
        field.Text = "ab";
        field.ActivateInputField();
        t.Runtime.Clock.TimeScale = 0f;

        var shown = Draw(t).Quads.Count;
        // Game time is stopped, so only the 0.7 seconds of real time can bring the caret to its
        // hidden phase.
        t.Advance(0.7, realTime: true);
        var hidden = Draw(t).Quads.Count;

        Assert.Equal(1, shown);
        Assert.Equal(0, hidden);
    }

    /// <summary>
    /// Shoelace formula: cross products of neighbouring corners, wrapping from the last to the
    /// first, give twice the signed area. The absolute value makes it work for either winding, and
    /// a repeated corner adds nothing, so a triangle passed as four points is measured correctly.
    /// </summary>
    private static float Area(Vector2[] c)
    {
        var a = 0f;
        for (var i = 0; i < c.Length; i++)
        {
            var p = c[i];
            var q = c[(i + 1) % c.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(a) / 2f;
    }

    /// <summary>
    /// Rotation goes through sine and cosine, so corners are compared to two decimals and not
    /// exactly.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }
}
