using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.DevTools;

public class ArenaFireRateTests
{
    /// <summary>
    /// The arenas hold their share of shots in flight at any size: the gunners fire faster than the
    /// share needs, so without the hold a bigger field kept more shots per unit. The battle's own count
    /// must agree with a search of the scene at every sample, or the hold steers by a drifting figure.
    /// </summary>
    [Theory]
    [InlineData(false, 10)]
    [InlineData(false, 40)]
    [InlineData(true, 10)]
    [InlineData(true, 40)]
    public void AnArena_KeepsItsShareInFlight_ByACountThatAgreesWithTheScene(bool enemies, int units)
    {
        using var test = new TestRuntime();
        test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        test.Log.ExpectError("not exist");
        test.Log.ExpectError("Self destroy, unit is far away from field");
        GameContext.Of(test.Runtime).FixedBattleSeed = 2727;
        // Path answers on the frame after the ask, so a loaded machine fights the same fight.
        GameContext.Of(test.Runtime).WorkerFrameOffset = 2;
        var shooters = enemies ? EnemyBattleArena.Build(test.Runtime, units).Enemies : UnitBattleArena.Build(test.Runtime, units).Units;
        test.Step(240);

        var share = units * ArenaFireRate.InFlightPerUnit;
        var sum = 0;
        const int samples = 30;
        for (var i = 0; i < samples; i++)
        {
            test.Step(4);
            var counted = ProjectilesInFlight.Count(test.Runtime);
            Assert.Equal(ProjectilesInFlight.Search(test.Runtime), counted);
            sum += counted;
        }
        var mean = (double)sum / samples;
        Assert.True(mean > share * 0.75 && mean < share * 1.15, $"{mean:0} in flight on average, share {share:0}");
    }

    /// <summary>A projectile ended by any road (faded, parked at once, its object destroyed mid-flight, fired again) leaves the count once.</summary>
    [Fact]
    public void TheCount_FollowsEveryWayAFlightEnds()
    {
        using var test = new TestRuntime();
        var controller = UnitBattleArena.Field(test.Runtime);
        test.Step();
        var factory = (BattleSceneAmmoFactory)controller.AmmoFactory!;
        var pistol = WeaponProvider.Instance.GetItem("item_weapon_pistol")!;
        BattleSceneAmmo Fly()
        {
            var ammo = factory.Instant(pistol)!;
            ammo.SetData(pistol, 1f);
            ammo.Initialize(null, null, null);
            return ammo;
        }

        var fading = Fly();
        var parked = Fly();
        var destroyed = Fly();
        var again = Fly();
        Assert.Equal(4, factory.InFlight);

        again.Initialize(null, null, null);
        Assert.Equal(4, factory.InFlight);
        fading.LateDestroyAmmo(BattleSceneAmmo.FadeSeconds);
        fading.LateDestroyAmmo(BattleSceneAmmo.FadeSeconds);
        Assert.Equal(3, factory.InFlight);
        parked.DestroyAmmo();
        parked.DestroyAmmo();
        Assert.Equal(2, factory.InFlight);
        destroyed.GameObject.Destroy();
        test.Step();
        Assert.Equal(1, factory.InFlight);
        test.Step(180);
        Assert.Equal(0, factory.InFlight);
        Assert.Equal(ProjectilesInFlight.Search(test.Runtime), factory.InFlight);
    }
}
