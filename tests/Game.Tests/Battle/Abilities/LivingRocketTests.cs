/*
 * Checks the living rocket in its two halves: the applier on the player, which marks weak zombies
 * when they are hit, and the effect on the zombie, which throws it about and then blows it up. The
 * applier's tests go through rig.Hit or a stat change. The flight test makes the second effect
 * directly, with fractional numbers, and follows it from take-off to after the blast.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Effects;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Abilities;

public class LivingRocketTests
{
    private const string Applier = "effect_unit_player_living_rocket";
    private const string Rocket = "effect_unit_player_living_rocket_hot";

    /// <summary>
    /// The enemy is made with 100 health and only then lowered, so the given health is also its
    /// percentage of the maximum.
    /// </summary>
    private static CombatDummy Zombie(AbilityRig rig, string name, float x, float health, UnitType type = UnitType.Normal, UnitClassType kind = UnitClassType.Humanoid)
    {
        var unit = rig.Enemy(name, x, 100f, type);
        unit.Data!.Category = UnitCategoryType.Zombie;
        unit.Data.Class = kind;
        unit.SetStat(StatType.Health, health);
        return unit;
    }

    /// <summary>
    /// With a share of 0.3, a zombie at 30 of 100 is marked and one at 31 is not. The remaining
    /// rows are weak enough at 10 and must be refused for their type or class.
    /// </summary>
    [Theory]
    [InlineData(30f, UnitType.Normal, UnitClassType.Humanoid, true)]
    [InlineData(31f, UnitType.Normal, UnitClassType.Humanoid, false)]
    [InlineData(10f, UnitType.Special, UnitClassType.Humanoid, false)]
    [InlineData(10f, UnitType.Boss, UnitClassType.Humanoid, false)]
    [InlineData(10f, UnitType.Normal, UnitClassType.Robot, false)]
    [InlineData(10f, UnitType.Normal, UnitClassType.Insect, false)]
    public void Applier_MarksOnlyOrdinaryZombies_AtOrBelowTheHealthShare(float health, UnitType type, UnitClassType kind, bool marked)
    {
        using var rig = new AbilityRig();
        rig.Make<BattleSceneEffectLivingRocket>(Applier, (AttributeType.Chance, 10f), (AttributeType.Health, 0.3f));
        var zombie = Zombie(rig, "zombie", 0f, health, type, kind);

        // A hit of 0 sets the applier off without moving the health away from the value under
        // test.
        rig.Hit(zombie, 0);

        Assert.Equal(marked, zombie.GetEffect(Rocket) is not null);
    }

    /// <summary>
    /// The stat changes after the applier was made, so the applier has to follow its owner and not
    /// just read the value once.
    /// </summary>
    [Fact]
    public void Applier_TakesTheOwnersCriticalChance_WhenItChanges()
    {
        using var rig = new AbilityRig();
        var applier = rig.Make<BattleSceneEffectLivingRocket>(Applier);

        rig.Player.SetStat(StatType.CriticalChance, 0.15f);

        Assert.Equal(0.15f, applier.Chance);
    }

    [Fact]
    public void Rocket_FliesWholeSeconds_PushedWithinItsPower_Undying_ThenBlowsUpOnce_AndASurvivorCanBeShotAgain()
    {
        using var rig = new AbilityRig();
        // Duration 2.7 and Power 3.9 are both cut to whole numbers, giving the 2 and 3 asserted
        // below.
        var data = EffectRig.Tune(Rocket, (AttributeType.Duration, 2.7f), (AttributeType.Power, 3.9f), (AttributeType.Damage, 0.2f), (AttributeType.Radius, 3f));
        var zombie = Zombie(rig, "zombie", 0f, 30f);
        var near = rig.Enemy("near", 1.5f, 1000f);
        var pushes = new List<Vector3>();
        // Held in place after each push, so the velocity seen is that push alone and the blast stays near.
        zombie.OnGetPushEvent += v =>
        {
            pushes.Add(v);
            zombie.SetVelocity(Vector3.Zero);
        };

        var rocket = rig.Effects.Make<BattleSceneEffectLivingRocketHot>(rig.Player, data, zombie);
        Assert.Equal(2f, rocket.Duration);
        Assert.Equal(new Vector2(3f, 3f), rocket.PushVector);
        Assert.False(zombie.HitBox.GameObject.ActiveSelf);
        // Health at 0 must not kill the zombie in flight. It is then put back to 30 so that the
        // loss from the blast can be counted.
        zombie.SetStat(StatType.Health, 0f);
        Assert.False(zombie.GetState(UnitStateType.IsDead));
        zombie.SetStat(StatType.Health, 30f);
        // The checks at 1.9 and 2.2 seconds enclose the cut duration of 2.
        rig.Seconds(1.9f);
        Assert.False(rocket.IsActivated);
        rig.Seconds(0.3f);

        Assert.True(rocket.IsActivated);
        Assert.NotEmpty(pushes);
        // With a power of 3 the sideways push may go either way up to 3, while the upward one lies
        // between half and twice the power.
        Assert.All(pushes, p => Assert.True(p.X is >= -3f and <= 3f && p.Y is >= 1.5f and <= 6f, $"push {p}"));
        // Both lose 20, which is 0.2 of the rocket zombie's 100 health; a share of the neighbour's
        // own 1000 would have taken 200.
        Assert.Equal(980, near.CurHealth);
        Assert.Equal(10, zombie.CurHealth);
        // Half a second later the health is unchanged, so the blast did not repeat.
        rig.Seconds(0.5f);
        Assert.Equal(10, zombie.CurHealth);
        Assert.True(zombie.HitBox.GameObject.ActiveSelf, "the survivor can be hit again");
        Assert.DoesNotContain(zombie.Effects, e => e is BattleSceneEffectLivingRocketHot && !e.IsDestroyed);
    }
}
