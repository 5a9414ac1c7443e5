/*
 * Tests the object pool on its own and through the unit, ammo and particle factories that keep
 * their objects in it. Each test builds its own BattleRig, which supplies the runtime, the battle
 * controller and a log that lists errors. The life cycle under test is a loop: ToPool lists an
 * object and switches it off, and FromPool hands the first idle one back switched on, or null when
 * none is idle. Factories add the choice of pool by name, so the data an object carries when it is
 * returned decides where it is found next. The last class measures that the loop allocates no
 * memory.
 */
using System.Numerics;
using Duskwater.Common;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.World;

public class PoolTests
{
    /// <summary>
    /// Returning the same object twice must not list it twice, or two later takes would share one
    /// object. The final null proves that no second entry was left behind.
    /// </summary>
    [Fact]
    public void ToPool_Twice_ListsOnce_AndFromPoolHandsItOutActive()
    {
        using var rig = new BattleRig();
        var pool = Pool.CreatePool(rig.Runtime, "shells");
        var item = new GameObject(rig.Runtime, "shell").AddComponent<BattleSceneAmmo>();

        pool.ToPool(item);
        pool.ToPool(item);

        Assert.Equal("shells_pool", pool.Name);
        Assert.Equal(1, pool.PoolSize);
        Assert.Same(item, pool.FromPool<BattleSceneAmmo>());
        Assert.True(item.GameObject.ActiveSelf);
        // Taking an object leaves it parented to the pool, although PoolSize no longer counts it.
        Assert.Same(pool.Transform, item.Transform.Parent);
        Assert.Equal(0, pool.PoolSize);
        Assert.Null(pool.FromPool<BattleSceneAmmo>());
    }

    /// <summary>
    /// A destroyed entry leaves the list during the scan, while one switched on elsewhere is only
    /// passed over. So of the two entries one remains, and the take still gives null.
    /// </summary>
    [Fact]
    public void FromPool_DropsEntriesDestroyedElsewhere_AndSkipsActiveOnes()
    {
        using var rig = new BattleRig();
        var pool = Pool.CreatePool(rig.Runtime, "p");
        var gone = new GameObject(rig.Runtime, "gone").AddComponent<BattleSceneAmmo>();
        var live = new GameObject(rig.Runtime, "live").AddComponent<BattleSceneAmmo>();
        pool.ToPool(gone);
        pool.ToPool(live);
        gone.GameObject.DestroyImmediate();
        live.GameObject.SetActive(true);

        Assert.Null(pool.FromPool<BattleSceneAmmo>());
        Assert.Equal(1, pool.PoolSize);
    }

    /// <summary>
    /// Traced by index: the list 0,1,2,3,4 has 1 destroyed and 2 switched on, so the takes give 0,
    /// then 3. Returning 0 puts it at the back, leaving 2,4,0. Once 2 is off again it still holds
    /// its old place, and the takes give 2, 4, 0 and then null.
    /// </summary>
    [Fact]
    public void FromPool_HandsOutInReturnOrder_PassingOverEntriesSwitchedOnElsewhere_UntilTheyAreIdleAgain()
    {
        using var rig = new BattleRig();
        var pool = Pool.CreatePool(rig.Runtime, "p");
        var items = new BattleSceneAmmo[5];
        for (var i = 0; i < items.Length; i++)
            pool.ToPool(items[i] = new GameObject(rig.Runtime, "a" + i).AddComponent<BattleSceneAmmo>());
        items[1].GameObject.DestroyImmediate();
        items[2].GameObject.SetActive(true);

        Assert.Same(items[0], pool.FromPool<BattleSceneAmmo>());
        Assert.Same(items[3], pool.FromPool<BattleSceneAmmo>());
        pool.ToPool(items[0]);
        items[2].GameObject.SetActive(false);

        Assert.Same(items[2], pool.FromPool<BattleSceneAmmo>());
        Assert.Same(items[4], pool.FromPool<BattleSceneAmmo>());
        Assert.Same(items[0], pool.FromPool<BattleSceneAmmo>());
        Assert.Null(pool.FromPool<BattleSceneAmmo>());
        Assert.Equal(0, pool.PoolSize);
    }

