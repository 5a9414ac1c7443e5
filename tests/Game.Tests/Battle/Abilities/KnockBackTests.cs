/*
 * Checks the sparta kick, which is used up by the first enemy it accepts, and the grunt stomp,
 * which stays and works again after a cool-down. The tests call Execute or OnStomp themselves, so
 * the moment of contact and the falling speed are known exactly. Two of them use dummies in an
 * AbilityRig; the one about screen flash, hit colour and animation runs a whole battle, where the
 * UI and the player's animator exist.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Abilities;

public class KnockBackTests
{
    /// <summary>
    /// The category stays Zombie unless told otherwise, so a robot or insect made here differs from
    /// an accepted enemy by its class alone. IsBroken is made available because the kick is
    /// expected to switch it on.
    /// </summary>
    private static CombatDummy Kind(AbilityRig rig, string name, float x, UnitType type, UnitClassType kind, UnitCategoryType category = UnitCategoryType.Zombie)
    {
        var unit = rig.Enemy(name, x, 1000f, type);
        unit.Data!.Category = category;
        unit.Data.Class = kind;
        unit.SetAvailableState(UnitStateType.IsBroken, true);
        return unit;
    }

    /// <summary>
    /// Each row departs from the ordinary humanoid zombie in one respect, type or class, so a
    /// failure points at the rule that was missed.
    /// </summary>
    [Theory]
    [InlineData(UnitType.Normal, UnitClassType.Robot)]
    [InlineData(UnitType.Normal, UnitClassType.Insect)]
    [InlineData(UnitType.Special, UnitClassType.Humanoid)]
    [InlineData(UnitType.Boss, UnitClassType.Humanoid)]
    public void Sparta_IgnoresAllButOrdinaryZombies_AndStaysArmedForTheNext(UnitType type, UnitClassType kind)
    {
        using var rig = new AbilityRig();
        var sparta = rig.Make<BattleSceneEffectPlayerSparta>("effect_unit_player_sparta", (AttributeType.Power, 5f));
        var other = Kind(rig, "other", -3f, type, kind);
        var zombie = Kind(rig, "zombie", -2f, UnitType.Normal, UnitClassType.Humanoid);
        var pushes = new List<Vector3>();
        zombie.OnGetPushEvent += pushes.Add;

        // A refused enemy must neither be broken nor use the kick up; otherwise the next call
        // would have nothing left to strike with.
        sparta.Execute(other);
        Assert.False(sparta.IsDestroyed);
        Assert.False(other.GetState(UnitStateType.IsBroken));
        sparta.Execute(zombie);

        Assert.True(sparta.IsDestroyed);
        Assert.True(zombie.GetState(UnitStateType.IsBroken));
        Assert.NotNull(zombie.GetEffect("effect_unit_player_sparta_hot"));
        var push = Assert.Single(pushes);
        // The downward part is fixed, while the sideways part is checked as a range. The player
        // stands to the left of the zombie, so a positive X points away from it.
        Assert.Equal(-7f, push.Y, 3);
        Assert.True(push.X is > 0f and <= 10f, $"away from the player: {push}");
        Assert.Equal(0.2f, rig.Effects.Runtime.Clock.TimeScale, 3);
        // A single text also shows that the refused enemy raised none.
        Assert.Equal(["Mighty kick!"], rig.Texts);
    }

    [Fact]
    public void Sparta_InABattle_ClearsTheScreensAndThePlayersHitFlash_AndThePlayerPlaysItsKick()
    {
        using var rig = new Flow.BattleFlowRig(Flow.BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        var player = controller.Player!;
        var flash = controller.Ui!.DamageEffect!;
        // Gives the flash a visible alpha first, so that the 0 found later proves it was cleared.
        flash.Color = flash.Color with { A = 0.6f };
        var recolorer = player.GetModule<BattleSceneUnitDamageRecolorer>(false, false)!;
        var sparta = Assert.IsType<BattleSceneEffectPlayerSparta>(controller.EffectsFactory!.InstantEffect(player, EffectProvider.Instance.GetItem("effect_unit_player_sparta")!));

        player.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!.TakeDamagePure(1, false);
        // Makes sure the damage really coloured the player, without which the comparison after the
        // kick would prove nothing.
        Assert.NotEqual(recolorer.Normal, recolorer.Current);

        // The kick is set off with no victim; the cast picks the overload. The player's colour is
        // back at once, while the flash and the animation are read after one more step.
        sparta.Execute((BattleSceneEntity?)null);
        Assert.Equal(recolorer.Normal, recolorer.Current);
        rig.T.Step();

        Assert.True(sparta.IsDestroyed);
        Assert.Equal(0f, flash.Color.A);
        Assert.True(player.Animator!.HasState(0, BattleSceneEffectPlayerSparta.KickAnimation));
        Assert.Equal(BattleSceneEffectPlayerSparta.KickAnimation, player.Animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Grunt_StompsOnlyFromAFallFasterThan2_OncePerCoolDown_AndNeverOnABoss()
    {
        using var rig = new AbilityRig();
        var grunt = rig.Make<BattleSceneEffectPlayerGrunt>("effect_unit_player_grunt", (AttributeType.Damage, 0.3f), (AttributeType.CoolDown, 2f));
        var enemy = rig.Enemy("enemy", -4f, 100f);
        var boss = rig.Enemy("boss", -4f, 100f, UnitType.Boss);
        var body = rig.Player.Rigidbody!;
        var box = enemy.HitBox.GetComponent<Collider>()!;

        body.Velocity = new Vector3(0f, -1.9f, 0f);
        grunt.OnStomp(box);
        Assert.Equal(100, enemy.CurHealth);
        body.Velocity = new Vector3(0f, -5f, 0f);
        // The boss is tried before any stomp has succeeded, so a running cool-down cannot be what
        // spares it. The stomp right after shows that the refused one started no cool-down either.
        grunt.OnStomp(boss.HitBox.GetComponent<Collider>()!);
        Assert.Equal(100, boss.CurHealth);
        grunt.OnStomp(box);
        // The stomp takes 0.3 of 100 health.
        Assert.Equal(70, enemy.CurHealth);
        // The stomp throws its dust up at the victim's feet, in front of the level.
        var dust = rig.Effects.Runtime.FindObjectsOfType<BattleSceneParticle>().Single(p => p.Id == EffectTemplates.GruntDust);
        Assert.Equal(new Vector3(enemy.Position.X, enemy.Position.Y, -2f), dust.Transform.Position);
        // The falling speed is set again so that only the cool-down can explain why the second
        // stomp does nothing. No time passes in between, so the timer still stands at its full 2.
        body.Velocity = new Vector3(0f, -5f, 0f);
        grunt.OnStomp(box);

        Assert.Equal(70, enemy.CurHealth);
        Assert.Equal(2f, grunt.CoolDownTimer);
    }
}
