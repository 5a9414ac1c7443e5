/*
 * Tests what a battle unit does when it is pushed, stunned, hidden and shown. Each test takes a
 * unit from a fresh BattleRig, calls it directly and, for the stun, advances game time to watch it
 * run out.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.World;

public class UnitTests
{
    /// <summary>
    /// The body starts at (1, 1, 0) and the push is (3, 4, 5). Replacing gives the push itself,
    /// while adding gives 1+3, 1+4 and leaves Z at 0, so the push's Z is dropped.
    /// </summary>
    [Theory]
    [InlineData(true, 3f, 4f, 5f)]
    [InlineData(false, 4f, 5f, 0f)]
    public void Push_ReplacesTheVelocity_OrAddsItsXAndY(bool overide, float x, float y, float z)
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();
        var body = unit.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 1f, 0f);
        Vector3? heard = null;
        unit.OnGetPushEvent += v => heard = v;

        unit.Push(new Vector3(3f, 4f, 5f), overide);

        Assert.Equal(new Vector3(x, y, z), body.Velocity);
        // Listeners hear the resulting velocity, not the push that was passed in.
        Assert.Equal(body.Velocity, heard);
    }

    [Fact]
    public void SetStun_EndsAfterItsGameSeconds_AndARestartReplacesIt()
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();
        // Without this permission SetStun has no effect, as the next test shows.
        unit.SetAvailableState(UnitStateType.IsStunned, true);

        unit.SetStun(0.5f);
        rig.Test.Advance(0.3);
        // Restarted at 0.3 s, the stun now ends at 0.8 s: it still holds at 0.6 s, when the first
        // would have ended, and is over at 0.9 s.
        unit.SetStun(0.5f);
        rig.Test.Advance(0.3);
        Assert.True(unit.GetState(UnitStateType.IsStunned));
        rig.Test.Advance(0.3);

        Assert.False(unit.GetState(UnitStateType.IsStunned));
    }

    [Fact]
    public void SetStun_OfAUnitThatMayNotBeStunned_DoesNothing()
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();

        unit.SetStun(1f);

        Assert.False(unit.GetState(UnitStateType.IsStunned));
    }

    [Fact]
    public void HideAndShow_SwitchTheBodyAndTheHitBoxes()
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();
        var body = new GameObject(rig.Runtime, "body", unit.Transform);
        unit.PartsList.Add(body.AddComponent<BattleSceneUnitPart>());
        var hitBox = unit.GetModule<BattleSceneUnitDamageModuleHandler>()!.GetFirst()!;

        unit.Hide();
        Assert.Equal((false, false), (body.ActiveSelf, hitBox.GameObject.ActiveSelf));
        unit.Show();
        Assert.Equal((true, true), (body.ActiveSelf, hitBox.GameObject.ActiveSelf));
    }
}
