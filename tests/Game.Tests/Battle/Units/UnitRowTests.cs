using System.Numerics;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Units;

public class UnitRowTests
{
    public static TheoryData<string> UnitIds()
    {
        using var test = new TestRuntime();
        var data = new TheoryData<string>();
        foreach (var row in UnitProvider.Instance.ItemList)
            data.Add(row.Id);
        return data;
    }

    // Where a unit of any row stands in the rig's field.
    internal static readonly Vector3 PoolPlace = new(-3f, CombatArena.LowerLane - 1f, 0f);

    /// <summary>A unit rig whose dead units go back to their pool, as a battle's do.</summary>
    internal static UnitRig PoolingRig()
    {
        var rig = new UnitRig();
        // Units whose record abilities act at initialisation use effects whose templates come with the enemies' own effects.
        rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        // With no player in the field a super soldier says it has no target.
        rig.Test.Log.ExpectError(AiStateBossSuperSoldier.NoTargetLog);
        var factory = rig.Controller.UnitsFactory!;
        rig.Controller.Subscribe<BattleSceneUnitDeathEvent>(e => factory.ToPool((BattleSceneUnit)e.Unit));
        return rig;
    }

    [Theory]
    [MemberData(nameof(UnitIds))]
    public void EveryUnitRow_SpawnsVisible_Dies_Pools_AndRespawnsFresh_LeavingNothingBehind(string id)
    {
        using var rig = PoolingRig();
        var factory = rig.Controller.UnitsFactory!;
        var place = PoolPlace;

        var unit = factory.InstantUnit(id, place, null)!;
        rig.Test.Step(5);
        Assert.True(unit.IsInitialized && unit.IsReady);
        Assert.Contains(unit.PartsList, p => p.GameObject.ActiveInHierarchy && p.Renderers.Count > 0);
        Assert.NotNull(unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)?.GetFirst());
        var health = unit.MaxHealth;
        // Minions a boss calls up in those frames bring weapons of their own; only this row's count.
        int Weapons() => rig.Runtime.FindObjectsOfType<BattleSceneWeapon>().Count(w => w.Owner is not BattleSceneUnit { Data: { } d } || d.Id == id);
        var weapons = Weapons();
        // Abilities used at initialisation (contact damage) register their effects on every life.
        // Bosses may also cast an ability of their own choosing in those frames, a different one each life.
        var cast = UnitProvider.Instance.GetItem(id)!.Abilities.Select(a => AbilityProvider.Instance.GetItem(a))
            .Where(a => a is { ApplyType: AbilityApplyType.OnUse }).Select(a => a!.UseEffect).ToHashSet();
        string[] Kept(BattleSceneUnit u) => [.. u.Effects.Select(e => e.Data!.Id).Where(e => !cast.Contains(e)).Order()];
        var effects = Kept(unit);

        unit.TakeDamage(health * 2, true);
        Assert.True(unit.GetState(UnitStateType.IsDead));
        rig.Seconds(BattleSceneEntity.RemoveDelaySeconds + 0.2f);
        Assert.False(unit.GameObject.ActiveSelf);
        Assert.DoesNotContain(unit, rig.Controller.Battle!.Registry<BattleSceneEntity>().Items);

        var again = factory.InstantUnit(id, place, null)!;
        rig.Test.Step(5);

        Assert.Same(unit, again);
        Assert.Equal((health, false), (again.CurHealth, again.GetState(UnitStateType.IsDead)));
        Assert.Equal(effects, Kept(again));
        Assert.All(again.Effects, e => Assert.False(e.IsDestroyed));
        Assert.Equal(weapons, Weapons());
        Assert.Single(rig.Controller.Battle!.Registry<BattleSceneEntity>().Items, e => e is BattleSceneUnit { Data.Id: var u } && u == id);
    }
}
