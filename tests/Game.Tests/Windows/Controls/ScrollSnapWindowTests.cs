/*
 * Runs a desktop host for 300 frames per language and window size and judges the final screenshot
 * by its pixels. Shoot starts the host, has BuildPages make the view, and puts a Finger in place
 * of the pointer; Finger watches the view and swipes from page 0 to page 2. Before each render the
 * current page's panel and text boxes are stored, so the last ones match the picture. The test
 * then has Count compare light and panel pixels inside and outside the text box.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Controls;

/// <summary>
/// Five panel pages in a real window, swiped twice to the left by a scripted finger, in both
/// languages; keeps the pictures and checks the shown page's text stands legibly on its panel.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class ScrollSnapWindowTests
{
    private static readonly string[] _keys = ["talent_glory", "talent_time_reward", "talent_health", "talent_damage", "talent_armor"];

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void FivePages_SwipedByThePointer_ShowTheThirdPageLegibly(int width, int height)
    {
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            var file = $"battle-scrollsnap-{(language == SystemLanguage.English ? "en" : "ru")}-{width}x{height}.png";
            var run = Shoot(file, language, width, height);

            Assert.Equal([1, 2], run.Changes);
            Assert.Equal(2, run.Current);
            Assert.Equal(width, run.Shot.Width);
            Assert.Equal(height, run.Shot.Height);
            Assert.True(run.Panel.Contains(run.Text.Min) && run.Panel.Contains(run.Text.Max), "the texts lie on the panel");
            var (light, panel) = Count(run.Shot, run.Text, inside: true);
            var (outside, _) = Count(run.Shot, run.Text, inside: false);
            // The demand grows with the width: 300 light pixels at 540 and 600 at 1080.
            Assert.True(light > 300 * width / 540, $"only {light} light pixels of text on the page ({language})");
            Assert.True(panel > light, $"the text stands on the panel ({panel} panel pixels, {language})");
            // Nothing but the texts may be light, page dots included. A dot or panel colour with
            // red, green and blue all above 0.7 would fail here.
            Assert.True(outside == 0, $"{outside} light pixels outside the texts' boxes ({language})");
        }
    }

    private sealed record Run(Texture2D Shot, Rect Panel, Rect Text, List<int> Changes, int Current);

    private static Run Shoot(string file, SystemLanguage language, int width, int height)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, file);
        // Removes the picture of an earlier run, which would otherwise satisfy the File.Exists
        // check when this run writes none.
        File.Delete(path);
        // A new folder per run keeps saved preferences from leaking between runs; it is deleted
        // even when the host throws.
        var data = Path.Combine(Path.GetTempPath(), "mw-scrollsnap-" + Guid.NewGuid().ToString("N"));
        var changes = new List<int>();
        ScrollSnapUi? snap = null;
        Rect panel = default, text = default;
        // Each frame moves time by a 60th: on a fast software renderer 300 real frames can pass before both page moves end.
        var time = new FramePacedTime();
        try
        {
            var exit = DesktopHost.Run(new DesktopOptions { Width = width, Height = height, Frames = 300, ScreenshotPath = path, ContentRoot = TestRuntime.ContentRoot, DataPath = data, TimeSource = time }, runtime =>
            {
                time.Follow(runtime);
                // Must come before BuildPages, which looks the texts up once while building.
                LocalizationHelper.Language = language;
                var camera = new GameObject(runtime, "Main Camera").AddComponent<Camera>();
                camera.ClearColor = new Color(0.16f, 0.2f, 0.28f);
                var pages = BuildPages(runtime, out var panels, out var texts);
                snap = pages;
                // Subscribed after BuildPages has called Initialize, so the list holds only what
                // the finger causes: 1, then 2.
                pages.OnItemChanged += changes.Add;
                runtime.Input.Source = new Finger(runtime.Input.Source, pages, width / 540f);
                // The boxes move with the pages and can only be read while the runtime lives, so
                // they are taken again each frame and the last values are kept.
                runtime.AddSystem(FramePhase.BeforeRender, () =>
                {
                    panel = panels[pages.CurrentScreen].GetScreenRect();
                    text = Union(texts[pages.CurrentScreen].Select(t => t.GetScreenRect()));
                });
            });
            Assert.Equal(0, exit);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
        Assert.True(File.Exists(path), "the screenshot was written");
        Console.WriteLine($"screenshot: {path}");
        return new Run(RaylibImageCodec.Decode(path, file)!, panel, text, changes, snap!.CurrentScreen);
    }

    /// <summary>A full-screen paging view of five panels (a talent's name and description each) with page dots.</summary>
    private static ScrollSnapUi BuildPages(GameRuntime runtime, out List<RectTransform> panels, out List<List<RectTransform>> texts)
    {
        var root = new GameObject(runtime, "Canvas");
        root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        root.AddComponent<CanvasScaler>().ReferenceResolution = WindowLook.DesignSize;
        var canvas = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();

        var view = WindowLook.Stretched(canvas.Transform, "Pages");
        view.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        view.GameObject.AddComponent<RectMask>();
        var snap = view.GameObject.AddComponent<ScrollSnapUi>();
        snap.Vertical = false;
        // Five design widths side by side. The height of 0 is added to anchors that span the view
        // from bottom to top, so the content is as high as the view.
        var content = WindowLook.Rect(view.Transform, "Content", new Vector2(_keys.Length * WindowLook.DesignSize.X, 0f));
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0f, 1f);
        // With pivot and anchors on the left edge, the content's X is the place of the first
        // page's left side.
        content.Pivot = new Vector2(0f, 0.5f);
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The pages are created with zero size, so the row has to give them both width and height.
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        panels = [];
        texts = [];
        foreach (var key in _keys)
        {
            var page = WindowLook.Rect(content.Transform, key, Vector2.Zero);
            var panel = WindowLook.AddPanel(page.Transform);
            var title = WindowLook.AddTitle(panel);
            title.Text = LocalizationHelper.GetLocale(key);
            var body = WindowLook.AddBody(panel);
            body.Text = LocalizationHelper.GetLocale(key + "_description");
            panels.Add(panel);
            texts.Add([title.RectTransform, body.RectTransform]);
        }
        snap.Content = content;

        // Five dots of 40 with four gaps of 20 need 280, which fits the 300 given here.
        var dots = WindowLook.Rect(canvas.Transform, "Dots", new Vector2(_keys.Length * 60f, 40f));
        dots.AnchorMin = dots.AnchorMax = new Vector2(0.5f, 0f);
        dots.AnchoredPosition = new Vector2(0f, 160f);
        var dotRow = dots.GameObject.AddComponent<HorizontalLayoutGroup>();
        dotRow.Spacing = 20f;
        var dotImages = new List<Image>();
        for (var i = 0; i < _keys.Length; i++)
            dotImages.Add(WindowLook.Sliced(WindowLook.Rect(dots.Transform, "Dot " + i, new Vector2(40f, 40f)), WindowLook.Secondary));
        void ShowDot(int current)
        {
            for (var i = 0; i < dotImages.Count; i++)
                dotImages[i].Color = i == current ? WindowLook.Accent : WindowLook.Secondary;
        }
        snap.OnItemChanged += ShowDot;
        // The layout has to run before Initialize, because until then the pages have no size or
        // place to snap to.
        runtime.Ui.UpdateCanvases();
        snap.Initialize(0, false);
        // Colours the first dot directly, so the start does not depend on Initialize raising
        // OnItemChanged.
        ShowDot(0);
        return snap;
    }

    /// <summary>
    /// Smallest box around all the given ones: X ranges 10 to 50 and 30 to 90 give X 10 and width
    /// 80. The sequence must not be empty, as Min and Max throw then.
    /// </summary>
    private static Rect Union(IEnumerable<Rect> rects)
    {
        var list = rects.ToList();
        var minX = list.Min(r => r.X);
        var minY = list.Min(r => r.Y);
        return new Rect(minX, minY, list.Max(r => r.XMax) - minX, list.Max(r => r.YMax) - minY);
    }

    /// <summary>Light (text-coloured) and panel-coloured pixels inside the area, or outside it.</summary>
    private static (int Light, int Panel) Count(Texture2D shot, Rect area, bool inside)
    {
        var light = 0;
        var panel = 0;
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                // Screen rects run up from the bottom; image rows run down from the top.
                var screen = new Vector2(x + 0.5f, shot.Height - y - 0.5f);
                // Tests the pixel's centre: in a picture 960 high, row 0 lies at 959.5 and row 959
                // at 0.5.
                if (area.Contains(screen) != inside)
                    continue;
                var p = shot.GetPixel(x, y);
                // Light is tested first, so a pixel counts once at most. The panel test compares
                // red and blue only, each to within 0.05.
                if (p is { R: > 0.7f, G: > 0.7f, B: > 0.7f })
                    light++;
                else if (Math.Abs(p.R - WindowLook.Panel.R) < 0.05f && Math.Abs(p.B - WindowLook.Panel.B) < 0.05f)
                    panel++;
            }
        }
        return (light, panel);
    }

    /// <summary>
    /// The window's input with the pointer replaced by a finger that swipes left twice: a short slow
    /// drag, then one fast flick, each once the view has settled.
    /// </summary>
    /// <remarks>Distances are those of the 540 by 960 window, times <paramref name="scale"/>.</remarks>
    private sealed class Finger(IInputSource window, ScrollSnapUi snap, float scale) : IInputSource
    {
        /// <summary>
        /// One entry per frame. The two steps of 30 stay below the swipe limit and begin the drag;
        /// the 90 goes past it in a single event.
        /// </summary>
        private static readonly float[] _moves = [-30f, -30f, -90f];

        private readonly Vector2 _start = new Vector2(400f, 480f) * scale;
        private int _frame;
        private int _swipes;
        /// <summary>
        /// -1 while no swipe runs; otherwise the frame within the swipe, where 0 is the press.
        /// </summary>
        private int _step = -1;
        private Vector2 _position = new Vector2(400f, 480f) * scale;

        public void Poll(InputFrame frame)
        {
            // The window fills the frame first and the pointer is overwritten afterwards, so the
            // real mouse has no say, even between swipes.
            window.Poll(frame);
            _frame++;
            var held = false;
            // The second swipe waits until page 1 is shown and at rest. If the first one failed it
            // never starts, and the expected changes [1, 2] are missed.
            if (_step < 0 && _swipes < 2 && _frame > 10 && !snap.IsBusy && snap.CurrentScreen == _swipes)
            {
                _step = 0;
                _position = _start;
            }
            if (_step >= 0)
            {
                if (_step > 0 && _step <= _moves.Length)
                    _position.X += _moves[_step - 1] * scale;
                // At scale 1, steps 0 to 4 hold the pointer at X 400, 370, 340, 250 and 250. Step
                // 5 lets go and ends the swipe, so the flick is followed by one still frame before
                // the release.
                held = _step <= _moves.Length + 1;
                _step++;
                if (!held)
                {
                    _step = -1;
                    _swipes++;
                }
            }
            frame.PointerPosition = _position;
            frame.PointerHeld = held;
        }
    }
}
