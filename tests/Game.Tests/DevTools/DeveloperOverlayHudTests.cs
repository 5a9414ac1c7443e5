using Duskwater.Engine;
using Duskwater.Engine.UI;
using Xunit;

namespace Duskwater.Ironvale.Tests.DevTools;

/// <summary>The developer overlay's switch and frame counter over a running battle.</summary>
public class DeveloperOverlayHudTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void ConsoleSwitchAndFrameCounter_HideNoElementOfTheBattleHud(int width, int height)
    {
        using var rig = new StartupRig(debug: true, beforeStart: runtime =>
        {
            GameContext.Of(runtime).BattleLaunch = new BattleLaunch(StageType.Usual, 0, 0);
        });
        rig.T.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        rig.Started();
        rig.T.Input.ScreenWidth = width;
        rig.T.Input.ScreenHeight = height;
        rig.T.RunUntil(() => rig.Runtime.FindObjectOfType<BattleSceneUi>() is not null && DeveloperManager.Instance?.DeveloperController is not null, "the battle's HUD", 600);
        rig.T.Step(5);
        rig.Runtime.Ui.UpdateCanvases();

        var overlay = DeveloperManager.Instance!.DeveloperController!;
        var debug = new[] { overlay.ConsoleToggle.GetComponent<RectTransform>()!, overlay.StatsText.Transform.Parent!.GameObject.GetComponent<RectTransform>()! };
        var hud = rig.Runtime.FindObjectOfType<BattleSceneUi>()!.Transform;
        var parts = new[] { "Top/Gold", "Top/WaveCounter", "Top/EnemyCounter", "Top/Pause", "ExpBar", "ExpBar/Level", "BossBar" }
            .Select(path => (path, rect: hud.Find(path)!.GameObject.GetComponent<RectTransform>()!.GetScreenRect()));
        foreach (var mine in debug)
        {
            var rect = mine.GetScreenRect();
            Assert.True(rect.Width > 0 && rect.YMax <= height, mine.Name + " is on screen");
            foreach (var (path, part) in parts)
                Assert.False(Overlap(rect, part), $"{mine.Name} {rect} covers the HUD's {path} {part} at {width}x{height}");
        }
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
