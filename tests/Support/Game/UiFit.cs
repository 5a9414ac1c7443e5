using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// Checks that the texts under a UI root fit: each text's laid-out lines stay inside its rectangle
/// and on the screen, no line break splits a word or a number, and nothing drawn later under the
/// same root lies over its glyphs. Works on the engine's own text layout, so it needs no pixels.
/// </summary>
internal static class UiFit
{
    // Canvas units a line may pass its rectangle by: the layout's own rounding slack.
    private const float Slack = 1f;

    // Share of a glyph's box another element may cover before the glyph counts as hidden.
    private const float CoverShare = 0.3f;

    /// <summary>Every fault found under <paramref name="root"/>, each naming <paramref name="owner"/> and the text.</summary>
    public static List<string> Problems(GameObject root, string owner, Screen screen)
    {
        var drawn = new List<Drawn>();
        Collect(root, 1f, null, drawn);
        var problems = new List<string>();
        var screenRect = new Rect(0, 0, screen.Width, screen.Height);
        for (var i = 0; i < drawn.Count; i++)
        {
            if (drawn[i].Graphic is not UiText text || string.IsNullOrWhiteSpace(text.Text))
                continue;
            var name = $"{owner}: \"{Shorten(text.Text)}\" in {text.GameObject.Name}";
            var layout = text.GetLayout();
            var rect = text.RectTransform.Rect;
            problems.AddRange(FitFaults(layout, rect).Select(f => $"{name}: {f}"));

            var glyphs = GlyphsOnScreen(text, layout, drawn[i].Clip);
            if (glyphs.Count == 0)
                continue;
            if (glyphs.Any(g => g.X < -Slack || g.Y < -Slack || g.XMax > screenRect.XMax + Slack || g.YMax > screenRect.YMax + Slack))
                problems.Add($"{name}: runs off the screen");
            for (var j = i + 1; j < drawn.Count; j++)
            {
                var over = drawn[j];
                if (!Visible(over))
                    continue;
                var box = Clip(over.Graphic.RectTransform.GetScreenRect(), over.Clip);
                if (box.Width <= 0f || box.Height <= 0f)
                    continue;
                // A picture that holds all of the text is a frame drawn round it (a rarity border), not a cover.
                if (over.Graphic is Image && glyphs.All(g => Area(Intersect(g, box)) >= Area(g) - 0.5f))
                    continue;
                if (glyphs.Any(g => Area(Intersect(g, box)) > CoverShare * Area(g)))
                {
                    problems.Add($"{name}: covered by {over.Graphic.GetType().Name} on {over.Graphic.GameObject.Name}");
                    break;
                }
            }
        }
        return problems;
    }

    /// <summary>The visible texts under <paramref name="root"/> whose glyphs a screen box lies over, as "text" in object.</summary>
    public static List<string> TextsUnder(GameObject root, Rect box, Func<UiText, bool>? include = null)
    {
        var drawn = new List<Drawn>();
        Collect(root, 1f, null, drawn);
        var covered = new List<string>();
        foreach (var d in drawn)
        {
            if (d.Graphic is not UiText text || !Visible(d) || include?.Invoke(text) == false)
                continue;
            if (GlyphsOnScreen(text, text.GetLayout(), d.Clip).Any(g => Area(Intersect(g, box)) > CoverShare * Area(g)))
                covered.Add($"\"{Shorten(text.Text)}\" in {text.GameObject.Name}");
        }
        return covered;
    }

