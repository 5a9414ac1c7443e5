using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Loads, saves and selects the bought checkpoints kept in the preference
/// <see cref="PlayerPrefsType.Checkpoint"/>. Unreadable text is erased so that it cannot fail every
/// later read. Main thread only.
/// </summary>
public static class CheckpointHelper
{
    /// <summary>The stored checkpoints; null when there are none or their text could not be read (it is then erased).</summary>
    public static Dto.CheckpointData? Load()
    {
        if (!PlayerPrefsHelper.IsExist(PlayerPrefsType.Checkpoint))
            return null;
        try
        {
            return PlayerPrefsHelper.Load<Dto.CheckpointData>(PlayerPrefsType.Checkpoint);
        }
        catch (Exception ex)
        {
            Log.Error("Failed load check point, erase");
            Log.Info(ex.Message);
            PlayerPrefsHelper.Remove(PlayerPrefsType.Checkpoint);
            return null;
        }
    }

    /// <summary>The stage's stored checkpoint, or null.</summary>
    public static Dto.CheckpointData.CheckpointDataContent? LoadAndSelect(string? stage) => Load()?.Select(stage);

    /// <summary>The stage's stored checkpoint at exactly that level, or null.</summary>
    public static Dto.CheckpointData.CheckpointDataContent? LoadAndSelect(string? stage, int level) => Load()?.Select(stage, level);

    /// <summary>Stores a bought checkpoint, replacing the stage's earlier one.</summary>
    public static void Save(string stage, int level)
    {
        var data = Load() ?? new Dto.CheckpointData();
        data.Add(stage, level);
        PlayerPrefsHelper.Save(PlayerPrefsType.Checkpoint, data);
    }

    /// <summary>
    /// Starts a run from the stage's stored checkpoint, at its stored level with the goal
    /// <see cref="Dto.GameData.Goal.CheckPoint"/>; <paramref name="level"/> is not read. True when the
    /// level initializer accepted the start; false without a stored checkpoint for the stage.
    /// </summary>
    public static bool Start(string? stage, int level)
    {
        _ = level;
        var entry = LoadAndSelect(stage);
        if (entry?.Stage is not { } id || App.Existing is not { } app)
            return false;
        var started = false;
        app.StartBattleScene(() => Log.Info("Failed to load"), () =>
        {
            Log.Info("loaded ok " + id + ":" + entry.StageLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
            started = true;
        }, id, entry.StageLevel, [Dto.GameData.Goal.CheckPoint]);
        return started;
    }

    /// <summary>Does nothing: checkpoints stay until every preference is deleted with a new profile.</summary>
    public static void Clear()
    {
    }
}
