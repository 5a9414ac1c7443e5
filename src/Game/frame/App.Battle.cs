using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public sealed partial class App
{
    public const string ContinueTitleKey = "window_confirm_continue_title";
    public const string ContinueDescriptionKey = "window_confirm_continue_description";

    /// <summary>The application root when one exists; never makes one (asking <c>Instance</c> would run a whole start-up).</summary>
    public static App? Existing => IsExist ? Instance : null;

    /// <summary>Whether the first start goes into the tutorial battle; it does unless the context says otherwise (test rigs that start at home).</summary>
    public bool StartsTutorialBattle => Context.TutorialBattleOnStart ?? true;

    /// <summary>Starts a new run of the stage with that id (inactive stages included) at <paramref name="stageLevel"/>.</summary>
    public void StartBattleScene(Action? onInitializeFailed, Action? onInitializeDone, string stage, int stageLevel, List<Dto.GameData.Goal>? goals)
    {
        Log.Info(stage + ":" + stageLevel.ToString(CultureInfo.InvariantCulture));
        Start(StageProvider.Instance.GetItem(stage, true), stageLevel, goals, onInitializeDone, onInitializeFailed);
    }

    /// <summary>Starts a new run of the stage of that type and number at <paramref name="stageLevel"/>.</summary>
    public void StartBattleScene(Action? onInitializeFailed, Action? onInitializeDone, StageType type, int stage, int stageLevel, List<Dto.GameData.Goal>? goals)
    {
        Log.Info(stage.ToString(CultureInfo.InvariantCulture) + ":" + stageLevel.ToString(CultureInfo.InvariantCulture));
        Start(StageProvider.Instance.GetItem(type, stage), stageLevel, goals, onInitializeDone, onInitializeFailed);
    }

    /// <summary>Moves the current run on to its next level; done(true) when the last level was left.</summary>
    public void EndBattleScene(Action? onInitializeFailed, Action<bool>? onInitializeDone)
    {
        var data = Dto.GameData.Get();
        if (data is null)
        {
            Log.Error("Game data is null");
            onInitializeFailed?.Invoke();
            return;
        }
        new InitializeBattleSceneController().InitializeNext(data, onInitializeDone, onInitializeFailed);
    }

    /// <summary>
    /// Offers to continue a run the process was killed in: <paramref name="onDone"/> once its level is
    /// loading, <paramref name="onInter"/> when there is none, it is over or damaged, declined or fails.
    /// </summary>
    public void InitializeSaveGame(Action? onDone, Action? onInter)
    {
        Dto.GameData? data;
        try
        {
            if (!PlayerPrefsHelper.IsExist(PlayerPrefsType.GameData))
            {
                onInter?.Invoke();
                return;
            }
            data = PlayerPrefsHelper.Load<Dto.GameData>(PlayerPrefsType.GameData);
            if (data is null || data.IsGameOver())
            {
                PlayerPrefsHelper.Remove(PlayerPrefsType.GameData);
                onInter?.Invoke();
                Log.Info("Loaded game is over");
                return;
            }
            Log.Info("Load Continue");
            var window = WindowManager.Instance?.Show<WindowConfirm>();
            if (window is null)
            {
                onInter?.Invoke();
                return;
            }
            window.Initialize(() => Continue(data, onDone, onInter), () =>
            {
                Log.Info("Clear game data");
                DropSavedRun();
                onInter?.Invoke();
            }, ContinueTitleKey, ContinueDescriptionKey);
        }
        catch (Exception ex)
        {
            Log.Error("Error on load, load main");
            Log.Exception(ex, "Continuing a saved run");
            PlayerPrefsHelper.Remove(PlayerPrefsType.GameData);
            onInter?.Invoke();
        }
    }

    /// <summary>
    /// Records the tutorial's opening-battle step when the run of the tutorial's last level ends, until
    /// the tutorial's own controller takes the step over.
    /// </summary>
    private void OnCompleteStageLevel(BattleSceneCompleteStageLevelEvent e)
    {
        if (e.Stage is null || e.Stage.Type != StageType.Tutorial || Runtime.GetService<IBattleTutorial>() is not null || Player is not { } player)
            return;
        var last = StageLevelProvider.Instance.GetItemsByStageUnique(e.Stage.Id).Select(l => l.Number).DefaultIfEmpty(0).Max();
        if (e.LevelNumber >= last && !player.IsTutorialStepComplete(TutorialStepType.TutorialScene))
            player.SetTutorialStep(TutorialStepType.TutorialScene);
    }

    private static void Continue(Dto.GameData data, Action? onDone, Action? onInter)
    {
        data.Save();
        new InitializeBattleSceneController().InitializeCurrent(data, _ =>
        {
            Log.Info("Continue");
            onDone?.Invoke();
        }, () =>
        {
            DropSavedRun();
            Log.Error("Error Continue");
            onInter?.Invoke();
        });
    }

    private static void DropSavedRun()
    {
        GameContext.Current.Services?.RuntimeStorage.Remove(Dto.GameData.StorageKey);
        PlayerPrefsHelper.Remove(PlayerPrefsType.GameData);
    }

    private static void Start(Static.Stage? stage, int stageLevel, List<Dto.GameData.Goal>? goals, Action? onInitializeDone, Action? onInitializeFailed)
    {
        var levels = stage is null ? null : StageLevelProvider.Instance.GetItemsByStageUnique(stage.Id);
        if (stage is not null && levels is { Count: > 0 })
        {
            new InitializeBattleSceneController().Initialize(stage, levels, stageLevel, SettingsProvider.Instance.Settings, goals, onInitializeDone, onInitializeFailed);
            return;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "[{0} lvl data / stage data {1}] scene data or level data is empty ", levels?.Count.ToString(CultureInfo.InvariantCulture) ?? "", stage?.Id ?? ""));
        onInitializeFailed?.Invoke();
    }
}
