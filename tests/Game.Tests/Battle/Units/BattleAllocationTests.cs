using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Units;

public class BattleAllocationTests
{
    /// <summary>
    /// Once pools, lists and sounds have grown to what the fight needs, frames of shots, flights, hits,
    /// hurt sounds and hit particles take nothing new from the heap on the main thread, for a small field
    /// and a crowded one. The pistol fires without spread here, so every volley repeats the last and the
    /// lists stop growing early; the arena fills its ammo and hit-particle pools up front, so a new high of
    /// shots out or of hits at once takes from them.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(40)]
    public void AWarmBattleOfGunners_AllocatesNothingFromFrameToFrame(int gunners)
    {
        using var test = new TestRuntime();
        GameContext.Of(test.Runtime).FixedBattleSeed = 4242;
        WeaponProvider.Instance.GetItem("item_weapon_pistol")!.AmmoOffset = 0f;
        var arena = UnitBattleArena.Build(test.Runtime, gunners);
        var hits = 0;
        foreach (var unit in arena.Units)
            unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!.OnTakeDamage += _ => hits++;
        test.Step(600);
        var warmHits = hits;

        var before = GC.GetAllocatedBytesForCurrentThread();
        test.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(hits - warmHits > 50, $"{hits - warmHits} hits in the window");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Walkers path toward a player running back and forth, asking for a new path every second (searched
    /// on the main thread here, so the searches count), and fire at it while its shots push them back:
    /// path steps, answers, pushes, stuns, recoils and contact pairs reuse what they had. Some 10 to 25 bytes
    /// a frame are still taken here, more on a loaded machine (part of the fight follows real time); a
    /// single path answer or push that builds anew takes hundreds.
    /// </summary>
    [Fact]
    public void AWarmCrowdOfPathWalkers_FiringAtARunningPlayer_TakesOnlyAFewBytesAFrame()
    {
        using var rig = new MovementRig();
        rig.Runtime.Clock.MaximumDeltaTime = 1f / 50f;
        var player = rig.Player(12, 1);
        player.SetState(UnitStateType.IsInvincible, true, true);
        var box = player.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!.GetFirst()!;
        var data = MovementRig.WalkerRecord(moveSpeed: 1.6f, weapon: "item_weapon_pistol");
        data.Health = 1_000_000_000;
        var fireRate = new ArenaFireRate(0.1f, 0.2f, 1);
        var walkers = new List<BattleSceneUnit>();
        var moves = new List<BattleSceneUnitModuleMovementGraph>();
        var answers = 0;
        foreach (var (x, y) in new[] { (3, 1), (9, 1), (17, 1), (22, 1), (5, 6), (14, 6), (18, 6), (22, 6) })
        {
            var unit = rig.Spawn(data, x, y);
            fireRate.Apply(unit.Weapon);
            var move = unit.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!;
            move.SetPathfinderSettings(new PathFinder.Settings(PathFinder.MoveType.Walk, 3f, true, 0, false));
            move.OnGetPathEvent += (path, _) =>
            {
                answers++;
                if (path.Count > 0)
                    move.Play();
            };
            walkers.Add(unit);
            moves.Add(move);
        }
        fireRate.Reserve(rig.Controller.AmmoFactory!, walkers.Count);
        UnitBattleArena.ReserveHitParticles(rig.Controller, walkers);
        var frame = 0;
        rig.Runtime.AddSystem(FramePhase.AfterInput, () =>
        {
            var x = player.Transform.Position.X;
            if (x > 18f)
                rig.Stick.Set(-1f, 0f);
            else if (x < 8f || rig.Stick.Horizontal == 0f)
                rig.Stick.Set(1f, 0f);
            frame++;
            var budget = ArenaFireRate.Budget(rig.Runtime, walkers);
            for (var i = 0; i < walkers.Count; i++)
            {
                if ((frame + i * 6) % 50 == 0 && player.CurrentGraph is { } goal)
                {
                    var near = rig.Builder.GraphsOriginal![Math.Clamp(goal.X + i % 5 - 2, 0, MovementLevel.Width - 1), goal.Y];
                    moves[i].SetDestination(near.IsFree && near.IsHorizontal ? near : goal);
                }
                fireRate.FireOrHold(walkers[i].Weapon, box.Position, box, ref budget);
            }
        });
        rig.Runtime.AddSystem(FramePhase.AfterLateUpdate, fireRate.Release);
        rig.Step(3000);
        var warmAnswers = answers;

        const int frames = 600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(frames);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;

        Assert.True(answers - warmAnswers > 50, $"{answers - warmAnswers} paths answered in the window");
        Assert.True(perFrame < 64, $"{perFrame} B a frame");
    }

    /// <summary>
    /// The same fight with one side holding burning and freezing ammo, a thermal field, drone shields and
    /// mines: marks are renewed hit after hit and the fields turn from frame to frame without taking from
    /// the heap. What is left comes with events, not frames: a shield coming back up joins the physics
    /// again, a mine's blast lists its victims, about a hundred bytes a frame on average and more on a busy
    /// machine. A turning field that rebuilt its colliders took some 10 KB every frame.
    /// </summary>
    [Fact]
    public void AWarmBattle_WithMarksAndFieldsOnOneSide_AllocatesNothingPerFrame()
    {
        using var test = new TestRuntime();
        GameContext.Of(test.Runtime).FixedBattleSeed = 4242;
        WeaponProvider.Instance.GetItem("item_weapon_pistol")!.AmmoOffset = 0f;
        var arena = UnitBattleArena.Build(test.Runtime, 10);
        test.Step(2);
        var factory = arena.Controller.EffectsFactory!;
        foreach (var unit in arena.Units.Where(u => u.Team == 0))
            foreach (var id in _abilityEffects)
                Assert.NotNull(factory.InstantEffect(unit, EffectProvider.Instance.GetItem(id)!));
        test.Step(900);
        Assert.Contains(arena.Units, u => u.Team == 1 && u.GetEffect("effect_unit_player_burn_hot_1") is not null);

        const int frames = 600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        test.Step(frames);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;

        Assert.True(perFrame < 1024, $"{perFrame} B a frame");
    }

    private static readonly string[] _abilityEffects =
    [
        "effect_unit_player_burn_1", "effect_unit_player_cryo_ammo_1", "effect_unit_player_thermal_field_1",
        "effect_unit_player_drone_shield_1", "effect_unit_player_mine",
    ];
}
