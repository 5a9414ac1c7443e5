/*
 * Checks how rows of the unit, effect, ability, field object and AI sheets become the items that
 * the game's providers hand out. A test writes its rows through the table fixture, then starts a
 * TestRuntime on the fixture's root, and only then asks the static provider instances for items.
 * The rows must be written before the runtime starts, since the providers hold what was loaded
 * from them.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

public class CombatTableTests : IDisposable
{
    private readonly TableFixture _tables = new();

    public void Dispose() => _tables.Dispose();

    [Fact]
    public void Units_ReadStateFlagsAndIdLists()
    {
        // unit_b has only three cells: a row may end early. Its "boss" is in the wrong letter case
        // on purpose.
        _tables.Sheet(BalanceSheet.Units,
            "unit_a\tmodel_a\tBoss\tWorm\tZombie\tIsDead#IsStunned\tisinvincible\tTrue\t500\t10\t7\tCrawl\t1.5\t2\tgun_a##gun_b\tai_a\ta##b\t",
            "unit_b\tmodel_b\tboss");
        using var t = new TestRuntime(_tables.Root);

        var a = UnitProvider.Instance.GetItem("unit_a")!;
        var b = UnitProvider.Instance.GetItem("unit_b")!;

        // The state lists become one bool per state, set at the index of each named state.
        // "isinvincible" sets index 1, so state names match in any letter case.
        Assert.Equal([true, false, true, false], a.AvailableStates);
        Assert.Equal([false, true, false, false], a.StartStates);
        Assert.Equal((UnitType.Boss, UnitClassType.Worm, UnitCategoryType.Zombie, UnitMoveType.Crawl), (a.Type, a.Class, a.Category, a.MoveType));
        Assert.Equal((500, 10, 7, 1.5f, 2f, true), (a.Health, a.Stamina, a.Score, a.MoveSpeed, a.JumpPower, a.Reward));
        // Weapons drop the empty piece of "gun_a##gun_b", while abilities keep the one in "a##b".
        Assert.Equal(["gun_a", "gun_b"], a.Weapon);
        Assert.Equal(["a", "", "b"], a.Abilities);
        Assert.Empty(a.AppearEffects);
        Assert.Equal("ai_a", a.Ai);
        // Unlike the state names, the unit type is matched by exact case, so "boss" gives None
        // without an error.
        Assert.Equal(UnitType.None, b.Type);
    }

    [Fact]
    public void EffectsAndAbilities_ReadAttributesStatsAndTheirLinks()
    {
        _tables.Sheet(BalanceSheet.Effects,
            "fire\tProjectile\tTrajectory\tSelf\tTarget\tTimer\tCollideEnemy\tRadius:2.5#Effect:fire_small#radius:9\tDamage:3\tability_fire",
            "bad_radius\tNone\tInstant\tTarget\tTarget\tUse\tDirect\tRadius:big#Chance:0.5\t");
        _tables.Sheet(BalanceSheet.Abilities,
            "ability_fire\t\tPlayerUpgrade\tPet#none\tcast\t2\t5\tOnHit\t0.5\t1\t30\tEffect:fire\tDamagePercent:0.1\tfire\tlearn_fx",
            "ability_fire\tfamily\tAngelAbilities\t\t\t3");
        using var t = new TestRuntime(_tables.Root);

        var fire = EffectProvider.Instance.GetItem("fire")!;
        var bad = EffectProvider.Instance.GetItem("bad_radius")!;
        var ability = AbilityProvider.Instance.GetItem("ability_fire")!;

        Assert.Equal((EffectType.Projectile, ObjectMoveType.Trajectory, EffectAppearPlaceType.Self, EffectAppearPlaceType.Target, EffectDestroyType.Timer, EffectExecuteType.CollideEnemy),
            (fire.Type, fire.MoveType, fire.AppearPlaceType, fire.MovePlaceType, fire.DestroyType, fire.UseType));
        Assert.Equal(2.5f, AttributeHelper.GetAttributeFloatValue(fire, AttributeType.Radius));
        Assert.Equal("fire_small", AttributeHelper.GetAttributeStringValue(fire, AttributeType.Effect));
        // "radius:9" repeats Radius once case is ignored, so the first value, 2.5, stays and two
        // attributes remain.
        Assert.Equal(2, fire.Attributes.Count);
        Assert.Equal("ability_fire", fire.AbilityId);
        // An unreadable attribute number does not fail the load: Radius stays in the list as 0 and
        // the log gets an info line.
        Assert.Equal([(AttributeType.Radius, 0f), (AttributeType.Chance, 0.5f)], bad.Attributes.Select(a => (a.Type, a.ValueFloat)));
        Assert.Contains("ERROR PARSE FLOAT ON bad_radius:Radius:big", t.Log.Infos);
        Assert.Equal("", bad.AbilityId);

        // The Parent cell of this row is empty, so the ability becomes its own parent.
        Assert.Equal("ability_fire", ability.Parent);
        // Two rows share the id, and the lookup returns the first: level 2, not 3. The second can
        // still be reached by its index in ItemList.
        Assert.Equal(2, ability.Level);
        Assert.Equal([AbilitiesRequirementsType.Pet, AbilitiesRequirementsType.None], ability.Requirements);
        Assert.Equal((AbilityApplyType.OnHit, 30, 0.5f, 1f, "fire", "learn_fx"), (ability.ApplyType, ability.CoolDown, ability.CastTime, ability.UseTime, ability.UseEffect, ability.LearnEffect));
        Assert.Equal((StatType.DamagePercent, 0.1f), (ability.Stats[0].Type, ability.Stats[0].Value));
        Assert.Equal((ItemRarity.Usual, ItemType.None), (ability.Rarity, ability.Type));
        Assert.Equal("family", AbilityProvider.Instance.ItemList[1].Parent);
    }

    [Fact]
    public void FieldObject_BouncePowerIsAWholeNumber()
    {
        // "1.5" stands in the second data row, which is row 3 once the header is counted.
        _tables.Sheet(BalanceSheet.FieldObjects, "spring\t3", "pad\t1.5");
        using var t = new TestRuntime(_tables.Root);
        t.Log.ExpectError("FieldObjects row 3, column 1");

        // The bad cell does not make the runtime's constructor throw; the failure is logged and
        // kept in LoadError.
        Assert.NotNull(ProviderManager.Instance!.LoadError);
    }

    [Fact]
    public void Ai_KeepsItsStatesInOrder()
    {
        _tables.Sheet(BalanceSheet.Ai, "ai_boss\tBossWorm#idle#Attack");
        using var t = new TestRuntime(_tables.Root);

        // "idle" is found in any letter case, and the order of the cell is the order of the list.
        Assert.Equal([AiStateType.BossWorm, AiStateType.Idle, AiStateType.Attack], AiProvider.Instance.GetItem("ai_boss")!.States);
    }
}
