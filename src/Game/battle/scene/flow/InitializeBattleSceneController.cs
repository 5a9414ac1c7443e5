using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Turns a request into a loaded level scene: a new run of a stage, the next level of the current
/// run, or the current level of a continued run. A fresh instance serves one call and keeps nothing.
/// Every call ends in exactly one of its two callbacks (a null one is skipped); a failure loads
/// nothing, and a start that had already charged energy gives it back. Main thread only.
/// </summary>
public sealed class InitializeBattleSceneController
{
    /// <summary>The alert shown when a level's document cannot be loaded.</summary>
    public const string LevelFailedKey = "window_alert_level_failed";

    /// <summary>Starts a run of <paramref name="stage"/> at <paramref name="currentStageLevel"/>, charging the run's energy unless it is a tutorial.</summary>
    public void Initialize(Static.Stage stage, List<Static.StageLevel> stageLevels, int currentStageLevel, Static.Settings settings, List<Dto.GameData.Goal>? goals, Action? onInitializeDone, Action? onInitializeFailed)
    {
        var charged = 0;
        Core.Player? player = null;
        string scene;
        try
        {
            ArgumentNullException.ThrowIfNull(stage);
            ArgumentNullException.ThrowIfNull(stageLevels);
            ArgumentNullException.ThrowIfNull(settings);
            scene = stageLevels.Find(l => l.Number == currentStageLevel)?.Scene ?? "";
            if (scene.Length == 0)
                throw new InvalidOperationException($"stage \"{stage.Id}\" has no level {currentStageLevel.ToString(CultureInfo.InvariantCulture)}");
            player = App.Existing?.Player ?? throw new InvalidOperationException("there is no profile");
            if (!CanLoad(scene))
            {
                onInitializeFailed?.Invoke();
                return;
            }
            if (stage.Type != StageType.Tutorial)
            {
                var cost = settings.EnergyGameCost;
                var counter = player.Energy.Counter;
                var before = counter?.Current ?? 0;
                if (!player.Energy.RemoveEnergy(cost))
                {
                    Log.Info("Not energy :" + cost.ToString(CultureInfo.InvariantCulture));
                    onInitializeFailed?.Invoke();
                    return;
                }
                // The unlimited-energy buff lets a start through without taking anything.
                charged = Math.Max(0, before - (counter?.Current ?? 0));
            }
            var data = new Dto.GameData(stage.Id, currentStageLevel, stageLevels.Count);
            data.SetHealth((int)player.StatsController.GetStatValue(StatType.Health));
            data.SetStartLevel();
            data.AddGoals(goals);
            data.Save();
        }
        catch (Exception ex)
        {
            Log.Error("Initialize failed " + ex.Message);
            if (charged > 0)
                player?.Energy.AddEnergy(charged, false);
            onInitializeFailed?.Invoke();
            return;
        }
        onInitializeDone?.Invoke();
        SceneManager.Instance?.LoadScene(scene);
    }

    /// <summary>Moves the run on to its next level and loads it; done(true) on the last level, which loads nothing.</summary>
    public void InitializeNext(Dto.GameData data, Action<bool>? onInitializeDone, Action? onInitializeFailed)
    {
        string scene;
        try
        {
            ArgumentNullException.ThrowIfNull(data);
            LogRun(data);
            if (data.StageLevel + 1 > data.TotalStages - 1)
            {
                Log.Info("end level");
                onInitializeDone?.Invoke(true);
                return;
            }
            // The scene is found before the run moves on, so a level without one leaves the run where it was.
            scene = SceneOf(data.Stage, data.StageLevel + 1);
            if (!CanLoad(scene))
            {
                onInitializeFailed?.Invoke();
                return;
            }
            data.NextStageLevel();
            data.SetStartLevel();
            data.Save();
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            onInitializeFailed?.Invoke();
            return;
        }
        SceneManager.Instance?.LoadScene(scene);
        onInitializeDone?.Invoke(false);
    }

    /// <summary>Loads the run's current level as it was saved; done(true) when the run is over, which loads nothing.</summary>
    public void InitializeCurrent(Dto.GameData data, Action<bool>? onInitializeDone, Action? onInitializeFailed)
    {
        string scene;
        try
        {
            ArgumentNullException.ThrowIfNull(data);
            LogRun(data);
            if (data.IsGameOver())
            {
                Log.Info("end level");
                onInitializeDone?.Invoke(true);
                data.Save();
                return;
            }
            scene = SceneOf(data.Stage, data.StageLevel);
            if (!CanLoad(scene))
            {
                onInitializeFailed?.Invoke();
                return;
            }
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            onInitializeFailed?.Invoke();
            return;
        }
        SceneManager.Instance?.LoadScene(scene);
        onInitializeDone?.Invoke(false);
    }

    /// <summary>
    /// Whether the level's document would load; when it would not, the player is told and nothing of the
    /// run is charged, saved or moved on (the reason is in the log and in the loader's last error).
    /// </summary>
    private static bool CanLoad(string scene)
    {
        if (GameContext.Current.Runtime.GetService<SceneDocumentLoader>()?.Problem(scene) is null)
            return true;
        Log.Error("The level \"" + scene + "\" could not be loaded.");
        GameContext.Current.BattleWindows.ShowAlert(LevelFailedKey);
        return false;
    }

    private static void LogRun(Dto.GameData data) =>
        Log.Info(string.Join(":", data.Stage, data.StageLevel.ToString(CultureInfo.InvariantCulture), data.TotalStages.ToString(CultureInfo.InvariantCulture)));

    private static string SceneOf(string? stage, int level)
    {
        var rows = StageLevelProvider.Instance.GetItemsByStageUnique(stage, level);
        if (rows.Count == 0 || string.IsNullOrEmpty(rows[0].Scene))
            throw new InvalidOperationException($"stage \"{stage}\" has no scene for level {level.ToString(CultureInfo.InvariantCulture)}");
        return rows[0].Scene;
    }
}
