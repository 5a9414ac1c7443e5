/*
 * Checks the rich text parser and the link areas that a layout builds from its result. Parsing
 * gives the plain text without its tags, one style for each plain character and a list of links,
 * so the tests look styles up by position in the plain string. Markup that is not recognised stays
 * in the text as typed. The link tests go from parsed ranges to boxes in a layout, and from there
 * to finding the link under a screen point.
 */
using System.Numerics;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.UI;

public class RichTextTests
{
    [Fact]
    public void NestedTags_CombineTheirStyles_AndCloseInnerFirst()
    {
        var p = RichTextParser.Parse("a<b>b<i>c<color=#FF0000>d<size=20>e</size>f</color></i>g</b><u>h</u>", 10f);

        Assert.Equal("abcdefgh", p.Plain);
        // The values are colour, bold, italic, underline, size and link index. A null colour means
        // that no tag set one, -1 that no link covers the character, and 10 is the base size given
        // to Parse.
        Assert.Equal(new TextStyle(null, false, false, false, 10f, -1), p.Styles[0]);
        Assert.Equal(new TextStyle(null, true, false, false, 10f, -1), p.Styles[1]);
        Assert.Equal(new TextStyle(null, true, true, false, 10f, -1), p.Styles[2]);
        Assert.Equal(new TextStyle(Color.Red, true, true, false, 10f, -1), p.Styles[3]);
        Assert.Equal(new TextStyle(Color.Red, true, true, false, 20f, -1), p.Styles[4]);
        // Closing the size tag brings back 10 but keeps red, bold and italic, because only the
        // innermost tag has ended.
        Assert.Equal(new TextStyle(Color.Red, true, true, false, 10f, -1), p.Styles[5]);
        Assert.Equal(new TextStyle(null, true, false, false, 10f, -1), p.Styles[6]);
        Assert.Equal(new TextStyle(null, false, false, true, 10f, -1), p.Styles[7]);
    }

    [Fact]
    public void NestedColours_AndSizes_RestoreTheOuterOne()
    {
        // A percentage applies to the enclosing size and not to the base: 200% of 12 is 24, and
        // 50% inside that is 12, where half the base would be 6. The last two of eight hex digits
        // are the alpha, here 80, or 128 of 255.
        var p = RichTextParser.Parse("<color=#00FF00>a<color=#0000FF80>b</color>c</color><size=200%>d<size=50%>e</size></size>", 12f);

        Assert.Equal(Color.Green, p.Styles[0].Color);
        Assert.Equal(new Color(0, 0, 1, 128 / 255f), p.Styles[1].Color);
        Assert.Equal(Color.Green, p.Styles[2].Color);
        Assert.Equal(24f, p.Styles[3].Size);
        Assert.Equal(12f, p.Styles[4].Size);
    }

    /// <summary>
    /// A tag that is not accepted stays visible together with its closing tag, as with a colour
    /// name, a two-digit colour or a value on a bold tag. A closing tag with nothing open is text
    /// as well. An accepted tag may be left unclosed and may be written in capitals, and is then
    /// removed as usual.
    /// </summary>
    [Theory]
    [InlineData("<foo>bar</foo>", "<foo>bar</foo>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("</b>x", "</b>x")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>")]
    [InlineData("<color=#12>x</color>", "<color=#12>x</color>")]
    [InlineData("<size=big>x", "<size=big>x")]
    [InlineData("<b=1>x", "<b=1>x")]
    [InlineData("<link=\"open>x", "<link=\"open>x")]
    [InlineData("<b>unclosed", "unclosed")]
    [InlineData("2 <3 and <i>5</i>", "2 <3 and 5")]
    [InlineData("<B>caps</B>", "caps")]
    public void UnknownOrBrokenTags_AreShownAsText(string source, string shown)
    {
        Assert.Equal(shown, RichTextParser.StripTags(source));
    }

    [Fact]
    public void Markup_IsShownAsText_WhenRichTextIsOff()
    {
        Assert.Equal("<b>x</b>", RichTextParser.Parse("<b>x</b>", 10f, rich: false).Plain);
    }

    [Fact]
    public void Links_KeepTheirIdVerbatim_AndCoverTheirCharacters()
    {
        var p = RichTextParser.Parse("Read <link=\"https://example.org/terms-of-use \"><color=#61ACCB>terms</color></link> and <link=pp>privacy</link>.", 10f);

        Assert.Equal("Read terms and privacy.", p.Plain);
        // A link holds its id, start and length in the plain text: "Read " puts the first at 5,
        // and "terms" and " and " put the second at 15. The id keeps its trailing space.
        Assert.Equal(new TextLink("https://example.org/terms-of-use ", 5, 5), p.Links[0]);
        Assert.Equal(new TextLink("pp", 15, 7), p.Links[1]);
        // Index 7 lies inside "terms" and refers to the first link even though a colour tag is
        // nested in it. Index 11 is in the words between the links and has none.
        Assert.Equal(0, p.Styles[7].Link);
        Assert.Equal(-1, p.Styles[11].Link);
    }

    [Fact]
    public void LinkUnderAScreenPoint_IsFoundThroughTheCanvas()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t, referenceScaler: true);
        var text = UiKit.Rect(canvas, "Agreement", new Vector2(900, 400)).Add<UiText>();
        text.FontSize = 50;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Text = "Accept the <link=\"terms \">terms of use</link>\nand the <link=\"privacy \">privacy policy</link>";
        t.Step();
        var layout = text.GetLayout();
        // Single also demands that each link stays on one line, since a wrapped link would have
        // several boxes.
        var terms = layout.LinkBoxes.Single(b => b.Id == "terms ").Box;
        var privacy = layout.LinkBoxes.Single(b => b.Id == "privacy ").Box;

        // The y axis points up here, so the upper line has the larger y.
        Assert.True(terms.Y > privacy.YMax - 0.01f, "the first link is on the upper line");
        Assert.Equal("terms ", text.FindLinkAt(text.RectTransform.LocalToScreenPoint(terms.Center)));
        Assert.Equal("privacy ", text.FindLinkAt(text.RectTransform.LocalToScreenPoint(privacy.Center)));
        // A point left of the link but level with it finds nothing, so being on the same line is
        // not enough.
        Assert.Null(text.FindLinkAt(text.RectTransform.LocalToScreenPoint(new Vector2(terms.X - 60, terms.Center.Y))));
        Assert.Null(text.FindLinkAt(new Vector2(5, 5)));
    }

    [Fact]
    public void WrappedLink_HasAnAreaOnEachLine()
    {
        using var t = new TestRuntime();
        // The runtime is there only for its text metrics; the layout is built directly from the
        // parsed text, with no canvas or text component.
        var metrics = t.Runtime.Ui.TextMetrics;
        var parsed = RichTextParser.Parse("see <link=x>one two three four</link>", 20f);
        var layout = TextLayout.Build(parsed, new TextLayoutSettings(new Rect(0, 0, 120, 200), TextAnchor.UpperLeft, true, false), metrics);

        var boxes = layout.LinkBoxes.Where(b => b.Id == "x").ToList();
        // At size 20 the link's words do not fit one line of a box 120 wide, so the link must have
        // a box on more than one line, all with the same id.
        Assert.True(boxes.Count >= 2);
        Assert.True(layout.Lines.Count >= 2);
    }
}
