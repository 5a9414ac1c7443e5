using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The last battle of a runtime as one line: its stage and level, the wave reached, kills, the
/// player's health, the level's gold, how it ended and whether the level's exit is open. The controller reports itself when its level
/// starts and leaves a copy when its scene goes, so the line outlives the battle.
/// </summary>
public sealed class BattleRunRecord
{
    private BattleSceneController? _controller;
    private string? _last;

    public static BattleRunRecord Of(GameRuntime runtime) => GameContext.Of(runtime).Part(static _ => new BattleRunRecord());

    /// <summary>"won", "lost", "running" or "not started" for the last battle.</summary>
    public string Result => _controller is { } c && EngineObject.IsAlive(c) ? ResultOf(c) : _lastResult;

    private string _lastResult = "not started";

    /// <summary>Follows <paramref name="controller"/> from now on.</summary>
    public void Track(BattleSceneController controller)
    {
        _controller = controller;
        Capture(controller);
    }

    /// <summary>Keeps the controller's line as it stands (called before its scene goes).</summary>
    public void Capture(BattleSceneController controller)
    {
        if (!ReferenceEquals(controller, _controller))
            return;
        _last = Describe(controller);
        _lastResult = ResultOf(controller);
    }

    /// <summary>The line of the last battle; "Battle: none" when no level started.</summary>
    public string Describe() =>
        _controller is { } c && EngineObject.IsAlive(c) ? Describe(c) : _last ?? "Battle: none";

    private static string Describe(BattleSceneController c)
    {
        var player = c.Player;
        var alive = player is not null && EngineObject.IsAlive(player);
        // A unit removed on death (a death wall, a fall) keeps the health it last had; dead is 0.
        var health = alive && !player!.GetState(UnitStateType.IsDead) ? player.CurHealth : 0;
        var max = alive ? player!.MaxHealth : 0;
        var waves = c.Waves.Count;
        return string.Format(CultureInfo.InvariantCulture,
            "Battle {0} level {1}: wave {2}/{3}, kills {4}, health {5}/{6}, gold {7}, result {8}, exit {9}",
            c.Stage?.Id ?? "-", c.StageLevelNumber, Math.Min(c.CurrentWaveIndex, Math.Max(waves, 1)), waves, c.TotalKilled, health, max,
            c.GoldDrop, ResultOf(c), ExitOf(c.Runtime));
    }

    /// <summary>"open" once the level's exit lets the player through, "closed" before, "none" in a level without one.</summary>
    private static string ExitOf(GameRuntime runtime)
    {
        if (runtime.FindObjectOfType<BattleSceneExitDoor>() is { } door)
            return door.IsOpen ? "open" : "closed";
        if (runtime.FindObjectOfType<BattleSceneExitDoorDoubled>() is { } doubled)
            return doubled.IsOpen ? "open" : "closed";
        if (runtime.FindObjectOfType<BattleSceneExitDoorAbsoluteRemoveLater>() is { } marker)
            return marker.IsTouchable ? "open" : "closed";
        return "none";
    }

    private static string ResultOf(BattleSceneController c) => c.State switch
    {
        BattleSceneStateType.Finished => "won",
        BattleSceneStateType.EndGame => c.IsLoose ? "lost" : "won",
        BattleSceneStateType.InProgress => "running",
        _ => "not started",
    };
}
