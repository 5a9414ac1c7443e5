/*
 * Renders dialogs over a simple 3D scene through DesktopHost and reads the screenshot back to see
 * whether the text can be told from its panel. Each test loops over two languages and gives Shoot
 * a callback that opens one dialog and returns the text to be measured. Shoot runs 40 frames,
 * records that text's screen box before each render, and returns it with the decoded picture.
 * AssertPanelWithText then counts light and panel-coloured pixels within the box.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows;

/// <summary>Shows the first-start agreement and a confirm dialog in a real window, in both languages, and keeps the pictures.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class DialogWindowTests
{
    [WindowFact]
    public void Agreement_IsDrawnLegibly_InEnglishAndRussian()
    {
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            var agreement = Shoot($"agreement-{language.ToString().ToLowerInvariant()}.png", language, runtime =>
            {
                var window = WindowManager.Instance!.Show<WindowAgreement>()!;
                window.Initialize(null);
                // The returned text decides which area is judged: the long description here, the
                // title in the other two tests.
                return window.Description;
            });
            AssertPanelWithText(agreement.Shot, agreement.TextArea);
        }
    }

    [WindowFact]
    public void Confirm_IsDrawnLegibly_InEnglishAndRussian()
    {
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            var confirm = Shoot($"confirm-{language.ToString().ToLowerInvariant()}.png", language, runtime =>
            {
                var window = WindowManager.Instance!.Show<WindowConfirm>()!;
                window.Initialize(null, null, "window_confirm_continue_title", "window_confirm_continue_description");
                return window.Title;
            });
            AssertPanelWithText(confirm.Shot, confirm.TextArea);
        }
    }

    [WindowFact]
    public void LevelFailedAlert_IsDrawnLegibly_InEnglishAndRussian()
    {
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            var alert = Shoot($"alert-level-failed-{language.ToString().ToLowerInvariant()}.png", language, runtime =>
            {
                var window = WindowManager.Instance!.Show<WindowAlert>()!;
                // Takes the key from the battle controller's own constant, so the picture keeps
                // showing the message the controller names.
                window.Initialize(InitializeBattleSceneController.LevelFailedKey);
                return window.Title;
            });
            AssertPanelWithText(alert.Shot, alert.TextArea);
        }
    }

    private static (Texture2D Shot, Rect TextArea) Shoot(string file, SystemLanguage language, Func<GameRuntime, Duskwater.Engine.UI.UiText> show)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, file);
        // An old picture must not pass for the result of this run, since only the file's existence
        // is checked below.
        File.Delete(path);
        var data = Path.Combine(Path.GetTempPath(), "mw-dialogs-" + Guid.NewGuid().ToString("N"));
        var area = default(Rect);
        try
        {
            // No width or height is given, so the window opens at its default size, which
            // AssertPanelWithText expects to be 540 by 960.
            var exit = DesktopHost.Run(new DesktopOptions { Frames = 40, ScreenshotPath = path, ContentRoot = TestRuntime.ContentRoot, DataPath = data }, runtime =>
            {
                runtime.Scenes.Register("backdrop", BuildScene);
                runtime.Scenes.LoadNow("backdrop");
                // Set before the dialog is shown, so that its texts are looked up in the right
                // language.
                LocalizationHelper.Language = language;
                var text = show(runtime);
                // Read again before every render, so the value left at the end belongs to the last
                // frame and includes any layout done after the dialog opened.
                runtime.AddSystem(FramePhase.BeforeRender, () => area = text.RectTransform.GetScreenRect());
            });
            Assert.Equal(0, exit);
        }
        finally
        {
            // The data folder is removed whether or not the run succeeded; the picture is kept.
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
        Assert.True(File.Exists(path), "the screenshot was written");
        Console.WriteLine($"screenshot: {path}");
        return (RaylibImageCodec.Decode(path, file)!, area);
    }

    /// <summary>The panel's colour lies behind the text, and the text's light letters are on it.</summary>
    private static void AssertPanelWithText(Texture2D shot, Rect area)
    {
        Assert.Equal(540, shot.Width);
        Assert.Equal(960, shot.Height);
        var light = 0;
        var panel = 0;
        // Screen boxes count up from the bottom and image rows down from the top. In a picture 960
        // high, a box from Y 400 to 500 covers rows 460 to 559. The box must lie within the
        // picture, as it is not clipped here.
        for (var y = (int)(shot.Height - area.YMax); y < (int)(shot.Height - area.Y); y++)
        {
            for (var x = (int)area.X; x < (int)area.XMax; x++)
            {
                var p = shot.GetPixel(x, y);
                if (p is { R: > 0.7f, G: > 0.7f, B: > 0.7f })
                    light++;
                else if (Math.Abs(p.R - WindowLook.Panel.R) < 0.05f && Math.Abs(p.B - WindowLook.Panel.B) < 0.05f)
                    panel++;
            }
        }
        // A fixed number is enough because the picture size is fixed. An empty box also fails
        // here, with a count of 0.
        Assert.True(light > 150, $"only {light} light pixels of text");
        Assert.True(panel > light, $"the text stands on the panel ({panel} panel pixels)");
    }

    /// <summary>A dim scene behind the dialog: a camera and a few lit blocks.</summary>
    private static void BuildScene(Scene scene)
    {
        // The backdrop's base colours never have red, green and blue all above 0.7, so they do not
        // resemble the text's light pixels.
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0f, 1.5f, -9f);
        camera.Transform.LookAt(Vector3.Zero);
        var cam = camera.AddComponent<Camera>();
        cam.Orthographic = false;
        cam.ClearColor = new Color(0.16f, 0.2f, 0.28f);
        for (var i = 0; i < 5; i++)
        {
            var block = new GameObject("Block " + i);
            // Five blocks from X -3 to 3 in steps of 1.5, with Y changing between -0.5 and 0.3.
            block.Transform.Position = new Vector3(-3f + i * 1.5f, -0.5f + (i % 2) * 0.8f, 0f);
            block.Transform.Rotation = Mathf.Euler(0f, 25f * i, 0f);
            MeshRenderer.Create(block, PrimitiveType.Cube, i % 2 == 0 ? new Color(0.9f, 0.55f, 0.2f) : new Color(0.3f, 0.6f, 0.8f));
        }
    }
}
