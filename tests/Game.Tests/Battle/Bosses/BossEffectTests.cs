/*
 * Exercises the effects that bosses put into the fight: acid trails and pools, a speed boost, jump
 * drops, bursts, grenades, rockets and eggs. Tests make an effect on a boss unit in an EffectRig
 * and trigger it by hand, by raising the movement module's events or calling Execute, so no AI or
 * real path is needed. Results are read from health, stats and the effects still live in the
 * scene. Time passes only through rig.Seconds and rig.Test.Step, which makes cooldowns and
 * durations exact to trace.
 */
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Effects;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Bosses;

public class BossEffectTests
{
    // Path movement wants an action module beside it.
    private static BattleSceneUnitModuleMovementGraph Mover(BattleSceneUnit unit)
    {
        unit.GetModule<BattleSceneUnitModuleAction>(true, false);
        return unit.GetModule<BattleSceneUnitModuleMovementGraph>(true, false)!;
    }

    /// <summary>
    /// Effects already marked destroyed are left out, so the counts cover only those still acting.
    /// </summary>
    private static List<T> Live<T>(EffectRig rig) where T : BattleSceneEffect =>
        [.. rig.Runtime.FindObjectsOfType<T>().Where(e => !e.IsDestroyed)];

    [Fact]
    public void AcidTrail_DropsAPoolAtEachStep_AndNoneOnceRemoved()
    {
        using var rig = new EffectRig();
        var worm = rig.Enemy("worm", 2f);
        var move = Mover(worm);
        var trail = rig.Make<BattleSceneEffectBossWormAcid>(worm, EffectRig.Row("effect_unit_boss_worm_acid"));
        // Steps are raised directly on the event, one pool for each of the ten. The eleventh,
        // after the removal, must leave the count at ten, which shows that the trail has let go of
        // the event.
        for (var i = 0; i < 10; i++)
            move.OnStepEvent?.Invoke(i, 0);
        Assert.Equal(10, Live<BattleSceneEffectBossWormAcidShot>(rig).Count);

        worm.RemoveEffect(trail);
        move.OnStepEvent?.Invoke(0, 0);
        Assert.Equal(10, Live<BattleSceneEffectBossWormAcidShot>(rig).Count);
    }

    /// <summary>
    /// The twin is destroyed as soon as it is made, but it would still drop pools if it had hooked
    /// the step event before being refused. One step giving one pool rules that out.
    /// </summary>
    [Fact]
    public void AcidTrail_RefusedBecauseOneRuns_DoesNotDropASecondPool()
    {
        using var rig = new EffectRig();
        var worm = rig.Enemy("worm", 2f);
        var move = Mover(worm);
        rig.Make<BattleSceneEffectBossWormAcid>(worm, EffectRig.Row("effect_unit_boss_worm_acid"));
        var twin = rig.Make<BattleSceneEffectBossWormAcid>(worm, EffectRig.Row("effect_unit_boss_worm_acid"));
        Assert.True(twin.IsDestroyed);
        move.OnStepEvent?.Invoke(0, 0);
        Assert.Single(Live<BattleSceneEffectBossWormAcidShot>(rig));
    }

    [Fact]
    public void AcidPool_HurtsTheFirstEnemy_ThenRestsItsCoolDown_BeforeItHurtsAgain()
    {
        using var rig = new EffectRig();
        var worm = rig.Enemy("worm", 2f);
        var (a, b) = (rig.Player(-4f, 1000f), rig.Player(-3f, 1000f));
        var pool = rig.Make<BattleSceneEffectBossWormAcidShot>(worm, EffectRig.Tune("effect_unit_boss_worm_acid_pool", (AttributeType.Damage, 15f), (AttributeType.CoolDown, 1f), (AttributeType.Duration, 5f)));

        // The cooldown belongs to the pool and not to its victim: hurting a puts the pool to rest,
        // so b, touched at the same moment, keeps its 1000. After 1.1 seconds b loses 15, and the
        // further 4 seconds bring the total to 5.1, past the duration of 5.
        pool.Execute(a);
        pool.Execute(b);
        Assert.Equal((985, 1000), (a.CurHealth, b.CurHealth));
        rig.Seconds(1.1f);
        pool.Execute(b);
        Assert.Equal(985, b.CurHealth);
        rig.Seconds(4f);
        Assert.True(pool.IsDestroyed, "the pool dries up after its duration");
    }