    /// <summary>
    /// Compares the pool with a simple list over 5000 random steps. The model reads the real
    /// ActiveSelf of the objects, so only the order and membership of the list are modelled
    /// separately.
    /// </summary>
    [Fact]
    public void ARandomRunOfTakesReturnsAndOutsideChanges_HandsOutWhatAPlainFirstIdleScanWould()
    {
        using var rig = new BattleRig();
        var pool = Pool.CreatePool(rig.Runtime, "p");
        var items = new List<BattleSceneAmmo>();
        // Few objects, so several listed ones are often switched on at once and passed over together.
        for (var i = 0; i < 24; i++)
            items.Add(new GameObject(rig.Runtime, "a" + i).AddComponent<BattleSceneAmmo>());
        // The plain model: a list in return order, the first idle entry taken, destroyed ones dropped.
        var model = new List<BattleSceneAmmo>();
        // The fixed seed makes each run draw the same sequence, so a failure can be repeated.
        var random = new Random(7);

        for (var step = 0; step < 5000; step++)
        {
            var item = items[random.Next(items.Count)];
            var roll = random.Next(100);
            // The roll of 0 to 99 splits the steps into 40% takes, 40% returns and 19% outside
            // switches. The remaining 1% destroys only on steps divisible by 7, about one step in
            // 700, so that most objects survive long enough to be reused.
            if (roll < 40)
            {
                // The expected object must be worked out before the pool is asked, because
                // FromPool switches it on and the model would then pass over it.
                model.RemoveAll(e => !EngineObject.IsAlive(e));
                var expected = model.FirstOrDefault(e => !e.GameObject.ActiveSelf);
                if (expected is not null)
                    model.Remove(expected);
                Assert.Same(expected, pool.FromPool<BattleSceneAmmo>());
            }
            else if (roll < 80)
            {
                // An object already listed keeps its place when returned again, and a destroyed
                // one is not listed. The pool gets the call in both cases and has to ignore it in
                // the same way.
                if (EngineObject.IsAlive(item) && !model.Contains(item))
                    model.Add(item);
                pool.ToPool(item);
            }
            else if (roll < 99)
            {
                item.GameObject.SetActive(!item.GameObject.ActiveSelf);
            }
            else if (step % 7 == 0)
            {
                item.GameObject.DestroyImmediate();
            }
        }
    }

    [Fact]
    public void Clear_DestroysTheIdleObjects_AndKeepsThePool()
    {
        using var rig = new BattleRig();
        var pool = Pool.CreatePool(rig.Runtime, "p");
        var item = new GameObject(rig.Runtime, "a").AddComponent<BattleSceneAmmo>();
        pool.ToPool(item);

        pool.Clear();
        // A frame passes before the checks, so the test holds even if the objects are destroyed
        // only at the end of the frame.
        rig.Test.Step();

        Assert.Equal(0, pool.PoolSize);
        Assert.False(EngineObject.IsAlive(item));
        Assert.True(EngineObject.IsAlive(pool));
    }

    /// <summary>
    /// A unit asked for by id is created under the pool named after the id, but on return it moves
    /// to the pool named after its model. The second request passes the record and must find the
    /// same unit there, so records that share a model can share its idle units.
    /// </summary>
    [Fact]
    public void UnitWhoseIdDiffersFromItsModel_WaitsUnderItsIdPool_ThenLivesInItsModelPool()
    {
        using var rig = new BattleRig();
        var record = new Static.Unit { Id = "walker_elite", Model = BattleRig.UnitModel };
        // The lookup by id goes through the provider's list, so the record has to be there before
        // InstantUnit is called.
        UnitProvider.Instance.ItemList.Add(record);
        var factory = rig.Controller.UnitsFactory!;

        var unit = factory.InstantUnit("walker_elite", new Vector3(2f, 0f, 0f), null)!;

        Assert.Equal("walker_elite_pool", unit.Transform.Parent!.GameObject.Name);
        Assert.Same(record, unit.Data);
        Assert.True(unit.IsInitialized);
        factory.ToPool(unit);
        Assert.Equal(BattleRig.UnitModel + "_pool", unit.Transform.Parent!.GameObject.Name);
        Assert.Same(unit, factory.InstantUnit(record, Vector3.Zero, null));
    }

