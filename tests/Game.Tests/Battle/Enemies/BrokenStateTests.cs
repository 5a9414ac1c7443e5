/*
 * Checks how a knocked-down walker gets up again, by its rest, by the 5 s wake-up or by a
 * developer key, and that a knock-down cancels a path still being searched. The state is entered
 * through ChangeState, through the A key or by setting IsBroken on the unit, and the flag and the
 * machine's current state are read back. Time is driven by stepping the rig, so the limits are in
 * simulated seconds.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

public class BrokenStateTests
{
    [Theory]
    [InlineData(0f, 0.9f, 1.4f)]   // lying on the floor: up once its second of rest has drained
    [InlineData(3.5f, 4.9f, 5.2f)] // held off the ground: only the 5 s wake-up stands it up
    public void Broken_GetsUpAfterItsRest_OrAtTheLatestAfterFiveSeconds(float lift, float earliest, float latest)
    {
        using var rig = new MovementRig();
        rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var unit = rig.Spawn(UnitProvider.Instance.GetItem("unit_zombie_walker_1")!, 13, 1);
        var machine = unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!;
        rig.Step(2);
        unit.Transform.Position += new Vector3(0f, lift, 0f);
        // Read after the lift and just before the change, so the measured time covers the broken
        // state alone.
        var start = rig.Runtime.Clock.Time;
        machine.ChangeState(AiStateType.Broken);
        Assert.True(unit.GetState(UnitStateType.IsBroken));
        rig.RunUntil(() => !unit.GetState(UnitStateType.IsBroken), "IsBroken cleared", 400);
        Assert.InRange(rig.Runtime.Clock.Time - start, earliest, latest);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeveloperKeys_KnockDownWithA_AndStandUpWithU_OnlyInADebugRun(bool debug)
    {
        using var rig = new MovementRig();
        rig.Runtime.App.IsDebugBuild = debug;
        rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var unit = rig.Spawn(UnitProvider.Instance.GetItem("unit_zombie_walker_1")!, 13, 1);
        var machine = unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!;
        rig.Step(2);
        // One press is enough here, unlike the release of U below, which has to meet the state's
        // beat.
        Tap(rig, Key.A, 1);
        Assert.Equal(debug, unit.GetState(UnitStateType.IsBroken));
        Assert.Equal(debug, machine.CurrentState is AiStateBroke);
        // In a run without debug keys A did nothing, so the walker is knocked down directly.
        // Otherwise there would be no broken unit for U to be ignored on.
        if (!debug)
            machine.ChangeState(AiStateType.Broken);
        // A release is seen only by a frame on the state's 0.1 s beat, so a release every other frame for two beats.
        Tap(rig, Key.U, 5);
        // Five taps last ten frames, 0.2 s at 0.02 s each, well short of the one-second rest. A
        // unit on its feet by now was therefore raised by the key, and one still down shows the
        // key was ignored.
        Assert.Equal(!debug, unit.GetState(UnitStateType.IsBroken));
        if (debug)
            rig.RunUntil(() => machine.CurrentState is AiStateMoveWalk, "back to the walk at a later pass", 100);
    }

    [Fact]
    public void KnockedOver_WhileAPathSearchRuns_NeverWalksThatPath()
    {
        using var rig = new MovementRig();
        rig.Player(3, 1).SetState(UnitStateType.IsInvincible, true, true);
        rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var unit = rig.Spawn(UnitProvider.Instance.GetItem("unit_zombie_walker_1")!, 13, 1);
        var machine = unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!;
        var move = unit.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!;
        // Searches are answered two frames after their request here.
        rig.RunUntil(() => move.RequestNumber > 0, "a path search starts");
        // Read while the search is still open, before any answer could move the unit.
        var at = unit.Transform.Position;

        unit.SetState(UnitStateType.IsBroken, true, false);
        // Twenty frames far outlast the two-frame answer, so the path has had its chance to arrive
        // and be walked.
        rig.Step(20);
        Assert.IsType<AiStateBroke>(machine.CurrentState);
        Assert.False(move.IsActive);
        // Only X is compared, with a small tolerance, because a body that has been knocked over
        // may settle without having walked.
        Assert.Equal(at.X, unit.Transform.Position.X, 0.05f);
    }

    /// <summary>
    /// Presses and releases the key the given number of times, two frames a round: down in one, up
    /// in the next. A count of 5 therefore steps ten frames and offers five releases.
    /// </summary>
    private static void Tap(MovementRig rig, Key key, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            rig.Test.Input.KeyDown(key);
            rig.Step(1);
            rig.Test.Input.KeyUp(key);
            rig.Step(1);
        }
    }
}