    /// <summary>How the laid-out lines of a text leave its rectangle or split a word or number.</summary>
    public static IEnumerable<string> FitFaults(TextLayout layout, Rect rect)
    {
        if (layout.BrokeWord)
            yield return "a word is broken inside itself";
        var lines = layout.Lines;
        foreach (var line in lines)
        {
            if (line.Width <= 0f)
                continue;
            if (line.Left < rect.X - Slack || line.Left + line.Width > rect.XMax + Slack)
            {
                yield return $"a line {line.Width:0} wide leaves its rectangle {rect.Width:0} wide";
                break;
            }
        }
        var inked = layout.Glyphs;
        if (inked.Count > 0)
        {
            var top = inked.Max(g => g.Box.YMax);
            var bottom = inked.Min(g => g.Box.Y);
            if (top > rect.YMax + Slack || bottom < rect.Y - Slack)
                yield return $"its lines ({top - bottom:0} high) leave its rectangle {rect.Height:0} high";
        }
        var plain = layout.Text.Plain;
        for (var l = 1; l < lines.Count; l++)
        {
            var end = lines[l - 1].End;
            if (end > 0 && end <= plain.Length && plain[end - 1] == '\n' || end < plain.Length && plain[end] == '\n')
                continue;
            var before = Token(plain, lines[l - 1].Start, end, fromEnd: true);
            var after = Token(plain, lines[l].Start, lines[l].End, fromEnd: false);
            if (NumberPart(before) && NumberPart(after) && (before.Any(char.IsDigit) || after.Any(char.IsDigit)))
            {
                yield return $"a number is broken between \"{before}\" and \"{after}\"";
                break;
            }
        }
    }

    private static bool NumberPart(string token) =>
        token.Length > 0 && token.All(c => char.IsDigit(c) || c is '-' or '–' or '—' or '+' or '%' or '.' or ',' or '/' or 'x' or '×' or ':');

    /// <summary>The last (or first) run of non-space characters of a line.</summary>
    private static string Token(string plain, int start, int end, bool fromEnd)
    {
        end = Math.Min(end, plain.Length);
        if (fromEnd)
        {
            var e = end;
            while (e > start && char.IsWhiteSpace(plain[e - 1]))
                e--;
            var s = e;
            while (s > start && !char.IsWhiteSpace(plain[s - 1]))
                s--;
            return plain[s..e];
        }
        var b = start;
        while (b < end && char.IsWhiteSpace(plain[b]))
            b++;
        var f = b;
        while (f < end && !char.IsWhiteSpace(plain[f]))
            f++;
        return plain[b..f];
    }

    private static List<Rect> GlyphsOnScreen(UiText text, TextLayout layout, Rect? clip)
    {
        var boxes = new List<Rect>();
        var rt = text.RectTransform;
        foreach (var g in layout.Glyphs)
        {
            var a = rt.LocalToScreenPoint(g.Box.Min);
            var b = rt.LocalToScreenPoint(g.Box.Max);
            var box = Clip(Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b)), clip);
            if (box.Width > 0f && box.Height > 0f)
                boxes.Add(box);
        }
        return boxes;
    }

    private static bool Visible(Drawn d) =>
        d.Alpha * d.Graphic.DrawColor.A > 0.05f && d.Graphic switch
        {
            UiText t => !string.IsNullOrWhiteSpace(t.Text),
            Image i => i.Sprite is not null || i.DrawColor.A > 0.05f,
            _ => true,
        };

    private readonly record struct Drawn(Graphic Graphic, float Alpha, Rect? Clip);

    /// <summary>The graphics under a root in the order the UI draws them, with their group alpha and mask.</summary>
    private static void Collect(GameObject go, float alpha, Rect? clip, List<Drawn> into)
    {
        if (!go.ActiveInHierarchy)
            return;
        foreach (var c in go.ComponentList)
            if (c is CanvasGroup group && group.IsActiveAndEnabled)
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha > 0f)
            foreach (var c in go.ComponentList)
                if (c is Graphic g && g.IsActiveAndEnabled)
                    into.Add(new Drawn(g, alpha, clip));
        foreach (var c in go.ComponentList)
            if (c is RectMask mask && mask.IsActiveAndEnabled)
            {
                var r = mask.ScreenClipRect();
                clip = clip is { } outer ? Intersect(outer, r) : r;
                break;
            }
        foreach (var child in go.Transform.ChildList)
            Collect(child.GameObject, alpha, clip, into);
    }

    private static Rect Clip(Rect r, Rect? clip) => clip is { } c ? Intersect(r, c) : r;

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return max.X > min.X && max.Y > min.Y ? Rect.MinMax(min, max) : new Rect(min.X, min.Y, 0, 0);
    }

    private static float Area(Rect r) => MathF.Max(0f, r.Width) * MathF.Max(0f, r.Height);

    private static string Shorten(string s)
    {
        s = s.Replace('\n', ' ');
        return s.Length > 40 ? s[..40] + "…" : s;
    }
}
