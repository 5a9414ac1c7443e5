using Duskwater.Engine;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>
/// A started game on the shipped content that goes straight into a level the way --battle does (or
/// to the home screen, with <c>launch</c> null), the agreement already given.
/// </summary>
internal sealed class BattleFlowRig : IDisposable
{
    public BattleFlowRig(BattleLaunch launch, Action<GameRuntime>? beforeStart = null)
    {
        Rig = new StartupRig(beforeStart: runtime =>
        {
            GameContext.Of(runtime).BattleLaunch = launch;
            beforeStart?.Invoke(runtime);
        });
        // The player's and the units' effects whose looks are not in the game yet say so.
        Rig.T.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        Rig.Started();
    }

    public StartupRig Rig { get; }

    public Duskwater.Testing.TestRuntime T => Rig.T;

    public GameRuntime Runtime => Rig.Runtime;

    public Core.Player Player => Rig.Player;

    public WindowManager Windows => WindowManager.Instance!;

    public BattleSceneController? Controller => Runtime.FindObjectOfType<BattleSceneController>();

    public static BattleLaunch Tutorial(int level) => new(StageType.Tutorial, 0, level);

    /// <summary>Steps until the level's fight has started, then takes the run-level choices the start offered.</summary>
    public BattleSceneController UntilFighting(int maxFrames = 600)
    {
        T.RunUntil(() => Controller is { State: BattleSceneStateType.InProgress }, "the level's fight under way", maxFrames);
        for (var i = 0; i < 10 && Windows.Get<WindowBattleSceneLevelUp>() is { } choice; i++)
        {
            choice.Close();
            T.Step();
        }
        return Controller!;
    }

    /// <summary>Steps until the scene switch's fade has gone, so touches reach the HUD.</summary>
    public void UntilSettled() => T.RunUntil(() => !Windows.IsOpen<WindowFade>() && SceneManager.Instance?.IsLoading == false, "the scene switch over", 300);


    /// <summary>Kills every live enemy of the level at once and waits for their removal.</summary>
    public void KillEnemies()
    {
        foreach (var unit in Controller!.Spawner!.Units.OfType<BattleSceneUnit>().ToList())
            if (!unit.GetState(UnitStateType.IsDead))
            {
                unit.SetStat(StatType.Health, 0f);
                unit.Death(true);
            }
    }

    public void Dispose() => Rig.Dispose();
}
