/*
 * Starts the desktop program in a real window for a few frames, saves a screenshot and judges the
 * result by its pixels. One test expects the agreement of a first start, the other the error
 * screen shown when the data folder cannot be used. Colours are compared with loose bounds instead
 * of exact values.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class DesktopWindowTests
{
    [WindowFact]
    public void DesktopHost_DrawsTheFirstStartsAgreement_IntoAScreenshot()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "start-scene.png");
        // A picture left by an earlier run would otherwise pass for this run's result.
        File.Delete(path);
        // A new folder name each time means no saved agreement is found, which makes this a first
        // start.
        var data = Path.Combine(Path.GetTempPath(), "mw-desktop-" + Guid.NewGuid().ToString("N"));

        var exit = DesktopHost.Run(new DesktopOptions { Frames = 30, ScreenshotPath = path, DataPath = data }, Program.Setup);

        Assert.Equal(0, exit);
        var shot = new ResourceStore(dir).Load<Texture2D>("start-scene");
        Assert.NotNull(shot);
        Assert.Equal(540, shot.Width);
        Assert.Equal(960, shot.Height);
        // A first start asks for the agreement: the dimmed background in the corner, the accent
        // "accept" button below the middle.
        var corner = shot.GetPixel(5, 5);
        Assert.True(corner.R < 0.15f && corner.G < 0.15f && corner.B < 0.2f, $"expected the dark background in the corner, got {corner.ToHex()}");
        // Walks down the middle column of the 540 pixel wide picture, from y 400 to 699. One
        // accent-coloured pixel is enough, so the button may move a little within that span.
        var button = Enumerable.Range(400, 300).Select(y => shot.GetPixel(270, y)).ToList();
        // The upper limit on blue keeps white text from matching.
        Assert.Contains(button, p => p.R > 0.85f && p.G > 0.5f && p.B < 0.4f);
        Console.WriteLine($"screenshot: {path}");
        if (Directory.Exists(data))
            Directory.Delete(data, true);
    }

    [WindowFact]
    public void DesktopRun_WithAnUnusableDataFolder_ShowsWhyInsteadOfTheGame_AndExitsWith2()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "start-error.png");
        File.Delete(path);
        var options = LaunchOptions.Parse(["--frames", "10", "--screenshot", path], out _)!;
        var data = Path.Combine(Path.GetTempPath(), "mw-desktop-" + Guid.NewGuid().ToString("N"));

        var exit = Program.RunDesktop(options, data, "Marrowick cannot keep its saves in the data folder \"x\": denied.");

        // The exit code tells a caller that the start failed, although the window opened and drew
        // normally.
        Assert.Equal(Program.StartFailedExitCode, exit);
        // The error screen must not create the folder it complains about.
        Assert.False(Directory.Exists(data));
        var shot = new ResourceStore(dir).Load<Texture2D>("start-error")!;
        // The game's name in the accent colour near the top, on the plain dark screen.
        var name = Enumerable.Range(150, 70).Select(x => shot.GetPixel(x, 237)).ToList();
        Assert.Contains(name, p => p.R > 0.85f && p.G > 0.5f && p.B < 0.4f);
        var corner = shot.GetPixel(5, 5);
        Assert.True(corner.R < 0.1f && corner.G < 0.1f, $"expected the plain dark screen, got {corner.ToHex()}");
    }
}
