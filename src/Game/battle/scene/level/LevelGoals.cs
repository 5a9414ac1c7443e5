using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The run-state side of the level goal objects: their goals added on a first entry, and cleared when the level finishes.</summary>
internal static class LevelGoals
{
    /// <summary>Adds the goals and saves, unless the level was entered before (a resumed run keeps what it had).</summary>
    public static void AddOnFirstEntry(params Dto.GameData.Goal[] goals)
    {
        if (Dto.GameData.Get() is not { IsLevelInitiated: false } data)
            return;
        foreach (var goal in goals)
            data.AddGoal(goal);
        data.Save();
    }

    /// <summary>Removes the goals, saves, and closes the level as won.</summary>
    public static void Finish(BattleSceneController? controller, params Dto.GameData.Goal[] goals)
    {
        if (goals.Length > 0 && Dto.GameData.Get() is { } data)
        {
            foreach (var goal in goals)
                data.RemoveGoal(goal);
            data.Save();
        }
        if (controller is not null && Component.IsAlive(controller))
            controller.GameFinished();
    }

    /// <summary>The roulette window, paused, for the controller's stage; its end clears both spins and finishes the level.</summary>
    public static void ShowRoulette(BattleSceneController? controller, BattleRouletteMode mode)
    {
        if (controller is null || !Component.IsAlive(controller))
            return;
        controller.Windows.ShowRoulette(controller, controller.Stage?.Number ?? 0, mode, () =>
            Finish(controller, Dto.GameData.Goal.RouletteFree, Dto.GameData.Goal.RouletteAds));
    }
}
