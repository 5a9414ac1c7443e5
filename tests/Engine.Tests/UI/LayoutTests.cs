/*
 * Checks how layout groups, size fitters and text place and size rectangles, and when a layout
 * pass runs at all. The placement tests build a small tree, mostly with Child, step a frame or
 * force a rebuild, and compare rectangles that FromTopLeft converts to y-down coordinates. Other
 * tests count passes: Bar puts a CountingLayout beside a row group, so a test can tell which row
 * was laid out again after a move, a resize or a change of children. Changes take effect in the
 * next step unless a rebuild is forced.
 */
using System.Numerics;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The expected array holds x, y, width and height for each child in turn. Padding leaves 270
    /// by 530 of the 300 by 600 group, and the children with their gaps need 50 + 5 + 80 + 5 + 20 =
    /// 160. Centring therefore starts at 30 + (530 - 160) / 2 = 215 and lower alignment at 30 + 370
    /// = 400. With forced height the spare 370 is split in three, so the first child grows to 50 +
    /// 123.333.
    /// </summary>
    [Theory]
    [InlineData(true, false, TextAnchor.UpperLeft, new float[] { 10, 30, 270, 50, 10, 85, 270, 80, 10, 170, 270, 20 })]
    [InlineData(false, false, TextAnchor.MiddleCenter, new float[] { 95, 215, 100, 50, 95, 270, 100, 80, 95, 355, 100, 20 })]
    [InlineData(false, false, TextAnchor.LowerRight, new float[] { 180, 400, 100, 50, 180, 455, 100, 80, 180, 540, 100, 20 })]
    [InlineData(true, true, TextAnchor.UpperLeft, new float[] { 10, 30, 270, 173.333f, 10, 208.333f, 270, 203.333f, 10, 416.667f, 270, 143.333f })]
    public void VerticalGroup_PlacesChildren_WithPaddingAndSpacing(bool expandWidth, bool expandHeight, TextAnchor alignment, float[] expected)
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var group = UiKit.Rect(canvas, "Group", new Vector2(300, 600));
        var layout = group.Add<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(10, 20, 30, 40);
        layout.Spacing = 5;
        layout.ChildAlignment = alignment;
        layout.ChildForceExpandWidth = expandWidth;
        layout.ChildForceExpandHeight = expandHeight;
        var children = new[] { 50f, 80f, 20f }.Select((h, i) => Child(group, "C" + i, 100, h)).ToArray();
        t.Step();

        for (var i = 0; i < children.Length; i++)
            AnchoringTests.AssertRect(new Rect(expected[i * 4], expected[i * 4 + 1], expected[i * 4 + 2], expected[i * 4 + 3]), FromTopLeft(children[i]));
        // The preferred size is content plus padding, 160 + 70 high and 100 + 30 wide, and does
        // not depend on alignment or expansion.
        Assert.Equal(230f, layout.PreferredHeight, 3);
        Assert.Equal(130f, layout.PreferredWidth, 3);
    }

    [Fact]
    public void VerticalGroup_WithFitter_GrowsToItsChildren_AndSkipsIgnoredAndInactiveOnes()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var group = UiKit.Rect(canvas, "Group", new Vector2(300, 10), pivot: new Vector2(0.5f, 1f));
        var layout = group.Add<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildForceExpandHeight = false;
        group.Add<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Child(group, "A", 100, 40);
        Child(group, "B", 100, 60).GameObject.SetActive(false);
        var floating = Child(group, "Floating", 100, 500);
        floating.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        // A position the group would not choose, so it shows if the group moves this child after
        // all.
        floating.AnchoredPosition = new Vector2(7, 7);
        Child(group, "C", 100, 30);
        t.Step();

        // Only A and C count: 40 + 10 + 30 = 80. The inactive and the ignored child add neither
        // height nor a gap.
        Assert.Equal(80f, group.Size.Y, 3);
        Assert.Equal(new Vector2(7, 7), floating.AnchoredPosition);
    }

    [Fact]
    public void ForceRebuild_AppliesSizesAtOnce_WithoutAFrame()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var group = UiKit.Rect(canvas, "Group", new Vector2(300, 10));
        group.Add<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        group.Add<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var child = Child(group, "A", 100, 40);
        Child(group, "B", 100, 60);

        // No step runs in this test, so the sizes below come from this call alone: the group grows
        // from 10 to 40 + 60, and the child is widened from 100 to the group's 300.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        Assert.Equal(100f, group.Size.Y, 3);
        AnchoringTests.AssertRect(new Rect(0, 0, 300, 40), FromTopLeft(child));
    }

    [Fact]
    public void Grid_OfThreePerRow_FillsRowsFromTheStartCorner()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var rt = UiKit.Rect(canvas, "Grid", new Vector2(400, 10), pivot: new Vector2(0.5f, 1f));
        var grid = rt.Add<GridLayoutGroup>();
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new RectOffset(5, 0, 7, 0);
        rt.Add<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => UiKit.Rect(rt, "Cell" + i, new Vector2(1, 1))).ToArray();
        t.Step();

        // Seven cells in rows of three need three rows. The sum takes three pitches of 50 + 5 and
        // removes the gap after the last row, which with the top padding of 7 gives 167.
        Assert.Equal(7f + 3 * 55 - 5, rt.Size.Y, 3);
        // The column is i % 3 and the row i / 3, so cell 4 lies at x 5 + 110 = 115 and y 7 + 55 =
        // 62. The cells were made 1 by 1, so 100 by 50 shows that the grid sets their size.
        for (var i = 0; i < cells.Length; i++)
            AnchoringTests.AssertRect(new Rect(5 + 110 * (i % 3), 7 + 55 * (i / 3), 100, 50), FromTopLeft(cells[i]));

        // Starting at the right mirrors the columns inside the three-column block, not across the
        // full width of 400: the first cell moves to 5 + 2 * 110 = 225 and the third to 5. The
        // single cell of the last row starts at the right too.
        grid.StartCorner = GridLayoutGroup.Corner.UpperRight;
        t.Step();
        Assert.Equal(5f + 220, FromTopLeft(cells[0]).X, 3);
        Assert.Equal(5f, FromTopLeft(cells[2]).X, 3);
        Assert.Equal(5f + 220, FromTopLeft(cells[6]).X, 3);
    }

    [Fact]
    public void ReverseArrangement_LaysChildrenOutLastFirst()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var row = UiKit.Rect(canvas, "Row", new Vector2(300, 50));
        var layout = row.Add<HorizontalLayoutGroup>();
        layout.ChildForceExpandWidth = false;
        layout.ReverseArrangement = true;
        var a = Child(row, "A", 50, 50);
        var b = Child(row, "B", 60, 50);
        var c = Child(row, "C", 70, 50);
        t.Step();

        // C comes first at 0, B follows at 70 and A at 70 + 60 = 130.
        Assert.Equal(new[] { 130f, 70f, 0f }, new[] { a, b, c }.Select(x => MathF.Round(FromTopLeft(x).X, 3)));
    }

    [Fact]
    public void CollectChildrenHook_LetsAGroupReverseItsChildren()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var rt = UiKit.Rect(canvas, "Grid", new Vector2(330, 200));
        var grid = rt.Add<ReversedGrid>();
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.CellSize = new Vector2(100, 100);
        var cells = Enumerable.Range(0, 4).Select(i => UiKit.Rect(rt, "Cell" + i, Vector2.One)).ToArray();
        t.Step();

        // The fourth cell takes the first slot and the first cell the fourth, which with three per
        // row is the start of the second row.
        AnchoringTests.AssertRect(new Rect(0, 0, 100, 100), FromTopLeft(cells[3]));
        AnchoringTests.AssertRect(new Rect(0, 100, 100, 100), FromTopLeft(cells[0]));
    }

    /// <summary>
    /// At 400 both get their preferred 100 and the spare 200 is split 1 to 3, giving 150 and 250.
    /// At 150 the row lies halfway between the minimum total of 100 and the preferred total of 200,
    /// so each child gets 75. At 80 not even the minimums fit, and both keep 50 and overflow the
    /// row.
    /// </summary>
    [Theory]
    [InlineData(400f, 150f, 250f)]
    [InlineData(150f, 75f, 75f)]
    [InlineData(80f, 50f, 50f)]
    public void HorizontalGroup_SharesRoom_ByMinPreferredAndFlexibleSizes(float width, float first, float second)
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var row = UiKit.Rect(canvas, "Row", new Vector2(width, 50));
        var layout = row.Add<HorizontalLayoutGroup>();
        layout.ChildForceExpandWidth = false;
        var a = Child(row, "A", 100, 50, min: 50, flexible: 1);
        var b = Child(row, "B", 100, 50, min: 50, flexible: 3);
        t.Step();

        Assert.Equal(first, a.Size.X, 3);
        Assert.Equal(second, b.Size.X, 3);
    }

    [Fact]
    public void Text_OffersItsWrappedHeight_ToAFitter()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var group = UiKit.Rect(canvas, "Column", new Vector2(200, 10));
        group.Add<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        group.Add<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var text = UiKit.Rect(group, "Text", new Vector2(10, 10)).Add<UiText>();
        text.FontSize = 30;
        text.Text = "Short";
        t.Step();
        var oneLine = group.Size.Y;
        Assert.Equal(t.Runtime.Ui.TextMetrics.LineHeight * 30f, oneLine, 2);

        text.Text = "A much longer line that has to wrap inside two hundred units";
        t.Step();
        // The long line must take at least three lines, with a little slack for rounding. The
        // preferred width still measures the text without wrapping, so it exceeds the 200 of the
        // group.
        Assert.True(group.Size.Y >= oneLine * 3 - 0.01f, $"height {group.Size.Y}");
        Assert.True(text.PreferredWidth > 200f);
    }

    /// <summary>
    /// A positive expected value is the exact size to be shown. Zero marks the cases where the text
    /// must shrink to some size from the floor of 30 up to 57, one below the full size.
    /// </summary>
    [Theory]
    [InlineData("Heavy Landing", 58f)]
    [InlineData("Тяжёлое приземление", 0f)]
    [InlineData("Приземление", 0f)]
    [InlineData("Сверхдлинноесловокотороенеуместится", 30f)]
    public void BestFit_ShrinksTheText_UntilNoWordBreaks_AndItFitsItsBox(string line, float expected)
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var text = UiKit.Rect(canvas, "Title", new Vector2(420, 150)).Add<UiText>();
        text.FontSize = 58f;
        text.FontStyle = FontStyle.Bold;
        text.Text = line;
        // Laid out before best fit is switched on, to prove below that the text really overflows
        // at 58.
        var plain = text.GetLayout();
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 30f;
        var layout = text.GetLayout();

        if (expected > 0f)
        {
            // Already fitting keeps its size; a word too long even at the floor stays at the floor.
            Assert.Equal(expected, text.ShownFontSize);
        }
        else
        {
            Assert.True(plain.BrokeWord || plain.Height > 150.5f, "the case overflows at full size");
            Assert.InRange(text.ShownFontSize, 30f, 57f);
            Assert.False(layout.BrokeWord);
            Assert.True(layout.Height <= 150.5f, $"height {layout.Height}");
            // Best fit must find the largest size that fits, so one unit more, laid out at a fixed
            // size, has to break a word or pass the height. The shown size is read before best fit
            // goes off, because after that it is simply FontSize.
            text.FontSize = text.ShownFontSize + 1f;
            text.ResizeTextForBestFit = false;
            var larger = text.GetLayout();
            Assert.True(larger.BrokeWord || larger.Height > 150.5f, "one size up no longer fits");
        }
        text.ResizeTextForBestFit = false;
        text.FontSize = 58f;
        Assert.Equal(58f, text.ShownFontSize);
    }

    private sealed class ReversedGrid : GridLayoutGroup
    {
        /// <summary>
        /// Reverses the collected list in place. The grid fills its slots in list order, while the
        /// order of the siblings in the tree stays as it was.
        /// </summary>
        protected override void CollectChildren(List<RectTransform> children) => children.Reverse();
    }

    [Fact]
    public void Layout_RunAgainEveryFrame_AllocatesNothingOnceWarm()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var group = UiKit.Rect(canvas, "Group", new Vector2(300, 600));
        group.Add<VerticalLayoutGroup>();
        for (var i = 0; i < 40; i++)
            Child(group, "C" + i, 100, 10);
        // Warm-up frames, so that allocations made only once at the start are not measured.
        t.Step(3);

        var allocated = long.MaxValue;
        var runs = t.Runtime.Ui.LayoutRuns;
        // Keeps the lowest of up to three bursts and stops at the first that allocates nothing. A
        // stray allocation in one burst is forgiven, while one made on each frame shows up in all
        // three.
        for (var burst = 0; burst < 3 && allocated > 0; burst++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The width runs 301, 300, 301 and so on. Sixty frames end at 300, so the next burst
            // also begins with a real change.
            for (var frame = 0; frame < 60; frame++)
            {
                // A resize each frame (a bar losing health) lays the group out again.
                group.SizeDelta = new Vector2(300 + (frame + 1) % 2, 600);
                t.Step();
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        // Without this count the test would also pass if the layout had stopped running, since
        // skipped work allocates nothing.
        Assert.True(t.Runtime.Ui.LayoutRuns - runs >= 60, $"{t.Runtime.Ui.LayoutRuns - runs} layouts");
        // Laid out all the same: forty children share the height.
        Assert.Equal(15f, group.Transform.GetChild(39).GameObject.GetComponent<RectTransform>()!.Size.Y, 3);
    }

    [Fact]
    public void MovedBar_IsNotLaidOutAgain_WhileAResizedOne_IsLaidOutAlone()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var (bar, barLayout) = Bar(canvas, "Bar");
        var (other, otherLayout) = Bar(canvas, "Other");
        t.Step(2);
        // Taken after two frames, when both rows have settled, so later differences come from the
        // changes made below.
        var runs = (barLayout.Runs, otherLayout.Runs);

        for (var frame = 0; frame < 10; frame++)
        {
            bar.AnchoredPosition = new Vector2(40 + frame * 7, 300 - frame);
            t.Step();
        }

        Assert.Equal(runs, (barLayout.Runs, otherLayout.Runs));
        var corner = canvas.GetComponent<RectTransform>()!.Rect.Min;
        // The last frame has index 9, which gives 40 + 63 = 103 and 300 - 9 = 291. The bar is
        // anchored to the canvas's lower-left corner, so that corner is added to reach its local
        // position.
        Assert.Equal(new Vector3(corner.X + 103, corner.Y + 291, 0), bar.Transform.LocalPosition);
        // The row is stretched over its bar, so the new width reaches it and its three marks must
        // share 150. The other bar is untouched and its marks stay at 100.
        bar.SizeDelta = new Vector2(150, 20);
        t.Step();
        Assert.Equal((runs.Item1 + 1, runs.Item2), (barLayout.Runs, otherLayout.Runs));
        // The marks share the new width.
        Assert.Equal(50f, bar.Transform.GetChild(0).GetChild(2).GameObject.GetComponent<RectTransform>()!.Size.X, 3);
        Assert.Equal(100f, other.Transform.GetChild(0).GetChild(2).GameObject.GetComponent<RectTransform>()!.Size.X, 3);
    }

    [Fact]
    public void ChildrenThatComeGoOrTurnOff_LayTheirGroupsOutAgain()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var (left, _) = Bar(canvas, "Left");
        var (right, _) = Bar(canvas, "Right");
        var leftMarks = left.Transform.GetChild(0);
        var rightMarks = right.Transform.GetChild(0);
        t.Step();

        leftMarks.GetChild(0).GameObject.SetActive(false);
        t.Step();
        // Two active marks now share the 300 that three shared before.
        Assert.Equal(150f, Width(leftMarks.GetChild(1)), 3);

        // Moved across: the group it left and the one it joined both share their width again.
        leftMarks.GetChild(1).SetParent(rightMarks, false);
        t.Step();
        // The switched-off mark still holds index 0, so index 1 is the only active mark left and
        // takes the full 300. On the right the newcomer is last of four, each 300 / 4 = 75 wide.
        Assert.Equal(300f, Width(leftMarks.GetChild(1)), 3);
        Assert.Equal(75f, Width(rightMarks.GetChild(3)), 3);

        // A child pushed away by hand is put back in its row.
        var first = rightMarks.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        var place = first.Transform.LocalPosition;
        first.AnchoredPosition = new Vector2(999, 999);
        t.Step();
        Assert.Equal(place, first.Transform.LocalPosition);
    }

    /// <summary>
    /// Changes to a row's children that leave the bar's own size alone, so the layout must react to
    /// the children and not to a resize.
    /// </summary>
    public enum ShapeChange
    {
        TurnedOn,
        Reordered,
        Destroyed,
        Added,
    }

    [Theory]
    [InlineData(ShapeChange.TurnedOn, new[] { "Mark0", "Mark1", "Mark2", "Mark3" })]
    [InlineData(ShapeChange.Reordered, new[] { "Mark2", "Mark0", "Mark1" })]
    [InlineData(ShapeChange.Destroyed, new[] { "Mark0", "Mark2" })]
    [InlineData(ShapeChange.Added, new[] { "Mark0", "Mark1", "Mark2", "New" })]
    public void ShapeChangedAfterInput_UnderAQuietCanvas_IsLaidOutBeforeThatFrameIsDrawn(ShapeChange change, string[] row)
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var (bar, layout) = Bar(canvas, "Bar");
        var marks = bar.Transform.GetChild(0);
        // Starts as a switched-off fourth sibling. Turning it on is one case, and in the others it
        // must get no share: "New" joins three active marks and the four get 75 each.
        var off = Child(marks.GameObject.GetComponent<RectTransform>()!, "Mark3", 10, 10, flexible: 1f);
        off.GameObject.SetActive(false);
        t.Step(3);
        var runs = layout.Runs;
        t.Step(3);
        // Three more frames without a change add no pass, so the one counted after the change is
        // due to the change alone.
        Assert.Equal(runs, layout.Runs);

        // After the pass that follows input: only the pass before drawing can still lay it out.
        var once = true;
        t.Runtime.AddSystem(FramePhase.AfterLateUpdate, () =>
        {
            if (!once)
                return;
            once = false;
            switch (change)
            {
                case ShapeChange.TurnedOn:
                    off.GameObject.SetActive(true);
                    break;
                case ShapeChange.Reordered:
                    marks.GetChild(2).SetAsFirstSibling();
                    break;
                case ShapeChange.Destroyed:
                    marks.GetChild(1).GameObject.DestroyImmediate();
                    break;
                case ShapeChange.Added:
                    Child(marks.GameObject.GetComponent<RectTransform>()!, "New", 10, 10, flexible: 1f);
                    break;
            }
        });
        t.Step();

        // Exactly one more pass within the same step: the change is picked up before the frame
        // ends and is not laid out twice.
        Assert.Equal(runs + 1, layout.Runs);
        // Sorts by the actual x position and not by sibling index, so the check is on where the
        // layout put the marks. Inactive and destroyed children have no place in the row and are
        // filtered out first.
        var placed = Enumerable.Range(0, marks.ChildCount).Select(marks.GetChild)
            .Where(c => c.GameObject.ActiveSelf && !c.GameObject.IsDestroyed)
            .OrderBy(c => c.LocalPosition.X).Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(row, placed);
        foreach (var mark in placed)
            Assert.Equal(300f / row.Length, Width(marks.Find(mark)!), 3);
    }

    private static float Width(Transform t) => t.GameObject.GetComponent<RectTransform>()!.Size.X;

    /// <summary>A bar of 300 by 20 holding a row of three marks that share its width, with a counter of its layouts.</summary>
    private static (RectTransform Bar, CountingLayout Layout) Bar(Component parent, string name)
    {
        var bar = UiKit.Rect(parent, name, new Vector2(300, 20), anchor: Vector2.Zero);
        var marks = UiKit.Rect(bar, "Marks", Vector2.Zero);
        // Stretching ties the row to the bar's size: resizing the bar resizes the row, while
        // moving the bar leaves the row's size as it was.
        marks.StretchToParent();
        var row = marks.Add<HorizontalLayoutGroup>();
        row.ChildControlWidth = true;
        row.ChildForceExpandWidth = true;
        for (var i = 0; i < 3; i++)
            Child(marks, "Mark" + i, 10, 10, flexible: 1f);
        // The counter sits on the same object as the row group, so it is called along with that
        // group's layout.
        return (bar, marks.Add<CountingLayout>());
    }

    private sealed class CountingLayout : Component, ILayoutController
    {
        public int Runs { get; private set; }

        /// <summary>
        /// Counts the horizontal call only, so a full pass of both axes adds one and not two.
        /// </summary>
        public void SetLayoutHorizontal() => Runs++;

        public void SetLayoutVertical()
        {
        }
    }

    /// <summary>
    /// Gives the size both to the rectangle and to the layout element as its preferred size, which
    /// is what the groups work from. The -1 defaults for min and flexible add nothing to the
    /// expected sizes in tests that leave them out.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float width, float height, float min = -1f, float flexible = -1f)
    {
        var rt = UiKit.Rect(parent, name, new Vector2(width, height));
        var e = rt.Add<LayoutElement>();
        e.PreferredWidth = width;
        e.PreferredHeight = height;
        e.MinWidth = min;
        e.FlexibleWidth = flexible;
        return rt;
    }

    /// <summary>A child's rectangle measured from its parent's top-left corner, y down.</summary>
    private static Rect FromTopLeft(RectTransform child)
    {
        // The child's position is that of its pivot, so its rectangle's offset is added before
        // measuring from the parent's edges. With centred pivots, a 270 by 50 child at (-5, 245)
        // in a 300 by 600 parent gives x -5 - 135 + 150 = 10 and y 300 - (245 + 25) = 30. Scale
        // and rotation are left out, so it holds only for children without them.
        var parent = child.ParentRect!.Rect;
        var local = child.Transform.LocalPosition;
        var r = child.Rect;
        return new Rect(local.X + r.X - parent.X, parent.YMax - (local.Y + r.YMax), r.Width, r.Height);
    }
}
