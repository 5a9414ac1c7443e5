using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A battle of gunners built in code: two teams in ranks facing each other across an open floor,
/// each unit firing its pistol at a unit of the other team through <c>StartUse</c> as soon as its
/// weapon is ready, the pistol cooling faster than the shipped one, up to the arena's share of shots in
/// flight (<see cref="ArenaFireRate"/>). The units take no harm worth counting (a huge health), so the battle runs as long
/// as it is stepped. The unit battle benchmark and the allocation test run it.
/// </summary>
public sealed class UnitBattleArena
{
    /// <summary>The gunner's row, added to the unit table on first use: a zombie body with a pistol, no abilities.</summary>
    public const string UnitId = "arena_gunner";

    private readonly BattleSceneUnit[] _units;
    private readonly DamageModuleHandlerTrigger[] _targets;
    private readonly ArenaFireRate _fireRate;

    private UnitBattleArena(BattleSceneController controller, BattleSceneUnit[] units, DamageModuleHandlerTrigger[] targets, ArenaFireRate fireRate)
    {
        Controller = controller;
        _units = units;
        _targets = targets;
        _fireRate = fireRate;
    }

    public BattleSceneController Controller { get; }

    public IReadOnlyList<BattleSceneUnit> Units => _units;

    /// <summary>The floor, the battle controller and the gunner's row, without units.</summary>
    public static BattleSceneController Field(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (UnitProvider.Instance.GetItem(UnitId) is null)
        {
            UnitProvider.Instance.ItemList.Add(new Static.Unit
            {
                Id = UnitId,
                Model = "unit_zombie_walker_1",
                Type = UnitType.Normal,
                Health = 1_000_000_000,
                AvailableStates = [true, false, false, false],
                Weapon = ["item_weapon_pistol"],
            });
        }
        var controller = new GameObject(runtime, "BattleSceneController").AddComponent<BattleSceneController>();
        var floor = new GameObject(runtime, "floor") { Layer = Layers.WallSolid };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Transform.LocalScale = new Vector3(80f, 1f, 2f);
        floor.AddComponent<BoxCollider>();
        return controller;
    }

    /// <summary>The field with <paramref name="count"/> gunners, alternating teams, and the fire order that runs every frame after input.</summary>
    public static UnitBattleArena Build(GameRuntime runtime, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 2);
        var controller = Field(runtime);
        var units = new BattleSceneUnit[count];
        // The pistol cools 0.2 s instead of 0.5 s: about 150 shots in flight at 40 gunners.
        var fireRate = new ArenaFireRate(0.1f, 0.2f, 1);
        for (var i = 0; i < count; i++)
        {
            var team = i % 2;
            // Ranks of 25 a side, wide apart, so every shot crosses the field.
            var x = (team == 0 ? -12f : 12f) + (i / 2 % 25) * (team == 0 ? -0.6f : 0.6f);
            var y = i / 50 * 2.2f;
            var unit = controller.UnitsFactory!.InstantUnit(UnitId, new Vector3(x, y, 0f), null)
                ?? throw new InvalidOperationException($"The gunner \"{UnitId}\" could not be made.");
            unit.SetTeam(team);
            fireRate.Apply(unit.Weapon);
            // The movement module owns a unit's facing and re-applies it every frame.
            if (unit.GetModule<BattleSceneUnitModuleMovement>(false, false) is { } facing)
                facing.RotateInstant(new Vector3(0f, team == 0 ? 90f : 270f, 0f));
            else
                unit.Rotate(new Vector3(0f, team == 0 ? 90f : 270f, 0f), false);
            units[i] = unit;
        }
        var targets = new DamageModuleHandlerTrigger[count];
        for (var i = 0; i < count; i++)
            targets[i] = units[(i + 1) % count].GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!.GetFirst()!;
        fireRate.Reserve(controller.AmmoFactory!, count);
        ReserveHitParticles(controller, units);
        var arena = new UnitBattleArena(controller, units, targets, fireRate);
        runtime.AddSystem(FramePhase.AfterInput, arena.Fire);
        runtime.AddSystem(FramePhase.AfterLateUpdate, fireRate.Release);
        return arena;
    }

    /// <summary>
    /// Two hit particles per unit for each kind the units show: a hit's particle lives half a second, and
    /// each gunner fires about three shots a second at most, so that covers every hit at once.
    /// </summary>
    public static void ReserveHitParticles(BattleSceneController controller, IReadOnlyList<BattleSceneUnit> units)
    {
        if (controller.ParticlesFactory is not BattleSceneParticleFactory factory)
            return;
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var unit in units)
            if (unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false) is BattleSceneUnitDamageModuleHandlerAi { HitEffect.Length: > 0 } handler)
                kinds.Add(handler.HitEffect);
        foreach (var kind in kinds)
            factory.Reserve(kind, 2 * units.Count);
    }

    private void Fire()
    {
        var budget = ArenaFireRate.Budget(Controller.Runtime, _units);
        var start = _fireRate.Turn(_units.Length);
        for (var k = 0; k < _units.Length; k++)
        {
            var i = (start + k) % _units.Length;
            _fireRate.FireOrHold(_units[i].Weapon, _targets[i].Position, _targets[i], ref budget);
        }
    }
}