    [Fact]
    public void InitializePool_MakesOneUnit_UnlessThePoolListsOneAlready()
    {
        using var rig = new BattleRig();
        var factory = rig.Controller.UnitsFactory!;
        var template = rig.Runtime.Resources.Load<Prefab>(UnitProvider.TemplateFolder + BattleRig.UnitModel)!;

        factory.InitializePool(BattleRig.UnitModel, template);
        var first = factory.FromPool(BattleRig.UnitModel)!;
        // The data is set before the return because the factory picks the pool from it. Here that
        // leads back to the pool the unit came from.
        first.Data = UnitProvider.Instance.GetItem(BattleRig.UnitModel);
        factory.ToPool(first);
        factory.InitializePool(BattleRig.UnitModel, template);

        // The second InitializePool found one unit listed and added none, so the first take gives
        // the old unit and the next gives null.
        Assert.Same(first, factory.FromPool(BattleRig.UnitModel));
        Assert.Null(factory.FromPool(BattleRig.UnitModel));
    }

    /// <summary>
    /// The two cases fail at different stages: an id with no record, and a record whose model has
    /// no template. Both must end in null with one logged error.
    /// </summary>
    [Theory]
    [InlineData("id", "unknown unit id \"ghost\"")]
    [InlineData("model", "Unit model \"ghost\": no template")]
    public void InstantUnit_OfAnUnknownIdOrModel_LogsOneErrorAndGivesNull(string by, string error)
    {
        using var rig = new BattleRig();
        rig.Test.Log.ExpectError(error);
        var factory = rig.Controller.UnitsFactory!;

        var unit = by == "id"
            ? factory.InstantUnit("ghost", Vector3.Zero, null)
            : factory.InstantUnit(new Static.Unit { Id = "ghost", Model = "ghost" }, Vector3.Zero, null);

        Assert.Null(unit);
        // An expected error is still recorded in Errors, so this also catches the same failure
        // being reported twice.
        Assert.Single(rig.Test.Log.Errors);
    }

    /// <summary>
    /// The weapon id has no template of its own, so the factory falls back to the default one,
    /// which the object's name shows. The pool is still named after the weapon, which keeps the
    /// capsules of different weapons apart.
    /// </summary>
    [Fact]
    public void Ammo_OfAWeaponWithoutItsOwnTemplate_IsTheDefaultCapsule_PooledUnderTheWeaponId()
    {
        using var rig = new BattleRig();
        var factory = rig.Controller.AmmoFactory!;
        var weapon = new Static.Weapon { Id = "pistol_test" };

        var ammo = factory.Instant(weapon)!;
        // The return reads the weapon from Data to name the pool, so it has to be set first.
        ammo.Data = weapon;
        factory.ToPool(ammo);

        Assert.Equal(BattleSceneAmmoFactory.DefaultAmmo, ammo.Name);
        Assert.Equal("pistol_test_pool", ammo.Transform.Parent!.GameObject.Name);
        Assert.Same(ammo, factory.Instant(weapon));
        Assert.Null(factory.FromPool("other"));
    }

    [Fact]
    public void ReInstant_OfAnUnknownWeaponId_LogsOneErrorAndGivesNull()
    {
        using var rig = new BattleRig();
        rig.Test.Log.ExpectError("unknown weapon id \"no_gun\"");

        Assert.Null(rig.Controller.AmmoFactory!.ReInstant(null, "no_gun"));
        Assert.Single(rig.Test.Log.Errors);
    }

    /// <summary>
    /// Five frames of 0.02 s at speed 20 give 20 * 0.1 = 2 units along X. The frame length is fixed
    /// beforehand because the distance depends on it.
    /// </summary>
    [Fact]
    public void DefaultProjectile_CarriesARayCastMover_AndFliesWhenStarted()
    {
        using var rig = new BattleRig();
        rig.Test.Host.FrameSeconds = 0.02f;
        var ammo = rig.Controller.AmmoFactory!.Instant(new Static.Weapon { Id = "rifle_test" })!;
        var move = Assert.IsType<BattleSceneMoveDirectionRayCast>(ammo.ModuleMove);
        Assert.Equal(Layers.Ammo, ammo.GameObject.Layer);

        move.SetAttributes(20f, 0f, ObjectMoveType.Direction);
        move.SetDirection(Vector3.UnitX);
        move.Activate();
        rig.Test.Step(5);

        Assert.Equal(2f, ammo.Transform.Position.X, 3);
    }

