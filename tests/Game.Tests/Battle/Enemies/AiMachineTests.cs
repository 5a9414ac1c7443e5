/*
 * Checks the state machine that runs a unit's AI: which state starts, when it is updated, the
 * order of hooks in a switch, and what happens on disabling, stun, death or bad data. Spawn builds
 * a unit whose AI record lists the given states and gives it a ScriptedMachine. That machine
 * builds RecordingState objects, which write each hook into one shared list of calls and count
 * their updates. The tests then switch states or pass time and compare the list or the counts.
 */
using Duskwater.Ironvale.Tests.Battle.Units;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

public class AiMachineTests
{
    private const string AiId = "ai_machine_test";

    /// <summary>A state that writes its hooks as "name.hook" and can switch from inside its entry.</summary>
    private sealed class RecordingState(BattleSceneUnitModuleAiStateMachine machine, BattleSceneUnit unit, AiStateType type, string name, List<string> calls)
        : AiState(machine, unit, AiStateType.None)
    {
        /// <summary>
        /// None means that entry does not switch; any other type is requested while OnEnter is
        /// still running.
        /// </summary>
        public AiStateType SwitchOnEnter = AiStateType.None;
        public int Updates;
        public int PostUpdates;

        public string Name => name;

        public override void Update() => Updates++;

        public override void PostUpdate() => PostUpdates++;

        public override void OnDead() => calls.Add(name + ".dead");

        protected override void OnClear() => calls.Add(name + ".clear");

        protected override void OnEnter()
        {
            // The base is constructed with None and the type is set only here, so a state that
            // reports its type has been entered.
            StateType = type;
            calls.Add(name + ".enter");
            if (SwitchOnEnter != AiStateType.None)
                StateMachine.ChangeState(SwitchOnEnter);
            // Written after the possible switch, so hooks of the nested change stand between enter
            // and enter-end in the list.
            calls.Add(name + ".enter-end");
        }

        protected override void OnExit() => calls.Add(name + ".exit");
    }

    /// <summary>Builds recording states for MoveNormal and Fly, Fly's entry switching on to MoveNormal when asked.</summary>
    private sealed class ScriptedMachine : BattleSceneUnitModuleAiStateMachine
    {
        public List<string> Calls = [];
        public bool FlySwitchesToWalk;
        /// <summary>
        /// Numbers the states as they are built, so two of the same type have different names, such
        /// as MoveNormal#1 and MoveNormal#2.
        /// </summary>
        private int _built;

        /// <summary>
        /// Types other than these two go to the base class, which lets the tests reach its handling
        /// of a type without a class.
        /// </summary>
        protected override AiState? BuildState(AiStateType type, BattleSceneUnit unit) => type switch
        {
            AiStateType.MoveNormal or AiStateType.Fly => new RecordingState(this, unit, type, type + "#" + ++_built, Calls)
            {
                SwitchOnEnter = type == AiStateType.Fly && FlySwitchesToWalk ? AiStateType.MoveNormal : AiStateType.None,
            },
            _ => base.BuildState(type, unit),
        };
    }

    /// <summary>
    /// Returns an initialized unit, its machine and the rig, which the caller must dispose. The
    /// order matters: the AI record, the unit's data and the scripted module all have to be in
    /// place before Initialize, because that starts the first listed state.
    /// </summary>
    private static (UnitRig Rig, BattleSceneUnit Unit, ScriptedMachine Machine) Spawn(params AiStateType[] states)
    {
        var rig = new UnitRig();
        AiProvider.Instance.ItemList.Add(new Static.Ai { Id = AiId, States = [.. states] });
        var data = UnitRig.Record("machine_unit");
        data.Ai = AiId;
        var unit = UnitRig.Build<BattleSceneUnit, BattleSceneUnitDamageModuleHandler>(rig.Runtime, data.Id, [], rig.Calls);
        unit.Data = data;
        var machine = unit.GetModule<ScriptedMachine>(true, false)!;
        unit.Initialize(rig.Controller, null);
        // Drops the hooks of the starting state, so each test sees only the calls it causes
        // itself.
        machine.Calls.Clear();
        return (rig, unit, machine);
    }

    [Fact]
    public void Machine_StartsFirstListedState_AndRunsItEachFrameAndEachTenthSecond()
    {
        var (rig, _, machine) = Spawn(AiStateType.MoveNormal, AiStateType.Fly);
        // The rig comes out of a tuple, so this second variable exists only to dispose it when the
        // test ends.
        using var _ = rig;
        var state = Assert.IsType<RecordingState>(machine.CurrentState);
        rig.Seconds(1f);
        Assert.Equal(AiStateType.MoveNormal, state.StateType);
        // One second is 50 frames and ten passes of a tenth of a second, all on the same state
        // object.
        Assert.Equal((50, 10), (state.Updates, state.PostUpdates));
    }

