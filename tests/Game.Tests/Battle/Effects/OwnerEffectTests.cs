/*
 * Checks effects that change their own owner: healing, temporary stat bonuses, timed immunity, and
 * a relay that passes damage from a part to the unit owning it. Each test sets the stats it
 * depends on, applies the effect through EffectRig, and reads the result from the unit. Timed
 * effects are followed by advancing the rig's clock to just before and after their expected end.
 * Several tests apply an effect twice or remove it by hand, to show that a bonus neither stacks
 * nor stays behind.
 */
using Duskwater.Ironvale.Tests.Battle.Combat;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Effects;

public class OwnerEffectTests
{
    /// <summary>
    /// The shares are added, multiplied by maximum health, and the flat bonus joins before
    /// rounding. First case: 0.15 of 200 is 30, plus 5 is 35. Second: 27.5 plus 5 is 32.5, which
    /// goes to the even 32. Third: 28.5 plus 5 is 33.5, which goes to 34. Rounding the share first
    /// would give 33 in both of the last two.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.05f, 200f, 5f, 35)]
    [InlineData(0.1f, 0f, 275f, 5f, 32)]
    [InlineData(0.1f, 0f, 285f, 5f, 34)]
    public void HeartHeal_HealsItsShareOfMaximumHealthPlusTheFlatBonus_RoundedHalfToEven(float share, float percent, float max, float flat, int healed)
    {
        using var rig = new EffectRig();
        var data = EffectRig.Tune("effect_unit_heart_heal", (AttributeType.Health, share));
        var owner = rig.Player(health: max);
        // Health is lowered to 1 so that the maximum cannot cut the heal short.
        owner.SetStat(StatType.Health, 1f);
        owner.SetStat(StatType.HeartHealingPercent, percent);
        owner.SetStat(StatType.HeartHealing, flat);

        var heal = rig.Make<BattleSceneEffect>(owner, data);

        Assert.Equal(1 + healed, owner.CurHealth);
        Assert.True(heal.IsDestroyed);
        // The effect counts as destroyed at once, but its object is only required to be inactive
        // after this delay.
        rig.Seconds(0.6f);
        Assert.False(heal.GameObject.ActiveSelf);
    }

    [Fact]
    public void PercentTemp_AppliedTwice_TakesItsShareOfTheRestoredValue()
    {
        using var rig = new EffectRig();
        var data = rig.Combat.Effect<BattleSceneEffectOwnerStatUpPercentTemp>("probe_temp", null,
            new Static.Attribute { Type = AttributeType.StatType, ValueString = "MoveSpeed" }, CombatRig.Attribute(AttributeType.StatValue, 0.1f));
        var owner = rig.Player();
        owner.SetStat(StatType.MoveSpeed, 100f);

        rig.Make<BattleSceneEffect>(owner, data);
        var second = rig.Make<BattleSceneEffect>(owner, data);

        // The second application first gives back the 10 of the first, then takes a tenth of 100
        // again. Stacking would show 120 or 121.
        Assert.Equal(110f, owner.GetStat(StatType.MoveSpeed), 3);
        owner.RemoveEffect(second);
        Assert.Equal(100f, owner.GetStat(StatType.MoveSpeed), 3);
    }

    /// <summary>
    /// The last case matters because plain enum parsing accepts digits; here a number must give
    /// None like any unknown name.
    /// </summary>
    [Theory]
    [InlineData("MoveSpeed", StatType.MoveSpeed)]
    [InlineData("movespeed", StatType.None)]
    [InlineData("Nothing", StatType.None)]
    [InlineData("7", StatType.None)]
    public void StatNames_AreReadCaseSensitively_AnUnknownOneIsNone(string text, StatType expected) =>
        Assert.Equal(expected, BattleSceneEffectOwnerStatUpPercentPermanent.ParseStat(text));

