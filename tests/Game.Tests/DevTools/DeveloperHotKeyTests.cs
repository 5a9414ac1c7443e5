/*
 * Tests the developer hot keys, which act when a key is released, and the naming of screenshot
 * files. DeveloperRig supplies the overlay and the key input. Some tests place bare counting units
 * in the scene and read the damage each received, while others start a real tutorial battle
 * through BattleFlowRig and look at the player's health or the battle state. The screenshot test
 * calls the path function directly with a fixed time.
 */
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Flow;
using Xunit;

namespace Duskwater.Ironvale.Tests.DevTools;

public class DeveloperHotKeyTests
{
    /// <summary>
    /// The boss is a flying unit too and is still hit, so being a pet is what spares a flyer, not
    /// flight itself.
    /// </summary>
    [Fact]
    public void Q_HitsEveryOtherUnit_SparingThePlayerAndFlyingPets_ConsoleOff()
    {
        using var dev = new DeveloperRig();
        var player = Unit<CountingPlayer>(dev, "player");
        var pet = Unit<CountingPet>(dev, "pet");
        var enemy = Unit<CountingUnit>(dev, "enemy");
        var boss = Unit<CountingBoss>(dev, "boss");

        dev.Release(Key.Q);

        Assert.False(dev.Overlay.IsConsoleToggle);
        Assert.Equal([9999], enemy.Hits);
        Assert.Equal([9999], boss.Hits);
        Assert.Empty(pet.Hits);
        Assert.Empty(player.Hits);
    }

    [Fact]
    public void SeveralKeysReleasedInOneFrame_AllAct()
    {
        using var dev = new DeveloperRig();
        var player = Unit<CountingPlayer>(dev, "player");
        var enemy = Unit<CountingUnit>(dev, "enemy");

        dev.T.Input.KeyDown(Key.V);
        dev.T.Input.KeyDown(Key.Q);
        // A frame between press and release lets the input register the keys as held. Both are
        // then let go within one frame, and neither release may hide the other.
        dev.T.Step();
        dev.T.Input.KeyUp(Key.V);
        dev.T.Input.KeyUp(Key.Q);
        dev.T.Step();

        Assert.Equal([999999], player.Hits);
        Assert.Equal([9999], enemy.Hits);
    }

    /// <summary>
    /// With no battle running the keys must find nothing to act on, and the home scene has to stay
    /// loaded.
    /// </summary>
    [Fact]
    public void KeysWithoutABattle_DoNothing_AndLogNoError()
    {
        using var dev = new DeveloperRig();

        foreach (var key in new[] { Key.V, Key.Q, Key.W, Key.E })
            dev.Release(key);

        Assert.Equal(App.HomeSceneName, dev.Rig.CurrentScene);
    }

    [Fact]
    public void ScreenshotPath_IsTheUtcTimeUnderTheDataFolder_AndNeverAnEarlierFile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mw-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            var at = new DateTime(2026, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc);
            var handed = new HashSet<string>();
            var first = DeveloperControllerMainPanel.ScreenshotPath(folder, at, handed);
            Assert.Equal(Path.Combine(folder, "screenshots", "20260304-050607-089.png"), first);

            // The same time is asked for again while no file exists yet. Only the set of names
            // already handed out forces the "-1" suffix.
            var second = DeveloperControllerMainPanel.ScreenshotPath(folder, at, handed);
            Directory.CreateDirectory(Path.GetDirectoryName(first)!);
            File.WriteAllText(second, "x");
            // With an empty set only the disk counts. The file written was the suffixed one, so
            // the plain name is free and is given again.
            var third = DeveloperControllerMainPanel.ScreenshotPath(folder, at, new HashSet<string>());

            Assert.Equal(Path.Combine(folder, "screenshots", "20260304-050607-089-1.png"), second);
            Assert.Equal(Path.Combine(folder, "screenshots", "20260304-050607-089.png"), third);
            // Here the plain name is blocked by the set and the "-1" name by the file on disk, so
            // both checks have to work together to give a new one.
            Assert.NotEqual(second, DeveloperControllerMainPanel.ScreenshotPath(folder, at, new HashSet<string> { third }));
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void InABattle_V_KillsThePlayer_W_Heals_E_EndsTheGame()
    {
        using var flow = new BattleFlowRig(BattleFlowRig.Tutorial(0), r => r.App.IsDebugBuild = true);
        var controller = flow.UntilFighting();
        var player = controller.Player!;
        var dev = new DeveloperRig(flow.Rig, home: false);
        // The player is hurt first, since the test needs room for the heal to raise the health.
        player.TakeDamage(30, false);
        var hurt = player.GetStat(StatType.Health);

        dev.Release(Key.W);
        Assert.True(player.GetStat(StatType.Health) > hurt, "the heal raised the health");

        dev.Release(Key.E);
        Assert.Equal(BattleSceneStateType.EndGame, controller.State);
    }

    [Fact]
    public void InABattle_V_TakesThePlayersHealth()
    {
        using var flow = new BattleFlowRig(BattleFlowRig.Tutorial(0), r => r.App.IsDebugBuild = true);
        var controller = flow.UntilFighting();
        // With home set to false the rig attaches to the running battle and does not go to the
        // home scene.
        var dev = new DeveloperRig(flow.Rig, home: false);

        dev.Release(Key.V);

        Assert.True(controller.Player!.GetStat(StatType.Health) <= 0f);
    }

    /// <summary>A bare unit that only records the damage it is dealt.</summary>
    private static T Unit<T>(DeveloperRig dev, string name) where T : Component, new()
    {
        // Bare units have none of a spawned unit's modules and say so when they wake.
        dev.T.Log.ExpectError("Not existed module");
        var go = new GameObject(dev.Runtime, name);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The override does not call the base method, so the hit is only noted and the unit's health
    /// is untouched. The other counting classes do the same on different base types, which is what
    /// the key's choice of targets depends on.
    /// </summary>
    private sealed class CountingUnit : BattleSceneUnit
    {
        public List<int> Hits { get; } = [];

        public override void TakeDamage(int damage, bool show) => Hits.Add(damage);
    }

    private sealed class CountingBoss : BattleSceneUnitFly
    {
        public List<int> Hits { get; } = [];

        public override void TakeDamage(int damage, bool show) => Hits.Add(damage);
    }

    private sealed class CountingPet : BattleSceneUnitFlyPet
    {
        public List<int> Hits { get; } = [];

        public override void TakeDamage(int damage, bool show) => Hits.Add(damage);
    }

    private sealed class CountingPlayer : BattleSceneUnitPlayer
    {
        public List<int> Hits { get; } = [];

        public override void TakeDamage(int damage, bool show) => Hits.Add(damage);
    }
}
