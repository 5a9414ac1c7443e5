/*
 * Fires the different kinds of weapon in a small arena and checks whom each one hits, in what
 * order and when. Armed sets the record's damage and equips the weapon on a player-team unit; the
 * test then starts a use and steps the rig until the hit or the end of the use. The arena adds two
 * units of its own: an exposed one, which beam and rail also reach, and one sheltered behind a
 * wall. Timing differs by kind: the rail hits inside StartUse, the bolt at the end of its use, and
 * the flame and the saw somewhere along the way.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Combat;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Effects;

public class WeaponKindTests
{
    private const float Lower = CombatArena.LowerLane - 1f;
    private const float Upper = CombatArena.UpperLane - 1f;

    // The shipped weapon of that id, its damage set, in the hands of a player-team unit.
    private static (CombatDummy Owner, T Weapon) Armed<T>(EffectRig rig, string id, int damage, float x = -4f, float y = Lower) where T : BattleSceneWeapon
    {
        // The damage is written to the provider's own record, so it has to be set before the
        // weapon is equipped from that record.
        WeaponProvider.Instance.GetItem(id)!.AmmoDamage = damage;
        var owner = rig.Unit("shooter", 0, UnitType.Player, new Vector3(x, y, 0f), 100f);
        return (owner, (T)CombatRig.Equip(owner, WeaponProvider.Instance.GetItem(id)!));
    }

    /// <summary>
    /// Starts a use and steps until it is over, within 200 steps, so that damage dealt late in the
    /// use is in before the caller checks.
    /// </summary>
    private static void Use(EffectRig rig, BattleSceneWeapon weapon, Vector3 place, DamageModuleHandlerTrigger? target = null)
    {
        Assert.True(weapon.StartUse(place, target));
        rig.Test.RunUntil(() => !weapon.IsUse, "the end of the use", 200);
    }

    [Fact]
    public void Beam_DamagesEachEnemyItReachesOnce_AndRaisesOnlyTheHitStage()
    {
        using var rig = new EffectRig();
        var (owner, beam) = Armed<BattleSceneWeaponBeam>(rig, WeaponKindTemplates.Laser, 30);
        var near = rig.Enemy("near", -2.5f, 1000f);
        var far = rig.Enemy("far", -0.5f, 1000f);
        var stages = new List<string>();
        beam.OnPreHitTargetEvent += _ => stages.Add("pre");
        beam.OnHitTargetEvent += h => stages.Add("hit " + h.Target!.Owner!.Name);
        beam.OnAfterHitTargetEvent += _ => stages.Add("after");

        Use(rig, beam, new Vector3(5f, owner.Position.Y, 0f));

        // One hit each: 1000 - 30 = 970. A beam that hurt on each frame of contact would leave
        // less.
        Assert.Equal((970, 970), (near.CurHealth, far.CurHealth));
        Assert.Equal(["hit near", "hit far", "hit dummy_exposed"], stages);
        // The beam's length is back to zero once the use is over.
        Assert.Equal(0f, beam.Beam!.Transform.LocalScale.Z);
    }

    [Fact]
    public void Beam_EndsItsUseAtASolidWall_SparingWhatIsBehind()
    {
        using var rig = new EffectRig();
        // Placed in the upper lane, with the wall between the shooter and the sheltered unit.
        var (owner, beam) = Armed<BattleSceneWeaponBeam>(rig, WeaponKindTemplates.Laser, 30, -2f, Upper);
        var started = rig.Runtime.Clock.Time;

        Use(rig, beam, new Vector3(5f, owner.Position.Y, 0f));

        Assert.Equal(100, rig.Combat.Sheltered.CurHealth);
        // The use must end at least 0.1 s before the full ShotTime, which shows that the wall cut
        // it short.
        Assert.True(rig.Runtime.Clock.Time - started < WeaponProvider.Instance.GetItem(WeaponKindTemplates.Laser)!.ShotTime - 0.1);
    }

    [Fact]
    public void Bolt_DrawsFivePointsEndingOnTheTarget_AndHitsItAtTheEndOfTheUse()
    {
        using var rig = new EffectRig();
        var (owner, bolt) = Armed<BattleSceneWeaponLineRender>(rig, WeaponKindTemplates.LightningGun, 12);
        var enemy = rig.Enemy("enemy", -1f);

        Assert.True(bolt.StartUse(enemy.Position, enemy.HitBox));
        var line = bolt.LineRenderMain!.Render!;
        Assert.Equal(5, line.PositionCount);
        Assert.Equal(4, bolt.Path.Count);
        // Z is copied from the line itself, so only X and Y are compared with the enemy.
        Assert.Equal(new Vector3(enemy.Position.X, enemy.Position.Y, line.GetPosition(4).Z), line.GetPosition(4));
        // The bolt is drawn at once, but its damage waits: still 100 here, then 100 - 12 = 88 when
        // the use ends.
        Assert.Equal(100, enemy.CurHealth);
        rig.Test.RunUntil(() => !bolt.IsUse, "the end of the use", 100);

        Assert.Equal(88, enemy.CurHealth);
        rig.Seconds(0.5f);
        Assert.Equal(0, line.PositionCount);
    }

    [Fact]
    public void Rail_HitsEveryEnemyOnItsLineOnceNearestFirst_AndACancelledHitSparesOnlyItsOwn()
    {
        using var rig = new EffectRig();
        var (owner, rail) = Armed<BattleSceneWeaponLineRenderStraight>(rig, WeaponKindTemplates.Railgun, 20);
        // Created out of order on purpose, so that a, b, c can only come from distance and not
        // from the order of creation.
        var enemies = new[] { rig.Enemy("c", 0.3f), rig.Enemy("a", -1.5f), rig.Enemy("b", -0.6f) };
        var order = new List<string>();
        rail.OnPreHitTargetEvent += h =>
        {
            order.Add(h.Target!.Owner!.Name);
            // Cancelling inside the pre-hit stage drops this one hit. The line goes on to b and c,
            // so in the array's order c, a, b the health reads 80, 100, 80.
            if (h.Target.Owner.Name == "a")
                h.SetDestroy();
        };

        // Aimed at the height of the weapon's own use point, which keeps the line level along the
        // lane.
        rail.StartUse(new Vector3(8f, rail.GetUsePoint().Position.Y, 0f), null);

        Assert.Equal(["a", "b", "c", "dummy_exposed"], order);
        Assert.Equal([80, 100, 80], enemies.Select(e => e.CurHealth));
    }

    [Fact]
    public void Rail_StopsAtTheFirstSolidWall_SoWhatIsBehindItIsShielded()
    {
        using var rig = new EffectRig();
        var (_, rail) = Armed<BattleSceneWeaponLineRenderStraight>(rig, WeaponKindTemplates.Railgun, 20, -3f, Upper);
        var front = rig.Enemy("front", -1f, 100f, UnitType.Normal, Upper);

        rail.StartUse(new Vector3(8f, rail.GetUsePoint().Position.Y, 0f), null);

        Assert.Equal((80, 100), (front.CurHealth, rig.Combat.Sheltered.CurHealth));
        // The line's end point lies at most 0.4 in front of the wall.
        Assert.InRange(rail.LineRenderMain!.GetPosition(1).X, CombatArena.WallX - 0.4f, CombatArena.WallX);
        Assert.False(rig.Test.Log.Contains(BattleSceneWeaponLineRenderStraight.NoHitLog));
    }

    [Fact]
    public void Flame_BurnsAnEnemyItsStreamReaches_OncePerUse_AndStaysWithinTheView()
    {
        using var rig = new EffectRig();
        var data = WeaponProvider.Instance.GetItem(WeaponKindTemplates.Flamethrower)!;
        var (_, flame) = Armed<BattleSceneWeaponParticleCollider>(rig, WeaponKindTemplates.Flamethrower, 15);
        var enemy = rig.Enemy("enemy", -2.6f);
        var friend = rig.Unit("friend", 0, UnitType.Normal, new Vector3(-3f, Lower, 0f), 100f);

        Assert.True(flame.StartUse(enemy.Position, enemy.HitBox));
        rig.Test.RunUntil(() => enemy.CurHealth < 100, "the flame reaching the enemy", 200);
        // Reports the same contact again by hand. A second hit in this use would leave 70 and not
        // 85, and the friend must lose nothing although the stream touches it.
        flame.OnParticleCollisionMessage2(enemy.HitBox.GameObject);
        flame.OnParticleCollisionMessage2(friend.HitBox.GameObject);

        Assert.Equal((85, 100), (enemy.CurHealth, friend.CurHealth));
        Assert.Equal(0, rig.Combat.Exposed.MaxHealth - rig.Combat.Exposed.CurHealth);
        // The longest-lived particle flies Range seconds at AmmoSpeed: inside the portrait view's width.
        Assert.InRange(data.Range * data.AmmoSpeed, 1f, 8f);
    }

    [Fact]
    public void Saw_LungesTowardItsTargetAndBack_AndWithoutOneStaysPut()
    {
        using var rig = new EffectRig();
        var (owner, saw) = Armed<BattleSceneWeaponDroneSaw>(rig, WeaponKindTemplates.DroidSaw, 22, -2f);
        var enemy = rig.Enemy("enemy", -0.5f);
        // One frame passes before the rest pose is read; both values are compared again after the
        // lunge.
        rig.Test.Step();
        var spin = saw.Saw!.Rotation;
        var rest = owner.CenterMass.LocalPosition;

        // Only a place is given, no target, so the saw must neither move nor hurt the enemy
        // standing there.
        Assert.True(saw.StartUse(enemy.Position, null));
        rig.Test.Step(5);
        Assert.Equal((rest, spin), (owner.CenterMass.LocalPosition, saw.Saw.Rotation));
        rig.Seconds(2f);
        Assert.Equal(100, enemy.CurHealth);

        Assert.True(saw.StartUse(enemy.Position, enemy.HitBox));
        rig.Seconds(0.5f);
        // Half a second in, the body is more than 0.5 ahead of its unit.
        Assert.True(owner.CenterMass.Position.X > owner.Transform.Position.X + 0.5f);
        Assert.NotEqual(spin, saw.Saw.Rotation);
        rig.Seconds(1.2f);

        // 1.7 s after the start the lunge is over: a single hit of 22, with position and rotation
        // back exactly at rest.
        Assert.Equal(78, enemy.CurHealth);
        Assert.Equal(rest, owner.CenterMass.LocalPosition);
        Assert.Equal(spin, saw.Saw.Rotation);
    }
}