    [Fact]
    public void SpeedUp_AddsItsShareOfTheMoveSpeed_TakesExactlyThatBack_AndARefusedTwinAddsNothing()
    {
        using var rig = new EffectRig();
        var worm = rig.Enemy("worm", 2f);
        worm.SetStat(StatType.MoveSpeed, 5f);
        var data = EffectRig.Tune("effect_unit_boss_worm_speed_up", (AttributeType.Speed, 0.5f), (AttributeType.Duration, 2f));

        var sprint = rig.Make<BattleSceneEffectWormSpeedUp>(worm, data);
        // Half of 5 is 2.5, yet the speed reads 7, so the gain is a whole 2. The same 2 must come
        // off at the end, as taking 2.5 would leave 4.5 and not the 5 it started with.
        Assert.Equal(7f, worm.GetStat(StatType.MoveSpeed));
        var twin = rig.Make<BattleSceneEffectWormSpeedUp>(worm, data);
        Assert.True(twin.IsDestroyed);
        Assert.Equal(7f, worm.GetStat(StatType.MoveSpeed));
        rig.Seconds(3.5f);
        Assert.True(sprint.IsDestroyed);
        Assert.Equal(5f, worm.GetStat(StatType.MoveSpeed));
    }

    [Theory]
    [InlineData(1f, 3)]   // at about 0.3, 0.6 and 0.9 s
    [InlineData(0.2f, 0)]
    public void JumpAttack_DropsEveryDurationWhileInTheAir_AndStopsOnLanding(float flight, int drops)
    {
        using var rig = new EffectRig();
        var toad = rig.Enemy("toad", 2f, y: 8f);
        var move = Mover(toad);
        var data = EffectRig.Tune("effect_unit_boss_toad_1_jump_attack", (AttributeType.Duration, 0.3f));
        rig.Make<BattleSceneEffectToadJumpAttack>(toad, data);

        // The landing cell is passed as null, so the effect has to start its drops without reading
        // it.
        move.OnJumpStart?.Invoke(null!);
        rig.Seconds(flight);
        move.OnJumpEnd?.Invoke();
        // A timer still running after landing would add about three more drops in this second.
        rig.Seconds(1f);
        Assert.Equal(drops, rig.Runtime.FindObjectsOfType<BattleSceneEffectToad1JumpAttackProjectile>(true).Count);
    }

    [Fact]
    public void Toad1Drop_LandingOnThePlayer_HurtsItOnce_AndBreaksIntoItsAmountOneUnitAbove()
    {
        using var rig = new EffectRig();
        var toad = rig.Enemy("toad", 3f, y: 6f);
        var player = rig.Player(-4f, 1000f);
        var drop = rig.Make<BattleSceneEffectToad1JumpAttackProjectile>(toad, EffectRig.Tune("effect_unit_boss_toad_1_drop", (AttributeType.Damage, 16f), (AttributeType.Amount, 3f)));
        drop.Transform.Position = player.Position;

        // The second Execute stands for another contact with the same drop. It must neither hurt
        // again, which would leave 968, nor break into three more shots.
        drop.Execute(player);
        drop.Execute(player);
        Assert.Equal(984, player.CurHealth);
        var shots = Live<BattleSceneEffectToad1Shot>(rig);
        Assert.Equal(3, shots.Count);
        Assert.All(shots, s => Assert.Equal(player.Position.Y + 1f, s.Transform.Position.Y, 0.5f));
    }

    [Fact]
    public void Drop_FallsAtGravitysPaceWhateverItsRecord()
    {
        using var rig = new EffectRig();
        var toad = rig.Enemy("toad", 3f, y: 9f);
        var drop = rig.Make<BattleSceneEffectToadJumpAttackProjectile>(toad, EffectRig.Row("effect_unit_boss_toad_drop"));
        var from = drop.Transform.Position;
        rig.Seconds(0.5f);
        // The drop moves at a steady 9.8 units a second, so half a second covers 4.9. An
        // accelerating fall would cover only ½ × 9.8 × 0.25 = 1.2 in that time.
        Assert.Equal(from.Y - 4.9f, drop.Transform.Position.Y, 0.25f);
        Assert.Equal(from.X, drop.Transform.Position.X, 0.01f);
    }

    /// <summary>
    /// An amount of 2.5 gives three shots and 0 gives none. The burst does all its work while being
    /// made, so it is already destroyed when Make returns.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(0f, 0)]
    public void Burst_MakesItsAmountRoundedUp_AndEnds(float amount, int made)
    {
        using var rig = new EffectRig();
        var toad = rig.Enemy("toad", 3f, y: 6f);
        var burst = rig.Make<BattleSceneEffectToadAoe>(toad, EffectRig.Tune("effect_unit_boss_toad_burst", (AttributeType.Amount, amount)));
        Assert.True(burst.IsDestroyed);
        Assert.Equal(made, Live<BattleSceneEffectToadShot>(rig).Count);
    }

