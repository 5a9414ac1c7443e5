/*
 * Checks three player effects: a fury started by kills, a gold bonus paid on critical hits, and an
 * extra-coins stat. Each test builds its own EffectRig, which supplies the units, the clock and
 * the effects, and disposes it at the end. Kills reach the fury through the shared EventManager,
 * while critical hits are handed straight to the critical effect. The fury tests that destroy the
 * effect object and make another stand for a level change, with PlayerPrefs checked afterwards for
 * leftovers.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale.Tests.Battle.Effects;

public class FuryEffectTests
{
    /// <summary>
    /// Five kills start the fury, which lasts 3 s and adds 0.5 to DamagePercent; the expected
    /// values below rest on these numbers.
    /// </summary>
    private static Static.Effect Berserk() =>
        EffectRig.Tune("effect_unit_player_berserk", (AttributeType.Amount, 5f), (AttributeType.Duration, 3f), (AttributeType.Damage, 0.5f));

    /// <summary>
    /// Only the death event is published and no damage is dealt, so one unit can be counted as
    /// killed several times.
    /// </summary>
    private static void Kill(BattleSceneEntity unit) => EventManager.Instance!.Publish(new BattleSceneUnitDeathEvent(unit));

    [Fact]
    public void Berserk_TheFifthEnemyKillStartsTheFury_KillsDuringItDoNotCount_AndItsBonusGoesOnce()
    {
        using var rig = new EffectRig();
        var owner = rig.Player();
        var outline = owner.GetComponentInChildren<MeshOutline>()!;
        // Read before the effect exists, so that the end of the test compares with the untouched
        // width.
        var width = outline.Width;
        var fury = rig.Make<BattleSceneEffectPlayerBerserk>(owner, Berserk());
        var enemy = rig.Enemy("enemy", 1f);

        // The pet's death and the owner's own must not count: after four enemy kills the counter
        // reads 4, not 6.
        Kill(rig.Unit("pet", 0, UnitType.Pet, new Vector3(-2f, CombatArena.LowerLane - 1f, 0f), 10f));
        Kill(owner);
        for (var i = 0; i < 4; i++)
            Kill(enemy);
        Assert.Equal((4, false), (fury.KilledCounter, fury.IsFurious));
        Kill(enemy);
        Assert.Equal((true, 0.5f, 20f), (fury.IsFurious, owner.GetStat(StatType.DamagePercent), outline.Width));
        Assert.True(fury.Particle!.ActiveSelf);
        // The fifth kill put the counter back to 0, and this sixth one, made while furious, must
        // leave it there.
        Kill(enemy);
        Assert.Equal(0, fury.KilledCounter);
        // Runs past the 3 s duration with a small margin.
        rig.Seconds(3.4f);

        Assert.Equal((false, 0f, width), (fury.IsFurious, owner.GetStat(StatType.DamagePercent), outline.Width));
        Assert.False(fury.Particle!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Berserk_LeftMidFury_GoesOnInTheNextLevel_ButNotIntoANewRun(bool sameRun)
    {
        using var rig = new EffectRig();
        var fury = rig.Make<BattleSceneEffectPlayerBerserk>(rig.Player(), Berserk());
        for (var i = 0; i < 5; i++)
            Kill(rig.Enemy("e" + i, 1f));
        rig.Seconds(0.5f);
        Kill(rig.Enemy("during", 2f));

        // The level ends: the effect object goes with its scene.
        rig.Runtime.DestroyImmediate(fury.GameObject);
        // Constructing GameData is what begins a new run here; the object itself is not needed. It
        // is the only difference between the two cases before the second effect is made.
        if (!sameRun)
            _ = new Dto.GameData("stage_0", 0, 10);
        var next = rig.Player(-5f);
        var resumed = rig.Make<BattleSceneEffectPlayerBerserk>(next, Berserk());

        Assert.Equal(sameRun, resumed.IsFurious);
        Assert.Equal(sameRun ? 0.5f : 0f, next.GetStat(StatType.DamagePercent));
        // The resumed timer reads the full 3 s although half a second of the fury had already run.
        if (sameRun)
            Assert.Equal(3f, resumed.GetComponent<BattleSceneEffectModuleTimer>()!.Time);
        // The saved time must be gone in both cases, whether it was resumed or dropped.
        Assert.False(PlayerPrefsHelper.IsExist(PlayerPrefsType.AbilitieBersekTime));
    }

    [Fact]
    public void Berserk_KillsCountedCarryOver_AndARemovalEndsTheFury()
    {
        using var rig = new EffectRig();
        var owner = rig.Player();
        var fury = rig.Make<BattleSceneEffectPlayerBerserk>(owner, Berserk());
        Kill(rig.Enemy("a", 1f));
        Kill(rig.Enemy("b", 1.5f));
        rig.Runtime.DestroyImmediate(fury.GameObject);

        var next = rig.Make<BattleSceneEffectPlayerBerserk>(owner, Berserk());
        Assert.Equal(2, next.KilledCounter);
        // Two carried kills plus these three make the five that start the fury.
        for (var i = 0; i < 3; i++)
            Kill(rig.Enemy("c" + i, 2f));
        Assert.Equal(0.5f, owner.GetStat(StatType.DamagePercent));

        owner.RemoveEffect(next);
        Assert.Equal(0f, owner.GetStat(StatType.DamagePercent));
        // An ended fury parked in its pool leaves nothing for the next level when the scene goes.
        rig.Runtime.DestroyImmediate(next.GameObject);
        Assert.False(PlayerPrefsHelper.IsExist(PlayerPrefsType.AbilitieBersekTimeCount));
    }

    [Fact]
    public void Fortune_LearnedBeforeTheCritical_PaysPerCriticalHitToTheDropAndTheWallet()
    {
        using var rig = new EffectRig();
        var settings = SettingsProvider.Instance.Settings;
        var player = new Core.Player(settings);
        ProfileContext.Of(rig.Runtime).Player = player;
        player.Initialize(settings, true);
        // The balance is read after Initialize, so the later check measures only what the critical
        // hits add.
        var gold = player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        rig.Controller.Stage = new Static.Stage { Number = 4 };
        var owner = rig.Player();
        var victim = rig.Enemy("victim", 1f, 1000f);

        // Made before the critical effect on purpose: fortune has to pick it up when it arrives
        // later, which the Same check below proves.
        var fortune = rig.Make<BattleSceneEffectPlayerFortune>(owner, EffectRig.Tune("effect_unit_player_fortune", (AttributeType.Multiplier, 2f)));
        var critical = rig.Make<BattleSceneEffectPlayerCritical>(owner, EffectRig.Row("effect_unit_player_critical_1"));
        Assert.Same(critical, fortune.CriticalEffect);
        critical.Execute(new BattleSceneWeaponHitInfo(victim.HitBox, victim.Position, Vector3.UnitX, 10, null));
        critical.Execute(new BattleSceneWeaponHitInfo(victim.HitBox, victim.Position, Vector3.UnitX, 10, null));

        Assert.Equal(20u, rig.Controller.GoldDrop);
        Assert.Equal(gold + 20, player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        // With fortune gone, a third critical hit must leave the drop at the 20 that the first two
        // brought.
        owner.RemoveEffect(fortune);
        critical.Execute(new BattleSceneWeaponHitInfo(victim.HitBox, victim.Position, Vector3.UnitX, 10, null));
        Assert.Equal(20u, rig.Controller.GoldDrop);
    }

    [Fact]
    public void Jackpot_AppliedTwice_CountsOnce_AndItsRemovalTakesItBack()
    {
        using var rig = new EffectRig();
        var owner = rig.Player();
        var data = EffectRig.Row("effect_unit_player_jackpot");

        rig.Make<BattleSceneEffect>(owner, data);
        var second = rig.Make<BattleSceneEffect>(owner, data);

        // Two applications give 0.25 and not 0.5, and removing through the second handle brings
        // the stat to 0.
        Assert.Equal(0.25f, owner.GetStat(StatType.ExtraCoins));
        owner.RemoveEffect(second);
        Assert.Equal(0f, owner.GetStat(StatType.ExtraCoins));
    }
}
