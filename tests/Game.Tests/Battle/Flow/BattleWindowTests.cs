/*
 * Runs the desktop host for 300 frames on a tutorial level, then judges the battle by its exit
 * code, the controller's state and the saved screenshot. The picture is sampled on a coarse grid
 * rather than compared with a reference, so changes in art or unit positions do not break the
 * test.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>A running tutorial battle drawn in a real window, kept as "screenshots/battle.png".</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class BattleWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void ARunningBattle_DrawsTheLevel_TheUnitsAndTheHud()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "battle.png");
        // Removes an earlier run's picture, which would otherwise be judged if this run saved
        // none.
        File.Delete(path);
        var data = Path.Combine(Path.GetTempPath(), "mw-battle-" + Guid.NewGuid().ToString("N"));
        var options = LaunchOptions.Parse(["--debug", "--battle", "Tutorial", "0", "1"], out var error)!;
        Assert.Null(error);
        BattleSceneController? controller = null;
        try
        {
            var exit = DesktopHost.Run(new DesktopOptions { Frames = 300, ScreenshotPath = path, DataPath = data, Debug = true }, runtime =>
            {
                Program.Setup(runtime, options);
                runtime.AddSystem(FramePhase.AfterInput, () =>
                {
                    // Keeps the first controller found, so its state can still be read after the
                    // host has returned.
                    controller ??= runtime.FindObjectOfType<BattleSceneController>();
                    // The player takes the run-level choices the level starts with, as a player would.
                    WindowManager.Instance?.Get<WindowBattleSceneLevelUp>()?.Close();
                });
            });

            Assert.Equal(0, exit);
            Assert.Equal(BattleSceneStateType.InProgress, controller?.State);
            var shot = new ResourceStore(dir).Load<Texture2D>("battle");
            Assert.NotNull(shot);
            output.WriteLine($"screenshot: {path}");
            var distinct = new HashSet<string>();
            var dark = 0;
            var samples = 0;
            // One pixel in every 24 each way: a 1280×720 shot gives 54 × 30 = 1620 samples, of
            // which at most 539 may be dark.
            for (var y = 0; y < shot.Height; y += 24)
            {
                for (var x = 0; x < shot.Width; x += 24)
                {
                    var c = shot.GetPixel(x, y);
                    distinct.Add(c.ToHex());
                    samples++;
                    if (c.R + c.G + c.B < 0.1f)
                        dark++;
                }
            }
            // No black cover left over the field, and the level, units and HUD make a varied picture.
            Assert.True(dark < samples / 3, $"{dark} of {samples} samples are black");
            Assert.True(distinct.Count >= 12, $"expected a varied picture, found {distinct.Count} colours");
        }
        finally
        {
            // A run that fails early may not have created the folder.
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }
}
