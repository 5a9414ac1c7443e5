using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Units;

public class BattleAllocationTests
{
    /// <summary>
    /// Once pools, lists and sounds have grown to what the fight needs, frames of shots, flights, hits,
    /// hurt sounds and hit particles take nothing new from the heap on the main thread. The pistol
    /// fires without spread here, so every volley repeats the last and the pools stop growing early; with
    /// spread a rare new peak of shots in flight still makes one more projectile now and then.
    /// </summary>
    [Fact]
    public void AWarmBattleOfGunners_AllocatesNothingFromFrameToFrame()
    {
        using var test = new TestRuntime();
        GameContext.Of(test.Runtime).FixedBattleSeed = 4242;
        WeaponProvider.Instance.GetItem("item_weapon_pistol")!.AmmoOffset = 0f;
        var arena = UnitBattleArena.Build(test.Runtime, 10);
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
