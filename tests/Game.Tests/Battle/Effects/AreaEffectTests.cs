/*
 * Tests two area effects: a blast that takes a share of maximum health and a lightning chain that
 * leaps from a struck unit to its neighbours. Each test sets up an EffectRig, places units, starts
 * the effect through the rig and compares health afterwards. Some effects finish inside the call
 * that starts them, others need the rig's clock to run, so the checks before and after rig.Seconds
 * are not interchangeable. The Lightning helper builds the chain template with a chosen number of
 * lines and fade time.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Combat;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Effects;

public class AreaEffectTests
{
    [Theory]
    [InlineData(UnitType.Normal, 500f, 0f, 50)]
    [InlineData(UnitType.Special, 500f, 0f, 50)]
    [InlineData(UnitType.Boss, 500f, 0.5f, 25)]
    [InlineData(UnitType.Player, 500f, 0f, 0)]
    [InlineData(UnitType.Pet, 500f, 0f, 0)]
    public void AoeDamage_TakesAShareOfMaximumHealthByKind_AndPushesEveryEnemy(UnitType type, float health, float bossShare, int expected)
    {
        using var rig = new EffectRig();
        // A tenth of 500 is 50, and the boss share of 0.5 halves that to 25. The special
        // multiplier is 0, yet the special unit still loses 50, so zero here means unscaled and
        // not immune.
        var data = EffectRig.Tune("effect_unit_player_aoe_blast", (AttributeType.Radius, 2f), (AttributeType.Damage, 0.1f),
            (AttributeType.DamageSpecialMultiplier, 0f), (AttributeType.DamageBossMultiplier, bossShare), (AttributeType.Power, 2f));
        var owner = rig.Player();
        var victim = rig.Enemy("victim", -1f, health, type);
        var friend = rig.Unit("friend", 0, UnitType.Normal, new Vector3(-1.5f, CombatArena.LowerLane - 1f, 0f), health);
        var pushes = new List<Vector3>();
        victim.OnGetPushEvent += pushes.Add;
        friend.OnGetPushEvent += v => Assert.Fail("a unit of the owner's team is pushed");

        rig.Effects.InstantEffect(owner, data, victim.Position);

        Assert.Equal(expected, (int)health - victim.CurHealth);
        Assert.Equal((int)health, friend.CurHealth);
        // The push is checked for all five kinds, so a player or pet on the other team is pushed
        // even though it loses no health.
        var push = Assert.Single(pushes);
        Assert.InRange(push.X, 1f, 4f);
        Assert.InRange(push.Y, 1f, 4f);
    }

    [Fact]
    public void AoeDamage_EndsAtOnce_AndIsParkedByItsTemplateAMomentLater()
    {
        using var rig = new EffectRig();
        var effect = rig.Make<BattleSceneEffectAoeDamage>(rig.Player(), EffectRig.Row("effect_unit_player_aoe_blast"));

        // IsDestroyed turns true inside the creating call while the object is still active;
        // parking follows within 0.6 s. Code that asks whether the effect is over must read the
        // flag, not the active state.
        Assert.True(effect.IsDestroyed);
        Assert.True(effect.GameObject.ActiveSelf);
        rig.Seconds(0.6f);
        Assert.False(effect.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(3, new[] { 5, 10, 15 })]
    [InlineData(2, new[] { 5, 10 })]
    public void Lightning_DealsAGrowingShareOfWeaponDamagePerLink_CappedByItsLines(int lines, int[] expected)
    {
        using var rig = new EffectRig();
        var data = Lightning(rig, "lightning_" + lines, lines, 0f);
        var owner = rig.Player();
        CombatRig.Equip(owner, EffectRig.Gun(10));
        var struck = rig.Enemy("struck", -2f);
        var neighbours = new[] { rig.Enemy("a", -1f), rig.Enemy("b", -3f), rig.Enemy("c", -0.4f) };
        // The dead unit stands closest to the struck one, at 0.5. If the chain chose it, a link
        // would be lost and one expected amount would be missing.
        var dead = rig.Enemy("dead", -1.5f);
        dead.TakeDamage(1000, false);

        var effect = (BattleSceneEffectAoeLightning)rig.Effects.InstantEffect(owner, data, Vector3.Zero, Vector3.Zero, struck.HitBox)!;

        Assert.Equal(100, struck.CurHealth);
        // Link n deals 10 × 0.5 × n, giving 5, 10 and 15. Neighbours a and b are equally far from
        // the struck unit, so the amounts are sorted and not tied to a unit.
        var taken = neighbours.Select(n => 100 - n.CurHealth).Where(d => d > 0).Order().ToArray();
        Assert.Equal(expected, taken);
        Assert.Equal(lines, effect.Paths.Count);
        // Six inner points a quarter of the way apart: past the unit they stay on it.
        Assert.All(effect.Paths, p => Assert.Equal((8, p[^1], p[^1]), (p.Count, p[^2], p[^4])));
    }

    [Fact]
    public void Lightning_FromAnUnarmedOwner_DealsNothing_AndEndsWhenItsFadeRunsOut()
    {
        using var rig = new EffectRig();
        var data = Lightning(rig, "lightning_unarmed", 3, 0.2f);
        var struck = rig.Enemy("struck", 0f);
        // This neighbour is 1 away, well within the range of 3, so its untouched health comes from
        // the missing weapon and not from distance.
        var neighbour = rig.Enemy("a", 1f);

        var effect = rig.Effects.InstantEffect(rig.Player(), data, Vector3.Zero, Vector3.Zero, struck.HitBox)!;
        rig.Seconds(0.1f);
        Assert.False(effect.IsDestroyed);
        rig.Seconds(0.2f);

        Assert.Equal(100, neighbour.CurHealth);
        Assert.True(effect.IsDestroyed);
        Assert.All(((BattleSceneEffectAoeLightning)effect).LineRendersMain, l => Assert.Equal(0, l.Render!.PositionCount));
    }

    // A chain effect with seven points, a quarter of the way apart, no jitter, and that many line pairs.
    private static Static.Effect Lightning(EffectRig rig, string id, int lines, float fade) =>
        rig.Combat.Effect<BattleSceneEffectAoeLightning>(id, (go, effect) =>
        {
            effect.Magnitude = 0f;
            effect.Frequency = 7;
            effect.FadeTime = fade;
            for (var i = 0; i < lines; i++)
            {
                effect.LineRendersCover.Add(EffectLooks.Line(go, "cover" + i, Duskwater.Engine.Color.White, 0.2f, Duskwater.Engine.Color.White));
                effect.LineRendersMain.Add(EffectLooks.Line(go, "main" + i, Duskwater.Engine.Color.White, 0.1f, Duskwater.Engine.Color.White));
            }
        }, CombatRig.Attribute(AttributeType.Range, 3f), CombatRig.Attribute(AttributeType.Multiplier, 0.5f));
}
