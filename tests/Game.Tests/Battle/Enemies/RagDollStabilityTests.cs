using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Flow;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

/// <summary>
/// A single walker of the tutorial knocked down on an open floor, far from the player: its rag doll must
/// settle. Its joints were built in the pose the bones had long before the fall, and held the doll to it
/// until a bone flew off at thousands of metres a second and the physics failed.
/// </summary>
public sealed class RagDollStabilityTests
{
    [Fact]
    public void AKnockedDownWalker_Settles_InsteadOfFlyingApart()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(1));
        var controller = rig.UntilFighting();
        var player = controller.Player!;
        player.SetState(UnitStateType.IsInvincible, true, true);
        rig.T.RunUntil(() => controller.Spawner!.Units.Any(u => u.IsReady), "a walker out", 600);
        var walker = (BattleSceneUnit)controller.Spawner!.Units.First(u => u.IsReady);
        // Out of the player's reach, so nothing but the doll itself moves it.
        player.Transform.Position = walker.Transform.Position + new Vector3(-30f, 0f, 0f);
        var parts = walker.GetComponentsInChildren<UnitModuleRagDollPart>(true);
        Assert.NotEmpty(parts);

        walker.SetState(UnitStateType.IsBroken, true, true);
        var fastest = 0f;
        for (var frame = 0; frame < 200; frame++)
        {
            rig.T.Step();
            foreach (var part in parts)
                if (part.Rigidbody is { IsKinematic: false } body)
                    fastest = MathF.Max(fastest, body.Velocity.Length());
        }

        // A fall from a standing height lands below 10 m/s.
        Assert.True(fastest < 15f, $"a bone reached {fastest} m/s");
    }
}