    /// <summary>
    /// The template sets no lifetime, so the default applies, and the checks place it between 0.9
    /// and 1.1 s of game time. The advance at time scale 0 must use up none of it, or the particle
    /// would be gone before the 0.9 s check.
    /// </summary>
    [Fact]
    public void Particle_ReturnsToItsPool_OnTheFirstFrameAfterItsTime_AndNotWhilePaused()
    {
        using var rig = new BattleRig();
        rig.Runtime.Resources.RegisterTemplate("Prefabs/BattleScene/particles/puff", (rt, parent) =>
        {
            var go = new GameObject(rt, "puff", parent);
            go.AddComponent<BattleSceneParticle>().Id = "puff";
            return go;
        });
        var factory = rig.Controller.ParticlesFactory!;

        var particle = factory.InstantParticle("puff", new Vector3(1f, 2f, 0f))!;
        Assert.Equal(new Vector3(1f, 2f, 0f), particle.Transform.Position);
        rig.Runtime.Clock.TimeScale = 0f;
        rig.Test.Advance(3);
        Assert.True(particle.GameObject.ActiveSelf);
        rig.Runtime.Clock.TimeScale = 1f;
        rig.Test.Advance(0.9);
        Assert.True(particle.GameObject.ActiveSelf);
        rig.Test.Advance(0.2);

        Assert.False(particle.GameObject.ActiveSelf);
        Assert.Same(particle, factory.InstantParticle("puff", Vector3.Zero));
    }

    [Fact]
    public void InstantParticle_OfAnUnknownId_LogsOneErrorAndGivesNull()
    {
        using var rig = new BattleRig();
        rig.Test.Log.ExpectError("Particle \"smoke_x\": no template");

        Assert.Null(rig.Controller.ParticlesFactory!.InstantParticle("smoke_x", Vector3.Zero));
        Assert.Single(rig.Test.Log.Errors);
    }

    /// <summary>
    /// The controller owns the battle: creating it registers the battle in the game context, and
    /// destroying it disposes the battle and empties that slot.
    /// </summary>
    [Fact]
    public void Controller_BeginsTheBattleAtCreation_WithItsFactoriesAsServices_AndEndsItWhenDestroyed()
    {
        using var rig = new BattleRig();
        var battle = rig.Battle;

        Assert.Same(battle, GameContext.Of(rig.Runtime).Battle);
        Assert.Same(rig.Controller.UnitsFactory, battle.Get<IBattleSceneUnitFactory>());
        Assert.NotNull(rig.Runtime.Find("pool_effects"));
        rig.Controller.GameObject.DestroyImmediate();

        Assert.True(battle.IsDisposed);
        Assert.Null(GameContext.Of(rig.Runtime).Battle);
    }
}

/// <summary>
/// Guards the pool's take and return path against garbage, since a small allocation per shot would
/// add up during a battle. One projectile cycles through the pool in bursts of 1000 while the
/// thread's allocated bytes are compared before and after.
/// </summary>
public class PoolAllocationTests
{
    [Fact]
    public void PooledCycle_OfTheDefaultProjectile_AllocatesNothing()
    {
        using var rig = new BattleRig();
        var pool = Duskwater.Common.Pool.CreatePool(rig.Runtime, "ammo");
        // One object is enough: each cycle returns it before the next take, so FromPool does not
        // run dry.
        pool.Initialize<BattleSceneAmmo>(1, rig.Runtime.Resources.Load<Prefab>(BattleTemplates.DefaultAmmoPath)!);
        // Warm: the engine's registries grow to hold a burst of cycles, and a frame closes their gaps.
        for (var i = 0; i < 1000; i++)
            pool.ToPool(pool.FromPool<BattleSceneAmmo>()!);
        rig.Test.Step();

        // The least of a few bursts: a one-off allocation by the runtime itself (tiering, a loaded
        // machine) cannot fail it, while a cost in the cycle shows in every burst.
        var allocated = long.MaxValue;
        // Stops at the first burst that measures zero, as one clean burst already proves that the
        // cycle itself costs nothing.
        for (var burst = 0; burst < 3 && allocated > 0; burst++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
                pool.ToPool(pool.FromPool<BattleSceneAmmo>()!);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            // The frame runs after the reading is taken, so its own allocations are not counted in
            // either burst.
            rig.Test.Step();
        }

        Assert.Equal(0, allocated);
    }
}
