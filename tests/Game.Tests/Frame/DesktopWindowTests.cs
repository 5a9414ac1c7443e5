using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class DesktopWindowTests
{
    [WindowFact]
    public void DesktopHost_DrawsTheStartScene_IntoAScreenshot()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "start-scene.png");
        File.Delete(path);
        var data = Path.Combine(Path.GetTempPath(), "mw-desktop-" + Guid.NewGuid().ToString("N"));

        var exit = DesktopHost.Run(new DesktopOptions { Frames = 10, ScreenshotPath = path, DataPath = data }, Program.Setup);

        Assert.Equal(0, exit);
        var shot = new ResourceStore(dir).Load<Texture2D>("start-scene");
        Assert.NotNull(shot);
        Assert.Equal(540, shot.Width);
        Assert.Equal(960, shot.Height);
        // Corner: the background; middle: the lit orange cube.
        Assert.Equal(StartScenePlaceholder.Background.ToBytes(), shot.GetPixel(5, 5).ToBytes());
        var mid = shot.GetPixel(270, 520);
        Assert.True(mid.R > 0.3f && mid.R > mid.B * 1.5f, $"expected the cube's orange at the centre, got {mid.ToHex()}");
        Console.WriteLine($"screenshot: {path}");
        if (Directory.Exists(data))
            Directory.Delete(data, true);
    }
}
