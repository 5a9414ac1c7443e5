/*
 * Checks how an effect keeps its handlers on whichever weapon its owner holds, and how a chance is
 * scaled to that weapon's pace. BattleSceneWeaponHook is given three callbacks: one for a weapon
 * change, one to attach to a weapon and one to detach. Subscribe ties it to an owner and
 * UnSubscribe lets go of both weapon and owner. One test goes through real shot effects instead,
 * counting the handlers left on the weapon and firing a shot.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Combat;
using Xunit;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale.Tests.Battle.Effects;

public class WeaponHookTests
{
    /// <summary>
    /// One projectile each 0.1 s and three each 0.3 s are the same pace, so both bring 0.3 down to
    /// 0.1. Doubling the cooldown for one projectile doubles the result to 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1, 0.3f, 0.1f)]
    [InlineData(0.3f, 3, 0.3f, 0.1f)]
    [InlineData(0.2f, 1, 0.3f, 0.2f)]
    [InlineData(0.5f, 2, 0.3f, 0.2505f)]
    public void CurrentChance_IsScaledByFireRateAndProjectiles(float cooldown, int count, float chance, float expected)
    {
        using var rig = new EffectRig();
        var owner = rig.Player();
        var weapon = CombatRig.Equip(owner, EffectRig.Gun(10, w => (w.ShotCooldown, w.AmmoCount) = (cooldown, count)));

        Assert.Equal(expected, BattleSceneWeaponHook.CurrentChance(weapon, chance), 4);
        // An owner without a weapon gets a chance of zero, not an exception.
        Assert.Equal(0f, BattleSceneWeaponHook.CurrentChance(null, chance));
    }

    [Fact]
    public void Hook_FollowsTheOwnersWeapon_AndLetsGoOfEverythingWhenUnsubscribed()
    {
        using var rig = new EffectRig();
        var owner = rig.Player();
        var first = CombatRig.Equip(owner, EffectRig.Gun());
        var heard = new List<BattleSceneWeapon>();
        // Declared before it is built because the weapon-change callback refers to the hook
        // itself. The callback runs only later, when the variable is set.
        BattleSceneWeaponHook? hook = null;
        // Kept in a variable so that attach and detach use the same delegate; removing a different
        // lambda would take nothing off.
        Action<BattleSceneWeaponHitInfo> onHit = _ => { };
        hook = new BattleSceneWeaponHook(_ => hook!.Subscribe(owner), w =>
        {
            heard.Add(w);
            w.OnHitTargetEvent += onHit;
        }, w => w.OnHitTargetEvent -= onHit);

        hook.Subscribe(owner);
        // Changing the weapon runs the first callback, which subscribes again and so moves the
        // hook to the new weapon.
        owner.SetWeapon(EffectRig.Gun().Id);

        Assert.Equal([first, owner.Weapon!], heard);
        Assert.Same(owner.Weapon, hook.Weapon);
        Assert.Single(owner.Weapon!.OnHitTargetEvent!.GetInvocationList());
        hook.UnSubscribe();
        Assert.Null(owner.Weapon.OnHitTargetEvent);
        Assert.Equal(0, owner.OnChangeWeapon.Count);
    }

    [Fact]
    public void ReplacedByTheNextLevel_ShotEffectsLeaveOneHandlerOnTheWeapon_AndARemovedOneMarksNothing()
    {
        using var rig = new EffectRig();
        var owner = rig.Player();
        var weapon = CombatRig.Equip(owner, EffectRig.Gun());
        var critical = rig.Make<BattleSceneEffect>(owner, EffectRig.Row("effect_unit_player_critical_1"));
        var penetration = rig.Make<BattleSceneEffect>(owner, EffectRig.Row("effect_unit_player_penetration_1"));

        owner.RemoveEffect(critical);
        rig.Make<BattleSceneEffect>(owner, EffectRig.Row("effect_unit_player_critical_2"));
        owner.RemoveEffect(penetration);

        // Handlers are filtered by target, so others on the weapon do not matter. Two here would
        // mean that the removed level 1 effect still listens beside level 2.
        Assert.Single(weapon.OnPreHitTargetEvent!.GetInvocationList(), d => d.Target is BattleSceneEffect);
        Assert.DoesNotContain(weapon.OnUseEvent?.GetInvocationList() ?? [], d => d.Target is BattleSceneEffect);
        Assert.True(weapon.StartUse(owner.Position + Vector3.UnitX * 5f, null));
        var fired = new List<BattleSceneAmmo>();
        // Listening starts after StartUse, as the shot only comes in the steps that follow.
        weapon.OnUseEvent += u => fired.Add(u.Ammo!);
        rig.Test.RunUntil(() => fired.Count > 0, "the shot", 50);
        Assert.False(fired[0].HasEffect(AmmoEffectedType.Penetration));
    }

    [Fact]
    public void Roll_AChanceOfOneAlwaysPasses_ANegativeOneNever()
    {
        var random = new Duskwater.Engine.RandomSource(7);

        // A fixed seed gives the same 200 rolls on each run.
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(BattleSceneWeaponHook.Roll(random, 1f)));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.False(BattleSceneWeaponHook.Roll(random, -0.01f)));
    }
}
