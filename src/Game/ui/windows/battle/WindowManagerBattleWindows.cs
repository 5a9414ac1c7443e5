/*
 * Answers the battle's window requests by forwarding them to the current WindowManager, and keeps
 * no state of its own. A typical request shows a window by its type, with settings for pausing or
 * the currency panel, and hands the arguments and callbacks to that window's Initialize.
 * Null-conditional calls drop the request when there is no manager or no window. Methods that
 * return a bool or a view let the caller see whether a window came up.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle's windows through the window manager: each request shows its window (created from its
/// template on first use) and initialises it at once. Nothing is shown once the manager is gone.
/// </summary>
public sealed class WindowManagerBattleWindows : IBattleWindows
{
    /// <summary>
    /// Read again at each use instead of being stored, so a manager that has been replaced or has
    /// gone is noticed by the next call.
    /// </summary>
    private static WindowManager? Manager => WindowManager.Instance;

    /// <summary>
    /// The comparison with true turns the null of a missing manager into false.
    /// </summary>
    public bool IsBoosterOpen => Manager?.IsOpen<WindowBattleSceneBooster>() == true;

    public void RegisterTemplates(GameRuntime runtime)
    {
        HealthBarTemplates.Register(runtime);
        BattleWindowTemplates.Register(runtime);
    }

    public IBattleTextView? ShowBattleTextsAndFadeIn()
    {
        // Read once so that both windows come from the same manager. The text window is shown
        // before the fade, and the result is null when it did not come up.
        var windows = Manager;
        var texts = windows?.Show<WindowBattleSceneBattleText>();
        windows?.Show<WindowBattleSceneFade>()?.FadeIn();
        return texts;
    }

    public void CloseFade() => Manager?.Close<WindowBattleSceneFade>(false, false);

    public void CloseHome() => Manager?.Close<WindowHome>(false, true);

    public void ShowHealthCanvas() => Manager?.Show<WindowBattleSceneTransforms>();

    public void CloseHealthCanvas() => Manager?.Close<WindowBattleSceneTransforms>(false, false);

    // A unit made where no battle windows are registered (a tool, a bare test scene) has no bar.
    public IBattleHealthCanvas? HealthCanvas()
    {
        // The template is checked before Get and Show, so a missing one ends in null and no window
        // is asked for.
        if (Manager is not { } windows || !windows.Runtime.Resources.HasTemplate(WindowTemplates.PathOf(typeof(WindowBattleSceneTransforms))))
            return null;
        // A canvas that the manager already has is reused; Show is called only when Get finds
        // none.
        return windows.Get<WindowBattleSceneTransforms>() ?? windows.Show<WindowBattleSceneTransforms>();
    }

    /// <summary>
    /// Asks for the currency panel but not for a pause, unlike ShowResurrect, which asks for both.
    /// </summary>
    public void ShowBooster(BattleSceneUnitPlayer? player) =>
        Manager?.Show<WindowBattleSceneBooster>(new WindowManager.WindowSettings { CurrencyPanel = true })?.Initialize(player);

    public void ShowCheckpointStart(BattleSceneUnitPlayer? player, string stage, int stageLevel, Action? onClose) =>
        Manager?.Show<WindowBattleSceneCheckpointStart>(new WindowManager.WindowSettings { Pause = true })?.Initialize(player, stage, stageLevel, onClose);

    public void ShowLevelUp(Action? onClose, BattleSceneUnitPlayer? player, int level, bool freeAbilities) =>
        Manager?.Show<WindowBattleSceneLevelUp>(new WindowManager.WindowSettings { Pause = true })?.Initialize(onClose, player, level, freeAbilities);

    public bool ShowResurrect(Action? onOk, IReadOnlyList<BattleSceneUnitDrop>? dropList, long dropGold, Action? onCancel)
    {
        var window = Manager?.Show<WindowBattleSceneResurrect>(new WindowManager.WindowSettings { Pause = true, CurrencyPanel = true });
        window?.Initialize(onOk, dropList, dropGold, onCancel);
        // False means that no window took the callbacks, so the caller knows that neither onOk nor
        // onCancel will come from one.
        return window is not null;
    }

    public void ShowExtraLoot(string stage, Action? action) =>
        Manager?.Show<WindowBattleSceneGameEndExtraLoot>(new WindowManager.WindowSettings { CurrencyPanel = true })?.Initialize(stage, action);

    public bool ShowCheckpointPurchase(Static.StageLevelCheckpoint checkPointData, string stage, int level, int showLevel, Action? onClose)
    {
        // Shown without settings, so this call itself asks for neither a pause nor the currency
        // panel.
        var window = Manager?.Show<WindowBattleSceneCheckpointPurchase>();
        window?.Initialize(checkPointData, stage, level, showLevel, onClose);
        return window is not null;
    }

    public bool ShowResult(Static.Stage stage, Static.StageLevel? stageLevel, bool lastLevel, IReadOnlyDictionary<Static.Item, int> itemsAdd, long gold, long exp, int lvl, bool bestResult, Action? onClose)
    {
        var window = Manager?.Show<WindowBattleSceneResult>(new WindowManager.WindowSettings { Pause = true });
        window?.Initialize(stage, stageLevel, lastLevel, itemsAdd, gold, exp, lvl, bestResult, onClose);
        // As with ShowResurrect, false tells the caller that onClose was handed to no window.
        return window is not null;
    }

    // The time argument is not used by the window: a spin always takes the same time.
    public void ShowRoulette(BattleSceneController? controller, int stage, BattleRouletteMode mode, Action? onEnd) =>
        Manager?.Show<WindowBattleSceneRoulette>(new WindowManager.WindowSettings { Pause = true })?.Initialize(controller, stage, ModeOf(mode), 0f, onEnd);

    public void ShowAngel(BattleSceneController? controller, Action? onClose) => Manager?.Show<WindowBattleSceneAngel>()?.Initialize(controller, onClose);

    public void ShowPause() => Manager?.Show<WindowPause>(new WindowManager.WindowSettings { Pause = true });

    public void ShowAlert(string key) => Manager?.Show<WindowAlert>()?.Initialize(key);

    /// <summary>
    /// Maps by name, so the two enums need not share numeric values, and a mode added to
    /// BattleRouletteMode needs a case here or it throws. ShowRoulette calls this inside its
    /// null-conditional chain, so with no window the mapping is skipped and even an unknown mode
    /// throws nothing.
    /// </summary>
    internal static WindowBattleSceneRoulette.RouletteMode ModeOf(BattleRouletteMode mode) => mode switch
    {
        BattleRouletteMode.Lucky => WindowBattleSceneRoulette.RouletteMode.Lucky,
        BattleRouletteMode.Ads => WindowBattleSceneRoulette.RouletteMode.Ads,
        BattleRouletteMode.Random => WindowBattleSceneRoulette.RouletteMode.Random,
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Not a roulette mode."),
    };
}
