/*
 * Checks effects that surround the player: the circling thermal spheres, the drone shields and the
 * cryo field. Each test puts the effect on the rig's player, lets time run and then compares
 * collider positions, which shields are active, or the effects on a nearby enemy. Where a contact
 * matters, it is either reported to the effect by hand or brought about by a real shot.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Effects;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Abilities;

public class FieldTests
{
    private const string Chill = "effect_unit_player_cryo_field_chill";

    /// <summary>
    /// Positions are compared as offsets from the centre of the circle, one unit above the player.
    /// With a Radius of 2 the spheres are expected at 2.83, the length of an offset of 2 along both
    /// axes.
    /// </summary>
    [Fact]
    public void ThermalField_SpheresCircleAPointAboveThePlayer_AQuarterTurnASecond_AndHeatWhatTheyTouch()
    {
        using var rig = new AbilityRig();
        var field = rig.Make<BattleSceneEffectPlayerThermalField>("effect_unit_player_thermal_field_1", (AttributeType.Radius, 2f), (AttributeType.Speed, 90f));
        var centre = rig.Player.Transform.Position + Vector3.UnitY;
        var start = field.Collider1!.Transform.Position - centre;
        var enemy = rig.Enemy("enemy", rig.Player.Transform.Position.X + 2f, 1000f);

        rig.Seconds(1f);

        var one = field.Collider1.Transform.Position - centre;
        var two = field.Collider2!.Transform.Position - centre;
        Assert.Equal(2.83f, new Vector2(one.X, one.Y).Length(), 2);
        Assert.Equal(2.83f, new Vector2(two.X, two.Y).Length(), 2);
        // At 90 degrees a second the offset after one second is at right angles to the first, so
        // their product is 0. Rounding to whole numbers leaves room for the frame steps.
        Assert.Equal(0f, Vector3.Dot(new Vector3(start.X, start.Y, 0f), new Vector3(one.X, one.Y, 0f)), 0);
        // The two spheres stay opposite each other, so the product is minus the squared distance:
        // -(2.83 * 2.83), about -8.
        Assert.Equal(-8f, Vector3.Dot(new Vector3(one.X, one.Y, 0f), new Vector3(two.X, two.Y, 0f)), 0);
        // Three more seconds complete the full turn, so the spheres have swept past the enemy
        // wherever they began.
        rig.Seconds(3f);
        Assert.NotNull(enemy.GetEffect("effect_unit_player_thermal_field_hot_1"));
    }

    [Fact]
    public void DroneShield_AShieldThatBlocks_IsDownForItsCoolDown_WhileTheOthersStayUp()
    {
        using var rig = new AbilityRig();
        var shield = rig.Make<BattleSceneEffectPlayerDroneShield>("effect_unit_player_drone_shield_1", (AttributeType.CoolDown, 2f));

        rig.Seconds(0.5f);
        // Reports a contact on shield 1 directly. The checks then fall on both sides of its
        // cool-down of 2: down at 1.8 seconds, up again at 2.1.
        shield.OnCollider2(shield.Shield(1)!.Collider!);
        rig.Seconds(1.8f);
        Assert.False(shield.Shield(1)!.GameObject.ActiveSelf);
        Assert.True(shield.Shield(0)!.GameObject.ActiveSelf && shield.Shield(2)!.GameObject.ActiveSelf && shield.Shield(3)!.GameObject.ActiveSelf);
        rig.Seconds(0.3f);

        Assert.True(shield.Shield(1)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void DroneShield_StopsARealEnemyShot_AndGoesDown_WhileThePlayersOwnShotPassesAnother()
    {
        using var rig = new AbilityRig();
        // A Speed of 0 stops the shields from circling, so the positions set by hand below hold
        // while the shots fly.
        var shield = rig.Make<BattleSceneEffectPlayerDroneShield>("effect_unit_player_drone_shield_1", (AttributeType.CoolDown, 2f), (AttributeType.Speed, 0f));
        var shooter = rig.Enemy("shooter", 0f, 1000f);
        var gun = Combat.CombatRig.Equip(shooter, EffectRig.Gun(10));
        rig.Seconds(0.1f);
        // Both shields right in the line of fire between the two.
        var between = (rig.Player.HitBox.Position + shooter.HitBox.Position) / 2f;
        shield.Shield(1)!.Transform.Position = between;
        // Shield 3 sits 0.9 nearer the shooter, so the enemy shot meets it first and shield 1 is
        // still up for the player's shot to pass.
        shield.Shield(3)!.Transform.Position = between + new Vector3(0.9f, 0f, 0f);
        rig.Seconds(0.05f);

        Assert.True(gun.StartUse(rig.Player.HitBox.Position, rig.Player.HitBox));
        // Waits for either result, so a shot that slips through fails on the health check below
        // and not on a timeout. The player starts with 250.
        rig.RunUntil(() => !shield.Shield(3)!.GameObject.ActiveSelf || rig.Player.CurHealth < 250, "the enemy shot stopped or landed", 200);

        Assert.Equal(250, rig.Player.CurHealth);
        Assert.False(shield.Shield(3)!.GameObject.ActiveSelf);
        Assert.Equal(2f, shield.CoolDownLeft(3), 1);

        Assert.True(rig.Weapon.StartUse(shooter.HitBox.Position, shooter.HitBox));
        rig.RunUntil(() => shooter.CurHealth < 1000, "the player's shot through its own shield", 200);
        Assert.True(shield.Shield(1)!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The chill is on the enemy before the field exists. The field must list the enemy yet leave
    /// that same effect object in place, and a new chill may appear only once the first has lapsed.
    /// </summary>
    [Fact]
    public void CryoField_ListsAnEnemyAlreadyChilled_AndChillsItAgainAtTheFirstCycleAfterItLapses()
    {
        using var rig = new AbilityRig();
        var enemy = rig.Enemy("enemy", rig.Player.Transform.Position.X + 1.5f, 1000f);
        var first = rig.Effects.Make<BattleSceneEffect>(rig.Player, EffectRig.Row(Chill), enemy);

        var field = rig.Make<BattleSceneEffectPlayerCryoField>("effect_unit_player_cryo_field");
        rig.Seconds(0.5f);
        Assert.Contains(enemy, field.Units);
        Assert.Same(first, enemy.GetEffect(Chill));
        rig.RunUntil(() => first.IsDestroyed, "the first chill lapses");
        rig.Seconds(1.2f);

        Assert.NotNull(enemy.GetEffect(Chill));
        Assert.False(enemy.GetEffect(Chill)!.IsDestroyed);
    }
}
