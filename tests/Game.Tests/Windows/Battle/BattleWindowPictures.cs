/*
 * Checks a window in two stages. Inspect reads the live layout and gathers complaints as strings
 * instead of throwing, so a single pass reports them together. AssertLegible later takes that
 * Shot, requires an empty complaint list, then decodes the saved picture and counts pixels in the
 * title's box, so the picture must be on disk by then.
 */
using Duskwater.Engine;
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Engine.UI;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>Checks of a battle window's picture: light text on its panel, and every shown text inside its box and the panel.</summary>
internal static class BattleWindowPictures
{
    public sealed record Shot(string Name, string Path, Rect Title, List<string> Problems);

    /// <summary>The title's screen box, and every shown text that overflows its box or leaves the panel.</summary>
    public static Shot Inspect(string path, string name, WindowBase window, string titleName)
    {
        var panel = window.GetComponentsInChildren<RectTransform>().First(r => r.Name == "Panel");
        var panelRect = panel.GetScreenRect();
        var problems = new List<string>();
        UiText? title = null;
        foreach (var text in window.GetComponentsInChildren<UiText>())
        {
            if (!text.GameObject.ActiveInHierarchy || text.Text.Length == 0)
                continue;
            // The first shown match wins; a hidden or empty text of that name is skipped above and
            // ends as a missing title.
            if (text.Name == titleName)
                title ??= text;
            var box = text.RectTransform.Rect;
            var layout = text.GetLayout();
            // Two units of slack per axis: in a box 100 wide, a line of 102 passes and 103 is
            // reported.
            if (layout.Height > box.Height + 2f || layout.Lines.Any(l => l.Width > box.Width + 2f))
                problems.Add($"\"{text.Text}\" ({text.Name}) does not fit its box in {System.IO.Path.GetFileName(path)}");
            var screen = text.RectTransform.GetScreenRect();
            // Text under a mask may reach past the panel, so only the fit check applies to it.
            if (text.GetComponentInParent<RectMask>() is null && !(panelRect.Contains(screen.Min) && panelRect.Contains(screen.Max)))
                problems.Add($"\"{text.Text}\" ({text.Name}) lies outside the panel in {System.IO.Path.GetFileName(path)}");
        }
        if (title is null)
            problems.Add($"no text {titleName} in {System.IO.Path.GetFileName(path)}");
        // A missing title gives a default box, but its recorded problem fails AssertLegible before
        // that box is counted.
        return new Shot(name, path, title?.RectTransform.GetScreenRect() ?? default, problems);
    }

    public static void AssertLegible(Shot shot, int width, int height)
    {
        Assert.Empty(shot.Problems);
        Assert.True(File.Exists(shot.Path), shot.Path);
        var picture = RaylibImageCodec.Decode(shot.Path, System.IO.Path.GetFileName(shot.Path))!;
        Assert.Equal((width, height), (picture.Width, picture.Height));
        var (light, panel) = Count(picture, shot.Title);
        // The threshold grows with picture width: over 100 light pixels at 540, over 200 at 1080.
        Assert.True(light > 100 * width / 540, $"only {light} light pixels of text in {System.IO.Path.GetFileName(shot.Path)}");
        Assert.True(panel > light, $"the text stands on the panel ({panel} panel pixels) in {System.IO.Path.GetFileName(shot.Path)}");
    }

    /// <summary>Light (text-coloured) and panel-coloured pixels inside the area, with some slack for smoothing.</summary>
    private static (int Light, int Panel) Count(Texture2D shot, Rect area)
    {
        var light = 0;
        var panel = 0;
        // The box's y runs opposite to picture rows, so it is flipped and clamped: height 960 with
        // y 800 to 840 scans rows 120 to 159.
        for (var y = Math.Max(0, (int)(shot.Height - area.YMax)); y < Math.Min(shot.Height, (int)(shot.Height - area.Y)); y++)
        {
            for (var x = Math.Max(0, (int)area.X); x < Math.Min(shot.Width, (int)area.XMax); x++)
            {
                var p = shot.GetPixel(x, y);
                if (p is { R: > 0.7f, G: > 0.7f, B: > 0.7f })
                    light++;
                else if (Math.Abs(p.R - WindowLook.Panel.R) < 0.05f && Math.Abs(p.B - WindowLook.Panel.B) < 0.05f)
                    panel++;
            }
        }
        return (light, panel);
    }
}
