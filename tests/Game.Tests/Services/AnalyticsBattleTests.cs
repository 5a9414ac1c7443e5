/*
 * Plays real battles on BattleFlowRig and checks that a start, a death and a cleared level reach
 * analytics without a test calling the service directly. Fighting brings a battle to the point
 * where enemies are active, the test lets it end in one way, and Designs and Counters then read
 * the results back from files on disk. Each scenario runs with the debug flag off and on.
 */
using Duskwater.Ironvale.Tests.Battle.Flow;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.Services;

/// <summary>The battle's own start, end and death reach the attempt counters of both build forms.</summary>
public sealed class AnalyticsBattleTests
{
    /// <summary>
    /// The events file holds one JSON object per line. It is read again on each call, so call this
    /// after the battle has reached the state under test.
    /// </summary>
    private static List<string> Designs(BattleFlowRig rig) =>
        [.. File.ReadAllLines(Path.Combine(rig.T.DataPath, SimulatedAnalyticsPlatform.EventsFileName))
            .Select(JObject.Parse)
            .Where(e => (string?)e["kind"] == "design")
            .Select(e => (string)e["event"]!)];

    private static AnalyticsCounters<AnalyticsServiceAdapter.StageLevel> Counters(BattleFlowRig rig) =>
        new JsonDiskStorageService(rig.Player.Id).Load<AnalyticsServiceAdapter.AnalyticsData>(AnalyticsServiceAdapter.CountersFileName)!;

    /// <summary>
    /// Returns a running battle on stage 0, level 0, which is where the 0_0 in the event names
    /// comes from. The debug flag is set in the setup callback, and the booster offer has to be
    /// declined before fighting begins. The caller disposes the rig.
    /// </summary>
    private static BattleFlowRig Fighting(bool debug)
    {
        var rig = new BattleFlowRig(new BattleLaunch(StageType.Usual, 0, 0), runtime =>
        {
            runtime.App.IsDebugBuild = debug;
            // Path answers a set number of frames after the ask: a loaded machine must not keep the enemies away.
            GameContext.Of(runtime).WorkerFrameOffset = 2;
        });
        rig.T.RunUntil(() => rig.Windows.IsOpen<WindowBattleSceneBooster>(), "the booster offer", 300);
        rig.UntilSettled();
        rig.T.Tap(rig.Windows.Get<WindowBattleSceneBooster>()!.NoThanks);
        rig.UntilFighting();
        return rig;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlayerLeftStandingAmongTheEnemies_CountsTheStartAndTheDeath(bool debug)
    {
        using var rig = Fighting(debug);
        var controller = rig.Controller!;

        // The player gets no input and so dies in the end; the battle then either offers a
        // resurrection or goes to EndGame, and both count as the death.
        rig.T.RunUntil(() => rig.Windows.IsOpen<WindowBattleSceneResurrect>() || controller.State == BattleSceneStateType.EndGame, "the enemies kill the player", 18000);

        var designs = Designs(rig);
        Assert.Contains("session_start_game_0_0_attempts_1", designs);
        Assert.Contains("day_start_game_0_0_attempts_1", designs);
        Assert.Contains("unique_death_game_0_0_attempts_1", designs);
        Assert.DoesNotContain(designs, d => d.StartsWith("unique_end_game", StringComparison.Ordinal));
        var counters = Counters(rig);
        Assert.Equal((0, 0, 1), counters.SessionAttempts.Select(l => (l.Stage, l.Level, l.Count)).Single());
        Assert.Equal((0, 0, 1), counters.DayAttempts.Select(l => (l.Stage, l.Level, l.Count)).Single());
        Assert.Equal((0, 0, 1), counters.UniqueDeaths.Select(l => (l.Stage, l.Level, l.Count)).Single());
        Assert.Empty(counters.UniqueAttempts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelCleared_CountsItsUniqueEnd(bool debug)
    {
        using var rig = Fighting(debug);
        var controller = rig.Controller!;

        rig.T.RunUntil(() =>
        {
            // Repeated at each check, so enemies that appear later are killed too.
            rig.KillEnemies();
            return controller.State == BattleSceneStateType.Finished;
        }, "the level cleared", 3000);

        Assert.Contains("unique_end_game_0_0", Designs(rig));
        Assert.Equal((0, 0, 1), Counters(rig).UniqueAttempts.Select(l => (l.Stage, l.Level, l.Count)).Single());
        Assert.Empty(Counters(rig).UniqueDeaths);
    }
}