    [Fact]
    public void Machine_WithEmptyStateList_StaysIdle()
    {
        var (rig, _, machine) = Spawn();
        using var _ = rig;
        rig.Seconds(0.5f);
        Assert.Null(machine.CurrentState);
        Assert.Empty(machine.Calls);
    }

    [Theory]
    [InlineData(AiStateType.None)]
    [InlineData(AiStateType.Idle)]
    [InlineData(AiStateType.GuardAttack)]
    [InlineData(AiStateType.BossPlantStatic)]
    [InlineData(AiStateType.Climb)]
    public void ChangeState_TypeWithoutClass_Throws_AndKeepsCurrentState(AiStateType type)
    {
        var (rig, _, machine) = Spawn(AiStateType.MoveNormal);
        using var _ = rig;
        var before = machine.CurrentState;
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => machine.ChangeState(type));
        Assert.Equal("type", error.ParamName);
        Assert.Equal(type, error.ActualValue);
        Assert.Same(before, machine.CurrentState);
        // No hook may have run: the refusal has to come before the current state is cleared or
        // exited, or the unit would be left with a state already shut down.
        Assert.Empty(machine.Calls);
    }

    [Fact]
    public void Machine_WhileUnitIsNotFree_SkipsBothPasses_ButStateHandlersStillRun()
    {
        var (rig, unit, machine) = Spawn(AiStateType.MoveNormal);
        using var _ = rig;
        var state = (RecordingState)machine.CurrentState!;
        var heard = 0;
        unit.OnStateChangeEvent += (_, _) => heard++;
        unit.SetStun(1f);
        // Counted after the stun has begun, so passes made before it do not matter.
        var (updates, posts) = (state.Updates, state.PostUpdates);
        // Half of the 1 s stun. The second wait below reaches 1.5 s, when the unit is free again
        // and both counts must grow.
        rig.Seconds(0.5f);
        Assert.Equal((updates, posts), (state.Updates, state.PostUpdates));
        Assert.True(heard > 0);
        rig.Seconds(1f);
        Assert.True(state.Updates > updates && state.PostUpdates > posts);
    }

    [Fact]
    public void ChangeState_ToSameType_ExitsOldObject_AndEntersAFreshOne()
    {
        var (rig, _, machine) = Spawn(AiStateType.MoveNormal);
        using var _ = rig;
        var old = (RecordingState)machine.CurrentState!;
        machine.ChangeState(AiStateType.MoveNormal);
        var fresh = (RecordingState)machine.CurrentState!;
        Assert.NotSame(old, fresh);
        // Clear runs twice in a switch, once on the state being left, before its exit, and once on
        // the new one, before its enter. The old state is completely finished before the new one
        // begins.
        Assert.Equal([old.Name + ".clear", old.Name + ".exit", fresh.Name + ".clear", fresh.Name + ".enter", fresh.Name + ".enter-end"], machine.Calls);
    }

    [Fact]
    public void SwitchInsideOnEnter_ExitsTheEnteringStateBeforeItsEnterReturns()
    {
        var (rig, _, machine) = Spawn(AiStateType.MoveNormal);
        using var _ = rig;
        machine.FlySwitchesToWalk = true;
        machine.ChangeState(AiStateType.Fly);
        // The number in the name depends on how many states were built before, so it is read from
        // the list and not written out.
        var fly = machine.Calls.First(c => c.StartsWith("Fly", StringComparison.Ordinal)).Split('.')[0];
        var walk = ((RecordingState)machine.CurrentState!).Name;
        // Fly is cleared and exited while its own OnEnter is still on the stack, and its enter-end
        // comes last, after the walk state is fully entered. Code after a ChangeState inside
        // OnEnter therefore runs for a state that has already been left. SkipWhile drops the exit
        // of the starting state.
        Assert.Equal(
            [fly + ".clear", fly + ".enter", fly + ".clear", fly + ".exit", walk + ".clear", walk + ".enter", walk + ".enter-end", fly + ".enter-end"],
            machine.Calls.SkipWhile(c => !c.StartsWith(fly, StringComparison.Ordinal)));
    }

    [Fact]
    public void DisablingTheModule_ExitsTheState_AndReEnablingLeavesTheMachineIdle()
    {
        var (rig, _, machine) = Spawn(AiStateType.MoveNormal);
        using var _ = rig;
        var state = (RecordingState)machine.CurrentState!;
        machine.GameObject.SetActive(false);
        // Read once the module is off; the last check compares it with the count after a new state
        // has run.
        var posts = state.PostUpdates;
        Assert.Null(machine.CurrentState);
        Assert.EndsWith(".exit", machine.Calls[^1], StringComparison.Ordinal);
        machine.GameObject.SetActive(true);
        rig.Seconds(0.5f);
        Assert.Null(machine.CurrentState);
        // Enabling the module does not bring a state back, but an explicit change does, and the
        // tenth-second pass runs again: at least two in 0.25 s.
        machine.ChangeState(AiStateType.Fly);
        rig.Seconds(0.25f);
        Assert.True(((RecordingState)machine.CurrentState!).PostUpdates >= 2);
        // The new pass must serve only the new state, not the one exited on disabling.
        Assert.Equal(posts, state.PostUpdates);
    }

    [Fact]
    public void Death_ExitsBeforeOnDead_AndNoPassRunsAfterwards()
    {
        var (rig, unit, machine) = Spawn(AiStateType.MoveNormal);
        using var _ = rig;
        var state = (RecordingState)machine.CurrentState!;
        // Twice the full health makes the hit lethal.
        unit.TakeDamage(unit.MaxHealth * 2, true);
        // OnDead is called on a state that has already exited, and by then the machine has no
        // current state.
        Assert.Equal([state.Name + ".clear", state.Name + ".exit", state.Name + ".dead"], machine.Calls);
        Assert.Null(machine.CurrentState);
        var (updates, posts) = (state.Updates, state.PostUpdates);
        rig.Seconds(0.5f);
        Assert.Equal((updates, posts), (state.Updates, state.PostUpdates));
    }

    [Fact]
    public void DelayAction_CallsOnceAfterGameTime_UnlessStopped()
    {
        var (rig, _, machine) = Spawn(AiStateType.MoveNormal);
        using var _ = rig;
        var (kept, stopped) = (0, 0);
        machine.DelayAction(() => kept++, 0.3f);
        machine.StopDelayAction(machine.DelayAction(() => stopped++, 0.3f));
        // The machine is stopped while the action is waiting, which shows that a delay does not
        // need a running state.
        machine.StopMachine();
        rig.Seconds(0.2f);
        Assert.Equal(0, kept);
        // At 0.7 s the 0.3 s delay has passed twice over, so a repeating action would have counted
        // to 2.
        rig.Seconds(0.5f);
        Assert.Equal((1, 0), (kept, stopped));
    }

    /// <summary>
    /// The first row names a record that does not exist; the second finds the record, but its first
    /// state has no class.
    /// </summary>
    [Theory]
    [InlineData("ai_missing", "AI record ai_missing not found for unit machine_unit")]
    [InlineData(AiId, "AI state Idle has no class, unit machine_unit stays idle")]
    public void DataErrors_LogNamingTheUnit_AndLeaveTheMachineIdle(string aiId, string error)
    {
        using var rig = new UnitRig();
        // Announced before Initialize, which is where the error gets logged.
        rig.Test.Log.ExpectError(error);
        AiProvider.Instance.ItemList.Add(new Static.Ai { Id = AiId, States = [AiStateType.Idle] });
        var data = UnitRig.Record("machine_unit");
        data.Ai = aiId;
        var unit = UnitRig.Build<BattleSceneUnit, BattleSceneUnitDamageModuleHandler>(rig.Runtime, data.Id, [], rig.Calls);
        unit.Data = data;
        var machine = unit.GetModule<BattleSceneUnitModuleAiStateMachine>(true, false)!;
        unit.Initialize(rig.Controller, null);
        // Bad AI data costs the unit its behaviour only; the unit itself still finishes
        // initializing.
        Assert.True(unit.IsInitialized);
        Assert.Null(machine.CurrentState);
        Assert.Contains(rig.Test.Log.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void RandomPath_PicksOnlyFreeCells_AndNoneWhenNothingIsFree()
    {
        using var rig = new UnitRig();
        var grid = new Graph[3, 2];
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 2; y++)
                grid[x, y] = new Graph(x, y, System.Numerics.Vector3.Zero, 1f) { IsFree = x == 1 && y == 1 };
        // The pick is random, so it is repeated ten times. Only (1, 1) of the six cells is free,
        // and (-1, -1) stands for no cell found.
        for (var i = 0; i < 10; i++)
            Assert.Equal((1, 1), AiHelper.GetRandomPathAsync(grid, null, null) is { } cell ? (cell.X, cell.Y) : (-1, -1));
        grid[1, 1].IsFree = false;
        Assert.Null(AiHelper.GetRandomPathAsync(grid, null, null));
    }
}