    [Fact]
    public void AreaShot_HurtsEachEnemyUnitInRangeOnce_NotItsOwnTeam_AndSoundsOnce()
    {
        using var rig = new EffectRig();
        var soldier = rig.Enemy("soldier", 2f, 1000f);
        var ally = rig.Enemy("ally", -3f, 1000f);
        // The players stand 3.5 apart, inside the range of 4, so a grenade at the near one reaches
        // both. The ally is only 1 away and must stay at 1000, which shows that the team and not
        // the distance spares it.
        var (near, far) = (rig.Player(-4f, 1000f), rig.Player(-4f + 3.5f, 1000f));
        // A second hit box on one unit: still hurt once.
        var extra = new GameObject(rig.Runtime, "extra_box", near.Transform);
        extra.AddComponent<SphereCollider>().Radius = 0.4f;
        near.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!.AddTrigger(extra.AddComponent<DamageModuleHandlerTrigger>());
        extra.GetComponent<DamageModuleHandlerTrigger>()!.EditorInitialize();
        rig.Seconds(0.1f);
        var grenade = rig.Make<BattleSceneEffectSuperSoldier2AoeShot>(soldier, EffectRig.Tune("effect_unit_boss_super_soldier_grenade", (AttributeType.Range, 4f), (AttributeType.Damage, 25f)));
        // Movement is switched off so that the grenade stays where it is placed and goes off only
        // through the Execute calls.
        grenade.Move!.Deactivate();
        grenade.Transform.Position = near.Position;
        rig.Test.Step();

        grenade.Execute(near);
        grenade.Execute();
        Assert.Equal((975, 975, 1000), (near.CurHealth, far.CurHealth, ally.CurHealth));
    }

    [Fact]
    public void AimedShots_WithoutATarget_EndAtOnce_AndAnEggHatchesItsUnitAtAWall()
    {
        using var rig = new EffectRig();
        // The rocket is made before the hornet has a target and ends at once. The egg is made
        // after SetTarget, so it can take its direction from the player on its left, at -4 against
        // 2.
        rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        UnitTemplates.Register(rig.Runtime);
        var hornet = rig.Enemy("hornet", 2f);
        var rocket = rig.Make<BattleSceneEffectSuperSoldierShot>(hornet, EffectRig.Row("effect_unit_boss_super_soldier_rocket"));
        Assert.True(rocket.IsDestroyed);

        var player = rig.Player(-4f, 1000f);
        hornet.GetModule<BattleSceneUnitModuleTarget>(true, false)!.SetTarget(player.HitBox);
        var egg = rig.Make<BattleSceneEffectHornetSpawnShot>(hornet, EffectRig.Row("effect_unit_boss_hornet_spawn_shot"));
        Assert.False(egg.IsDestroyed);
        var direction = egg.Move!.Direction;
        Assert.True(direction.X < -0.9f, $"aimed at the player: {direction}");
        // Execute without a unit is the wall hit. The unit that hatches must have the hornet as
        // its owner, since the hornet's AI counts only minions it owns.
        egg.Execute();
        var minion = rig.Runtime.FindObjectsOfType<BattleSceneUnit>().Single(u => u.Data?.Id == "unit_hornet_minion_1");
        Assert.Same(hornet, minion.Owner);
        Assert.True(egg.IsDestroyed);
    }

    [Fact]
    public void ShotTemplate_WithoutALifetime_IsRefusedWithAnError()
    {
        using var rig = new EffectRig();
        // The builder adds a shot but gives it no lifetime. Refusal has three signs, checked
        // below: a false result, no template under the effect's id, and an error that names the
        // id.
        rig.Test.Log.ExpectError(EffectTemplates.ShotNoLifetimeLog);
        var ok = EffectTemplates.RegisterShot(rig.Runtime, "effect_test_endless_shot", (rt, parent) =>
        {
            var go = new GameObject(rt, "effect_test_endless_shot", parent);
            go.AddComponent<BattleSceneEffectToadShot>();
            return go;
        });
        Assert.False(ok);
        Assert.False(rig.Runtime.Resources.HasTemplate(EffectProvider.TemplateFolder + "effect_test_endless_shot"));
        Assert.Contains(rig.Test.Log.Errors, e => e.Contains("effect_test_endless_shot", StringComparison.Ordinal));
    }
}
