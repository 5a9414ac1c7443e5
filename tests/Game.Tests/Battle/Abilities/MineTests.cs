/*
 * Checks the mine layer on the player and the mines it leaves behind. The layer's tests share
 * Setup, which gives the player a distant target and a limit of 3 mines with a cool-down of 0.5,
 * then watch its Traps list as time runs. The blast test skips the layer, creates one mine at an
 * enemy's position and sets it off by hand.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Effects;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Abilities;

public class MineTests
{
    private const string Layer = "effect_unit_player_mine";
    private const string Trap = "effect_unit_player_mine_trap";

    // A grounded player aiming at an enemy far off, so no mine goes off by itself.
    private static (AbilityRig Rig, BattleSceneEffectPlayerMine Mines) Setup(bool target = true, float lift = 0f)
    {
        // The rig is handed back still open, so every caller must take over its disposal, as the
        // tests do with their using line.
        var rig = new AbilityRig();
        rig.Player.GetModule<BattleSceneUnitModuleMovement>(true, false);
        var far = rig.Enemy("far", 8f, 1000f);
        if (target)
            rig.Player.GetModule<BattleSceneUnitModuleTarget>(true, false)!.SetTarget(far.HitBox);
        // The player is raised before the layer is made, so the layer never sees it on the ground.
        rig.Player.Transform.Position += new Vector3(0f, lift, 0f);
        var mines = rig.Make<BattleSceneEffectPlayerMine>(Layer, (AttributeType.Amount, 3f), (AttributeType.CoolDown, 0.5f));
        return (rig, mines);
    }

    [Fact]
    public void Layer_KeepsAtMostItsAmountArmed_AndLaysAnotherAfterOneGoesOff()
    {
        var (rig, mines) = Setup();
        using var _ = rig;

        // Six seconds hold far more than three cool-downs of 0.5, so the count of 3 is the limit
        // at work and not a lack of time.
        rig.Seconds(6f);
        Assert.Equal(3, mines.Traps.Count);
        var first = mines.Traps[0];
        // Sets the mine off without a victim; it must leave the list and make room for a new one.
        first.Execute((BattleSceneEntity?)null);
        rig.Seconds(1.2f);

        Assert.Equal(3, mines.Traps.Count);
        Assert.DoesNotContain(first, mines.Traps);
        Assert.All(mines.Traps, t => Assert.False(t.IsDestroyed));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 6f)]
    public void Layer_LaysNothing_WithoutATarget_OrInTheAir(bool target, float lift)
    {
        var (rig, mines) = Setup(target, lift);
        using var _ = rig;
        // Keeps a lifted player from falling, as landing within the three seconds would allow
        // mines to be laid.
        rig.Player.GetComponent<Duskwater.Engine.Rigidbody>()!.IsKinematic = true;

        rig.Seconds(3f);

        Assert.Empty(mines.Traps);
    }

    [Fact]
    public void Layer_OnceRemoved_LaysNoMore_ButItsMinesStayArmed()
    {
        var (rig, mines) = Setup();
        using var _ = rig;
        rig.Seconds(1f);
        var laid = mines.Traps.Single();

        rig.Player.RemoveEffect(mines);
        // Counts the live mines in the whole scene and not in the layer's list, so a mine laid
        // after the removal would be noticed even if the list no longer changed.
        var before = rig.Effects.Runtime.FindObjectsOfType<BattleSceneEffectPlayerMineTrap>().Count(t => !t.IsDestroyed);
        rig.Seconds(3f);

        Assert.False(laid.IsDestroyed);
        Assert.Equal(before, rig.Effects.Runtime.FindObjectsOfType<BattleSceneEffectPlayerMineTrap>().Count(t => !t.IsDestroyed));
    }

    /// <summary>
    /// A share of 0.1 takes 12 from 120 and leaves 108. With a power of 4, each axis of the push
    /// must lie between 2 and 8.
    /// </summary>
    [Fact]
    public void Blast_Deals12Of120_AndPushesEachAxisBetweenHalfAndTwiceThePower()
    {
        using var rig = new AbilityRig();
        // Beside the player, where its mines lie.
        var enemy = rig.Enemy("enemy", -3f, 120f);
        var pushes = new List<Vector3>();
        enemy.OnGetPushEvent += v =>
        {
            pushes.Add(v);
            // Stops the enemy after the push is recorded, so it stays where the blast found it.
            enemy.SetVelocity(Vector3.Zero);
        };
        var data = EffectRig.Tune(Trap, (AttributeType.Damage, 0.1f), (AttributeType.Power, 4f), (AttributeType.Radius, 2.5f));
        // Without the multipliers for special enemies and bosses, the damage depends on the plain
        // share alone.
        data.Attributes.RemoveAll(a => a.Type is AttributeType.DamageSpecialMultiplier or AttributeType.DamageBossMultiplier);
        rig.Seconds(0.1f);

        var trap = (BattleSceneEffectPlayerMineTrap)rig.Effects.Effects.InstantEffect(rig.Player, data, enemy.Position)!;
        trap.Execute(enemy);

        Assert.Equal(108, enemy.CurHealth);
        var push = Assert.Single(pushes);
        Assert.True(push.X is >= 2f and <= 8f && push.Y is >= 2f and <= 8f, $"push {push}");
        Assert.True(trap.IsDestroyed);
    }
}