    [Fact]
    public void ValueTempTimer_TakesItsValueBackAfterItsTicksAndTheLast()
    {
        using var rig = new EffectRig();
        var owner = rig.Player();

        var fury = rig.Make<BattleSceneEffect>(owner, EffectRig.Tune("effect_unit_pickup_fury", (AttributeType.Duration, 5f)));
        Assert.Equal(0.3f, owner.GetStat(StatType.DamagePercent), 4);
        // Still inside the 5 s duration; the next step goes to 5.3 s, past its end.
        rig.Seconds(4.9f);
        Assert.Equal(0.3f, owner.GetStat(StatType.DamagePercent), 4);
        rig.Seconds(0.4f);

        Assert.True(fury.IsDestroyed);
        Assert.Equal(0f, owner.GetStat(StatType.DamagePercent), 4);
    }

    [Fact]
    public void Immunity_RenewedWhileRunning_StaysOnThroughout_AndGoesOnceAtTheEnd()
    {
        using var rig = new EffectRig();
        var data = EffectRig.Tune("effect_unit_pickup_shield", (AttributeType.Duration, 2f));
        var owner = rig.Player();
        var changes = new List<bool>();
        // Records every switch of the invincible state, so a brief gap during the renewal would
        // show up as extra entries.
        owner.OnStateChangeEvent += (type, on) =>
        {
            if (type == UnitStateType.IsInvincible)
                changes.Add(on);
        };

        rig.Make<BattleSceneEffect>(owner, data);
        rig.Seconds(1.5f);
        rig.Make<BattleSceneEffect>(owner, data);
        // Unrenewed it would have ended at 2 s.
        rig.Seconds(1.2f);
        Assert.True(owner.GetState(UnitStateType.IsInvincible));
        // Reaches 3.5 s, which is 2 s after the renewal at 1.5 s.
        rig.Seconds(0.8f);

        Assert.Equal([true, false], changes);
        Assert.Empty(owner.Effects);
    }

    /// <summary>
    /// The relayed amount is the smaller of the hit and the part's health before it: a hit of 50 on
    /// 30 health passes 30, and a hit of 0 passes nothing.
    /// </summary>
    [Theory]
    [InlineData(30f, 50, 30)]
    [InlineData(100f, 10, 10)]
    [InlineData(100f, 0, 0)]
    public void Relay_PassesEachHitOn_CappedAtTheHealthBeforeIt(float health, int hit, int relayed)
    {
        using var rig = new EffectRig();
        var data = rig.Combat.Effect<BattleSceneEffectDamageRetranslatorOwner>("probe_relay");
        var master = rig.Player(health: 500f);
        var part = rig.Enemy("part", -1f, 100f);
        part.SetTeam(0);
        part.SetOwner(master);
        // Current health is set apart from the maximum of 100, so the cap can be seen to follow
        // what is left.
        part.SetStat(StatType.Health, health);
        rig.Make<BattleSceneEffect>(part, data);

        part.TakeDamage(hit, false);

        Assert.Equal(500 - relayed, master.CurHealth);
    }

    [Fact]
    public void Relay_PassesWhatHealthIsLeftWhenItEnds_AndIsRefusedWithoutAnOwningEntity()
    {
        using var rig = new EffectRig();
        var data = rig.Combat.Effect<BattleSceneEffectDamageRetranslatorOwner>("probe_relay_end");
        var master = rig.Player(health: 500f);
        var part = rig.Enemy("part", -1f, 100f);
        part.SetOwner(master);
        var relay = rig.Make<BattleSceneEffect>(part, data);
        part.TakeDamage(40, false);

        part.RemoveEffect(relay);

        // The hit of 40 takes the master to 460, and ending the relay passes on the part's
        // remaining 60.
        Assert.Equal(400, master.CurHealth);
        var lone = rig.Make<BattleSceneEffect>(rig.Enemy("lone", 1f), data);
        // With no owner to pass damage to, the effect is destroyed as soon as it is made.
        Assert.True(lone.IsDestroyed);
    }
}
