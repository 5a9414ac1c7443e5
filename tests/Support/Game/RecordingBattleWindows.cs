/*
 * Sits between a battle and a real WindowManagerBattleWindows, so a test can check which windows
 * were asked for and in what order. Void calls go through Record, which notes the request and then
 * runs the forwarding delegate; calls that answer with a bool note their name themselves and hand
 * back the inner answer. The two state queries, IsBoosterOpen and HealthCanvas, are forwarded
 * without leaving an entry.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// Records every window request a battle makes, by operation name, and passes it on to the real
/// windows so the battle plays as it would.
/// </summary>
internal sealed class RecordingBattleWindows : IBattleWindows
{
    private readonly WindowManagerBattleWindows _inner = new();

    /// <summary>
    /// Entries are bare method names, except that ShowRoulette and ShowAlert append a space and an
    /// argument, so ShowAlert("k") is stored as "ShowAlert k". Nothing in this class clears the
    /// list, so entries add up over the object's life.
    /// </summary>
    public List<string> Requests { get; } = [];

    public bool IsBoosterOpen => _inner.IsBoosterOpen;

    public void RegisterTemplates(GameRuntime runtime) => Record(nameof(RegisterTemplates), () => _inner.RegisterTemplates(runtime));

    public IBattleTextView? ShowBattleTextsAndFadeIn()
    {
        // Record takes an Action, which returns nothing, so the view is carried out through this
        // captured local. It is set by the time of the return because Record runs the delegate
        // synchronously.
        IBattleTextView? texts = null;
        Record(nameof(ShowBattleTextsAndFadeIn), () => texts = _inner.ShowBattleTextsAndFadeIn());
        return texts;
    }

    public void CloseFade() => Record(nameof(CloseFade), _inner.CloseFade);

    public void CloseHome() => Record(nameof(CloseHome), _inner.CloseHome);

    public void ShowHealthCanvas() => Record(nameof(ShowHealthCanvas), _inner.ShowHealthCanvas);

    public void CloseHealthCanvas() => Record(nameof(CloseHealthCanvas), _inner.CloseHealthCanvas);

    // Asked by every unit's bar; not a window of its own.
    public IBattleHealthCanvas? HealthCanvas() => _inner.HealthCanvas();

    public void ShowBooster(BattleSceneUnitPlayer? player) => Record(nameof(ShowBooster), () => _inner.ShowBooster(player));

    public void ShowCheckpointStart(BattleSceneUnitPlayer? player, string stage, int stageLevel, Action? onClose) =>
        Record(nameof(ShowCheckpointStart), () => _inner.ShowCheckpointStart(player, stage, stageLevel, onClose));

    public void ShowLevelUp(Action? onClose, BattleSceneUnitPlayer? player, int level, bool freeAbilities) =>
        Record(nameof(ShowLevelUp), () => _inner.ShowLevelUp(onClose, player, level, freeAbilities));

    public bool ShowResurrect(Action? onOk, IReadOnlyList<BattleSceneUnitDrop>? dropList, long dropGold, Action? onCancel)
    {
        // Added before forwarding, as Record does, to keep one ordering rule for the whole list.
        Requests.Add(nameof(ShowResurrect));
        return _inner.ShowResurrect(onOk, dropList, dropGold, onCancel);
    }

    public void ShowExtraLoot(string stage, Action? action) => Record(nameof(ShowExtraLoot), () => _inner.ShowExtraLoot(stage, action));

    public bool ShowCheckpointPurchase(Static.StageLevelCheckpoint checkPointData, string stage, int level, int showLevel, Action? onClose)
    {
        Requests.Add(nameof(ShowCheckpointPurchase));
        return _inner.ShowCheckpointPurchase(checkPointData, stage, level, showLevel, onClose);
    }

    public bool ShowResult(Static.Stage stage, Static.StageLevel? stageLevel, bool lastLevel, IReadOnlyDictionary<Static.Item, int> itemsAdd, long gold, long exp, int lvl, bool bestResult, Action? onClose)
    {
        Requests.Add(nameof(ShowResult));
        return _inner.ShowResult(stage, stageLevel, lastLevel, itemsAdd, gold, exp, lvl, bestResult, onClose);
    }

    /// <summary>
    /// The mode is part of the entry, so an exact match on the method name alone will not find it;
    /// the stage is left out.
    /// </summary>
    public void ShowRoulette(BattleSceneController? controller, int stage, BattleRouletteMode mode, Action? onEnd) =>
        Record(nameof(ShowRoulette) + " " + mode, () => _inner.ShowRoulette(controller, stage, mode, onEnd));

    public void ShowAngel(BattleSceneController? controller, Action? onClose) => Record(nameof(ShowAngel), () => _inner.ShowAngel(controller, onClose));

    public void ShowPause() => Record(nameof(ShowPause), _inner.ShowPause);

    public void ShowAlert(string key) => Record(nameof(ShowAlert) + " " + key, () => _inner.ShowAlert(key));

    /// <summary>
    /// The entry goes in before the call, so it remains even if the inner window throws, and a
    /// request made from inside that call lands after it.
    /// </summary>
    private void Record(string request, Action pass)
    {
        Requests.Add(request);
        pass();
    }
}
