using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The windows a battle opens, one operation per window with the window's own initialisation
/// arguments, so the battle never names a window class. The controller takes it from the game's
/// context when it is created; the HUD, the units and the level objects reach it through the
/// controller. Every operation does nothing (or answers false or null) once no window can be shown.
/// Main thread only.
/// </summary>
public interface IBattleWindows
{
    /// <summary>Registers the battle's window, HUD and health-bar templates with the runtime.</summary>
    void RegisterTemplates(GameRuntime runtime);

    /// <summary>The layer of floating battle texts and the black cover fading in; the texts' view, or null when none opened.</summary>
    IBattleTextView? ShowBattleTextsAndFadeIn();

    void CloseFade();

    void CloseHome();

    /// <summary>The canvas of the units' health bars.</summary>
    void ShowHealthCanvas();

    void CloseHealthCanvas();

    /// <summary>The health-bar canvas, shown when it is not yet; null where no battle windows are registered.</summary>
    IBattleHealthCanvas? HealthCanvas();

    /// <summary>The booster offer at a level's start, with the currency panel.</summary>
    void ShowBooster(BattleSceneUnitPlayer? player);

    bool IsBoosterOpen { get; }

    /// <summary>The resumed checkpoint's abilities, paused; the action runs on close.</summary>
    void ShowCheckpointStart(BattleSceneUnitPlayer? player, string stage, int stageLevel, Action? onClose);

    /// <summary>The level-up choice, paused; <paramref name="freeAbilities"/> for the free pick at a stage's start.</summary>
    void ShowLevelUp(Action? onClose, BattleSceneUnitPlayer? player, int level, bool freeAbilities);

    /// <summary>The resurrection offer, paused with the currency panel; false when it could not be shown.</summary>
    bool ShowResurrect(Action? onOk, IReadOnlyList<BattleSceneUnitDrop>? dropList, long dropGold, Action? onCancel);

    /// <summary>The extra loot at a level's exit, with the currency panel.</summary>
    void ShowExtraLoot(string stage, Action? action);

    /// <summary>The checkpoint purchase at a level's exit; false when it could not be shown.</summary>
    bool ShowCheckpointPurchase(Static.StageLevelCheckpoint checkPointData, string stage, int level, int showLevel, Action? onClose);

    /// <summary>The run's result, paused; false when it could not be shown.</summary>
    bool ShowResult(Static.Stage stage, Static.StageLevel? stageLevel, bool lastLevel, IReadOnlyDictionary<Static.Item, int> itemsAdd, long gold, long exp, int lvl, bool bestResult, Action? onClose);

    /// <summary>The roulette, paused, for the stage of that number.</summary>
    void ShowRoulette(BattleSceneController? controller, int stage, BattleRouletteMode mode, Action? onEnd);

    /// <summary>The angel's window; the game goes on under it.</summary>
    void ShowAngel(BattleSceneController? controller, Action? onClose);

    /// <summary>The pause window, with game time stopped.</summary>
    void ShowPause();

    /// <summary>A plain message with its text key.</summary>
    void ShowAlert(string key);
}
