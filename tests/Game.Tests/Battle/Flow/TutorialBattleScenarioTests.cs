using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>
/// The tutorial's second level played to its end: the player's weapon brings down both waves and the
/// level is won. The script aims the weapon and takes the player onto each target's floor itself,
/// since the enemies here do not walk to the player.
/// </summary>
public sealed class TutorialBattleScenarioTests
{
    [Fact]
    public void TheTutorialsSecondLevel_IsWon_ByThePlayersFire_OverBothWaves()
    {
        // Path searches answer on a fixed frame, so a loaded machine's slow threads cannot stall the walkers.
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(1), runtime => GameContext.Of(runtime).WorkerFrameOffset = 2);
        var controller = rig.UntilFighting();
        if (controller.Player!.Weapon is null)
        {
            controller.Player.SetWeapon("item_weapon_pistol");
            controller.Player.Weapon!.Initialize();
        }
        var shots = 0;
        var waves = new List<int>();
        controller.Subscribe<BattleSceneInitializeWaveEvent>(e => waves.Add(e.Wave.WaveNumber));
        rig.Runtime.AddSystem(FramePhase.AfterInput, () => shots += FireAtNearest(controller) ? 1 : 0);

        rig.T.RunUntil(() => controller.State == BattleSceneStateType.Finished, "the level won", 7200);

        Assert.True(shots > 0);
        Assert.Equal([1], waves);
        Assert.True(controller.Spawner!.IsCompleted);
        Assert.Equal(10, controller.TotalKilled);
        // The way out opens once the level is won; a tutorial level is left only through it.
        var door = rig.Runtime.FindObjectOfType<BattleSceneExitDoor>()!;
        Assert.False(door.IsOpen);
        rig.T.RunUntil(() => door.IsOpen, "the exit open", 300);
        Assert.Matches(@"^Battle tutorial_0 level 1: wave 2/2, kills 10, health \d+/\d+, gold \d+, result won, exit open$", BattleRunRecord.Of(rig.Runtime).Describe());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]
    public void TheTutorialsSecondLevel_IsWon_WithNoHelp_ByThePlayersAutomaticFire(int seed)
    {
        // Knocked-down walkers stand up again on the way; they must come back whole and within reach.
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(1), runtime =>
        {
            GameContext.Of(runtime).FixedBattleSeed = seed;
            GameContext.Of(runtime).WorkerFrameOffset = 2;
        });
        var controller = rig.UntilFighting();

        rig.T.RunUntil(() => controller.State != BattleSceneStateType.InProgress, "the level over", 7200);

        Assert.Equal("won", BattleRunRecord.Of(rig.Runtime).Result);
        Assert.Equal(10, controller.TotalKilled);
    }

    [Fact]
    public void AWalkerAppearing_PlaysItsPointsDustPuff_WhichLeavesNothingBehind()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(1));
        var controller = rig.UntilFighting();
        Animator? Playing() => controller.Spawner!.Points.Select(p => p.SpawnGroundAnimator).FirstOrDefault(a => a is { GameObject.ActiveSelf: true });

        rig.T.RunUntil(() => Playing() is not null, "a walker's appearance", 600);
        var pivot = Playing()!.Transform.Find(SpawnAppearAnimation.Bone)!;
        Assert.True(pivot.LocalScale.X > 0.1f);

        rig.T.Step((int)MathF.Ceiling(SpawnAppearAnimation.Seconds / rig.T.Host.FrameSeconds) + 2);
        Assert.True(pivot.LocalScale.X < 0.05f, $"the puff is still {pivot.LocalScale} after its clip");
    }

    /// <summary>The player's weapon used on the nearest live enemy, when it is ready; true when it fired.</summary>
    private static bool FireAtNearest(BattleSceneController controller)
    {
        if (controller.Player is not { } player || !EngineObject.IsAlive(player) || player.Weapon is not { IsReady: true } weapon || controller.Spawner is null)
            return false;
        var enemy = controller.Spawner.Units
            .Where(u => EngineObject.IsAlive(u) && !u.GetState(UnitStateType.IsDead) && u.IsReady)
            .OrderBy(u => System.Numerics.Vector3.Distance(u.Position, player.Position))
            .FirstOrDefault();
        if (enemy?.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)?.GetFirst() is not { } target)
            return false;
        // On the target's floor, a few steps away: point-blank shots start past a unit standing in the player.
        var at = enemy.Transform.Position;
        var dx = MathF.Abs(player.Transform.Position.X - at.X);
        if (MathF.Abs(player.Transform.Position.Y - at.Y) > 0.5f || dx > 4.5f || dx < 2f)
            player.Transform.Position = at + new System.Numerics.Vector3(at.X > 0f ? -3f : 3f, 0f, 0f);
        weapon.StartUse(target.Position, target);
        return true;
    }
}
