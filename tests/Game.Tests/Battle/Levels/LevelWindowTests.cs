/*
 * Runs the desktop host for 20 frames on a level scene, then reads the saved screenshot back and
 * counts its colours. The host gets the same setup as a headless load: the document loader and the
 * probe template are installed before the scene is loaded by name.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Duskwater.Ironvale.Tests.Battle.Levels;

/// <summary>One level of every stage palette drawn in a real window and kept as "screenshots/level-&lt;scene&gt;.png".</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class LevelWindowTests(ITestOutputHelper output)
{
    public static TheoryData<string> OnePerPalette => new() { "tutorial_0_0", "stage_0_1", "stage_1_2", "stage_2_4" };

    [WindowTheory]
    [MemberData(nameof(OnePerPalette))]
    public void LevelScene_DrawsItsGeometryOverTheBackground_InAScreenshot(string scene)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, $"level-{scene}.png");
        // Removes the picture of an earlier run, so a run that saves none cannot pass on an old
        // one. The directory must exist by now, since File.Delete throws when the folder is
        // missing.
        File.Delete(path);
        var data = Path.Combine(Path.GetTempPath(), "mw-level-" + Guid.NewGuid().ToString("N"));
        try
        {
            var exit = DesktopHost.Run(new DesktopOptions { Frames = 20, ScreenshotPath = path, DataPath = data }, runtime =>
            {
                SceneDocumentLoader.Install(runtime);
                BattleSceneGraphBuilder.RegisterProbeTemplate(runtime);
                runtime.Scenes.LoadNow(scene);
            });

            Assert.Equal(0, exit);
            var shot = new ResourceStore(dir).Load<Texture2D>($"level-{scene}");
            Assert.NotNull(shot);
            output.WriteLine($"screenshot: {path}");
            // The ground fills the bottom of the view and differs from the sky at the top.
            var distinct = new HashSet<string>();
            // Samples one pixel in every 40 by 40 block; a blank frame would give a single colour,
            // well short of six.
            for (var y = 0; y < shot.Height; y += 40)
                for (var x = 0; x < shot.Width; x += 40)
                    distinct.Add(shot.GetPixel(x, y).ToHex());
            Assert.True(distinct.Count >= 6, $"expected a varied picture, found {distinct.Count} colours");
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }
}
