using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Units;

public class PooledUnitTests
{
    public static TheoryData<string> UnitIds() => UnitRowTests.UnitIds();

    // A unit back from the pool keeps its body and modules, reset: what the game reads of
    // it must be what it read of the same unit when it was new, with nothing left of its last life.
    [Theory]
    [MemberData(nameof(UnitIds))]
    public void AUnitBackFromThePool_ReadsAsItDidWhenNew(string id)
    {
        using var rig = UnitRowTests.PoolingRig();
        var factory = rig.Controller.UnitsFactory!;
        var place = UnitRowTests.PoolPlace;

        var unit = factory.InstantUnit(id, place, null)!;
        rig.Test.Step(5);
        var weapon = unit.Weapon;
        // Bosses cast an ability of their own choosing in those frames, a different one each life.
        var cast = UnitProvider.Instance.GetItem(id)!.Abilities.Select(a => AbilityProvider.Instance.GetItem(a))
            .Where(a => a is { ApplyType: AbilityApplyType.OnUse }).SelectMany(a => new[] { a!.Id, a.UseEffect }).ToHashSet();
        var fresh = Read(unit, cast);
        // A life that leaves marks: a shot fired, a hit taken, foreign handlers on the weapon and on the
        // unit's lists that a new life empties (their storage is kept, their handlers must not be).
        unit.OnHealthChangeEvent += () => { };
        unit.OnDeadEvent += () => { };
        unit.OnStateChangeEvent += (_, _) => { };
        unit.OnAddEffect += _ => { };
        if (weapon is not null)
        {
            weapon.OnHitTargetEvent += _ => { };
            weapon.StartUse(place + new Vector3(3f, 0f, 0f), null);
        }
        rig.Test.Step(3);
        unit.TakeDamage(unit.MaxHealth * 2, true);
        rig.Seconds(BattleSceneEntity.RemoveDelaySeconds + 0.2f);
        Assert.False(unit.GameObject.ActiveSelf);

        var again = factory.InstantUnit(id, place, null)!;
        rig.Test.Step(5);

        Assert.Same(unit, again);
        Assert.Equal(fresh, Read(again, cast));
        // The old weapon went with its owner's death; the new life has one of its own.
        if (weapon is not null)
            Assert.False(EngineObject.IsAlive(weapon));
    }

    // What the game reads of a unit a few frames into its life, as text so a difference shows by name.
    private static string[] Read(BattleSceneUnit unit, HashSet<string> cast)
    {
        static int Handlers(Delegate? d) => d?.GetInvocationList().Length ?? 0;
        static int Kept<T>(CallbackListBase<T> list) where T : Delegate => list.Count;
        var lines = new List<string>
        {
            $"health {unit.CurHealth}/{unit.MaxHealth}, stamina {unit.CurrentStamina}/{unit.MaxStamina}, ready {unit.IsReady}, team {unit.Team}",
            $"unit handlers: stat {Kept(unit.OnStatChangeEvent)}, health {Kept(unit.OnHealthChangeEvent)}, dead {Kept(unit.OnDeadEvent)}, pre-death {Kept(unit.OnPreDeathEvent)}, "
                + $"state {Kept(unit.OnStateChangeEvent)}, weapon {Kept(unit.OnChangeWeapon)}, push {Kept(unit.OnGetPushEvent)}, effects {Kept(unit.OnAddEffect)}/{Kept(unit.OnRemoveEffect)}",
            "effects " + string.Join(",", unit.Effects.Select(e => e.Data!.Id).Where(e => !cast.Contains(e)).Order()),
            "modules " + string.Join(",", unit.Modules.Select(m => $"{m.GetType().Name}:{m.Enabled}")),
        };
        foreach (var stat in Enum.GetValues<StatType>())
        {
            // A cast may be running (a boss's dash): its speed is the cast's, not the life's.
            if (stat != StatType.MoveSpeed || cast.Count == 0)
                lines.Add($"stat {stat} {unit.GetStat(stat)}");
        }
        foreach (var state in Enum.GetValues<UnitStateType>())
            lines.Add($"state {state} {unit.GetState(state)} {unit.CanSetState(state)}");
        // The contact trigger is renewed, not made again, when the unit comes back.
        foreach (var contact in unit.Effects.OfType<BattleSceneEffectUnitCollideDamage>())
        {
            var shape = contact.Collider?.Collider switch
            {
                SphereCollider sphere => $"sphere {sphere.Radius} at {sphere.Center}",
                CapsuleCollider capsule => $"capsule {capsule.Radius} {capsule.Height} {capsule.Direction} at {capsule.Center}",
                { } other => other.GetType().Name,
                null => "none",
            };
            var trigger = contact.Collider?.Collider;
            lines.Add($"contact {shape}, enabled {trigger?.Enabled}, trigger {trigger?.IsTrigger}, group {trigger?.TriggerGroup}, colliders {contact.GetComponents<Collider>().Count}");
        }
        if (unit.GetModule<BattleSceneUnitModuleAbility>(false, false) is { } abilities)
            lines.Add("abilities " + string.Join(",", abilities.Abilities.Select(a => cast.Contains(a.StaticAbility.Id) ? a.StaticAbility.Id : $"{a.StaticAbility.Id}:{a.CoolDown}")));
        // A crawler's first state is renewed, not built again: it must listen to its movement once, as a new one does.
        if (unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false) is { } ai)
            lines.Add($"ai {ai.CurrentState?.GetType().Name} {ai.CurrentState?.StateType}, returns to {ai.CurrentState?.ReturnState}");
        if (unit.GetModule<BattleSceneUnitModuleMovementGraph>(false, false) is { } move)
            lines.Add($"path handlers {Handlers(move.OnGetPathEvent)}/{Handlers(move.OnPathEndEvent)}");
        if (unit.Weapon is { } w)
        {
            lines.Add($"weapon {w.Data?.Id} {w.GetType().Name}, active {w.GameObject.ActiveInHierarchy}, owner {ReferenceEquals(w.Owner, unit)}, "
                + $"damage {w.Damage}, ready {w.IsReady}, use {w.IsUse}, cooling {w.IsUseCooldown}");
            lines.Add($"weapon handlers: hit {Handlers(w.OnHitTargetEvent)}/{Handlers(w.OnHitPlaceEvent)}, pre-hit {Handlers(w.OnPreHitTargetEvent)}/{Handlers(w.OnPreHitPlaceEvent)}, "
                + $"after-hit {Handlers(w.OnAfterHitTargetEvent)}/{Handlers(w.OnAfterHitPlaceEvent)}, use {Handlers(w.OnUseEvent)}");
        }
        return [.. lines];
    }
}
