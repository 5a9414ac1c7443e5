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
}
