/*
 * Pins down the life of a timed unit action: start, tick, end, replacement and cancellation by
 * death. Most tests start actions on the action module of a rigged unit and let the rig's frames
 * tick them; the last one drives an action by hand without a unit. Results are read from the end
 * callback, the module's events and current action, and the action's own state.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Units;

public class ActionTests
{
    private static UnitModuleAction Action(float time, UnitModuleActionActionType type, Action? end = null) =>
        new(new UnitModuleActionSettings { Time = time, Type = type, EndAction = end });

    [Fact]
    public void ZeroSecondAction_EndsAtTheNextFrame()
    {
        using var rig = new UnitRig();
        var actions = rig.Unit(UnitRig.Record()).GetModule<BattleSceneUnitModuleAction>()!;
        var ended = 0;
        actions.StartAction(Action(0f, UnitModuleActionActionType.Freeze, () => ended++));
        Assert.True(actions.IsBusy);

        // StartAction doesn't finish even a zero-length action itself; the unit stays busy until a
        // frame ticks it.
        rig.Test.Step(1);

        Assert.Equal((1, false, (UnitModuleAction?)null), (ended, actions.IsBusy, actions.CurrentAction));
    }

    [Fact]
    public void TwoStartsInAFrame_DropTheFirstSilently_AndRaiseEachEventTwice()
    {
        using var rig = new UnitRig();
        var actions = rig.Unit(UnitRig.Record()).GetModule<BattleSceneUnitModuleAction>()!;
        var heard = new List<string>();
        actions.OnActionStartEvent += _ => heard.Add("start");
        actions.OnActionEndEvent += () => heard.Add("end");
        var first = Action(0.1f, UnitModuleActionActionType.Freeze, () => heard.Add("first ended"));

        actions.StartAction(first);
        actions.StartAction(Action(0.1f, UnitModuleActionActionType.Free));
        rig.Seconds(0.3f);

        // Each StartAction raises end and then start, even the first, with nothing running before
        // it. That gives two pairs, and the last end comes when the second action's 0.1 s run out.
        // "first ended" is never heard.
        Assert.Equal(["end", "start", "end", "start", "end"], heard);
        Assert.Equal(UnitModuleActionActionStateType.InProgress, first.State);
    }

    [Fact]
    public void EndActionStartingTheNext_LeavesTheNextCurrent()
    {
        using var rig = new UnitRig();
        var actions = rig.Unit(UnitRig.Record()).GetModule<BattleSceneUnitModuleAction>()!;
        var next = Action(5f, UnitModuleActionActionType.Free);
        // The callback starts an action while the old one is still finishing, so the module must
        // not clear its current action after calling it, or the new one would be lost.
        actions.StartAction(Action(0.05f, UnitModuleActionActionType.Freeze, () => actions.StartAction(next)));

        rig.Seconds(0.2f);

        Assert.Same(next, actions.CurrentAction);
        // A Free action is current without making the unit busy, unlike a Freeze.
        Assert.False(actions.IsBusy);
    }

    [Fact]
    public void DeathDuringAFreeze_CancelsIt_WithoutItsEndAction()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit(UnitRig.Record());
        var actions = unit.GetModule<BattleSceneUnitModuleAction>()!;
        var ended = 0;
        var action = actions.StartAction(Action(1f, UnitModuleActionActionType.Freeze, () => ended++));

        unit.SetStat(StatType.Health, 0f);
        rig.Seconds(1.5f);

        // Death marks the action IsCancel, whereas an action replaced by another start stays
        // InProgress; neither runs its end callback.
        Assert.Equal((0, false, UnitModuleActionActionStateType.IsCancel), (ended, actions.IsBusy, action.State));
    }

    [Fact]
    public void TickingAnEndedAction_LogsAndChangesNothing()
    {
        var ended = 0;
        var action = Action(0f, UnitModuleActionActionType.Free, () => ended++);
        action.Start(null);
        // 0.1 s is past the length of zero, so this tick ends the action and the next one meets it
        // already ended.
        action.Tick(0.1f);

        action.Tick(0.1f);

        Assert.Equal((1, UnitModuleActionActionStateType.IsEnd), (ended, action.State));
    }
}
