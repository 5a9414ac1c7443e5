/*
 * Checks what happens to an enemy's body when it appears, is hit, is knocked down, dies or is
 * removed. Enemy spawns the unit and lets two frames pass; the tests then change its state or deal
 * damage and look at its parts, gibs, sorting order and bones. Killing blows are ten times the
 * maximum health, so one call is enough.
 */
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

public class EnemyBodyTests
{
    /// <summary>
    /// Ids containing "flyer" start in row 3, the others in row 1. The two steps let the unit
    /// settle before a test touches it.
    /// </summary>
    private static BattleSceneUnit Enemy(MovementRig rig, string id)
    {
        rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var unit = rig.Spawn(UnitProvider.Instance.GetItem(id)!, 13, id.Contains("flyer", StringComparison.Ordinal) ? 3 : 1);
        rig.Step(2);
        return unit;
    }

    /// <summary>
    /// The rows show the choice by kind: the walker is cut up by an explosion but not by a plain
    /// light hit, the flyer by a heavy weapon without one, the crawler even by a light hit, and the
    /// droid stays whole under both.
    /// </summary>
    [Theory]
    [InlineData("unit_zombie_walker_1", true, WeaponArmorClassType.Light, true)]
    [InlineData("unit_zombie_walker_1", false, WeaponArmorClassType.Light, false)]
    [InlineData("unit_zombie_tank_1", true, WeaponArmorClassType.Light, true)]
    [InlineData("unit_zombie_flyer_1", false, WeaponArmorClassType.Heavy, true)]
    [InlineData("unit_bug_crawler_1", false, WeaponArmorClassType.Light, true)]
    [InlineData("unit_droid_1", true, WeaponArmorClassType.Heavy, false)]
    public void Death_CutsTheBodyUp_ByItsKindAndTheLastHit(string id, bool explosion, WeaponArmorClassType weapon, bool sliced)
    {
        using var rig = new MovementRig();
        var unit = Enemy(rig, id);
        // TakeDamage carries neither an explosion nor a weapon class, so both are written into the
        // last hit beforehand, where the death can read them.
        var hit = unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!.LastHit!;
        hit.Explosion = explosion;
        hit.WeaponType = weapon;
        unit.TakeDamage(unit.MaxHealth * 10, true);
        Assert.Equal(sliced, unit.PartsList.All(p => !p.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData("unit_zombie_walker_1")]
    [InlineData("unit_zombie_tank_1")]
    public void ALiveWalker_InsideADeathWall_IsRemoved(string id)
    {
        using var rig = new MovementRig();
        var unit = Enemy(rig, id);
        rig.Seconds(2f);
        // Two seconds alive on the same spot show that it is the wall, not the place, that removes
        // the unit.
        Assert.False(unit.GetState(UnitStateType.IsDead));
        var removed = 0;
        // A plain assignment replaces whatever handlers were held, so from here on only the
        // counter hears of the removal.
        unit.OnDestroyEvent = _ => removed++;

        var pit = new Duskwater.Engine.GameObject(rig.Runtime, "pit") { Layer = Layers.Trigger };
        pit.Transform.Position = unit.Position;
        var box = pit.AddComponent<Duskwater.Engine.BoxCollider>();
        box.Size = new System.Numerics.Vector3(4f, 4f, 2f);
        box.IsTrigger = true;
        pit.AddComponent<BattleFieldSceneWallDeath>();
        rig.Step(3);

        // Exactly one, although the unit is given three frames inside the box: the wall must not
        // remove it again.
        Assert.Equal(1, removed);
        Assert.True(unit.GetState(UnitStateType.IsDead));
    }

    [Fact]
    public void SlicedZombie_FlingsThreeToAllButOneOfItsGibs_AndParksThemAgainWhenRemoved()
    {
        using var rig = new MovementRig();
        var unit = (BattleSceneUnitWalkZombie)Enemy(rig, "unit_zombie_walker_1");
        var gibs = unit.PartsFakeList.Count;
        Assert.InRange(gibs, 6, 10);
        unit.Slice(new System.Numerics.Vector3(1f, 0.3f, 0f));
        // A flung gib is both visible and detached from the unit; a parked one is hidden and a
        // child of it.
        var flung = unit.PartsFakeList.Count(g => g.GameObject.ActiveSelf && g.Transform.Parent is null);
        Assert.InRange(flung, 3, gibs - 1);
        // The test returns the unit to the pool itself when its death is announced, and that
        // return is what should bring the gibs home.
        rig.Controller.Subscribe<BattleSceneUnitDeathEvent>(e => rig.Controller.UnitsFactory!.ToPool((BattleSceneUnit)e.Unit));
        unit.TakeDamage(unit.MaxHealth * 10, true);
        // A margin of 0.2 s past the removal delay, so the check does not fall on its edge.
        rig.Seconds(BattleSceneEntity.RemoveDelaySeconds + 0.2f);
        Assert.All(unit.PartsFakeList, g => Assert.True(!g.GameObject.ActiveSelf && g.Transform.Parent == unit.Transform));
    }

    [Fact]
    public void ZombieAppear_IsStunnedAndImmuneFirst_ThenTakesHits_ThenSortsAsAnEnemy()
    {
        using var rig = new MovementRig();
        var unit = (BattleSceneUnitWalkZombie)Enemy(rig, "unit_zombie_walker_1");
        var handler = unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!;
        unit.Spawn(true);
        // A disabled damage handler is what makes the unit immune while it appears.
        Assert.True(unit.GetState(UnitStateType.IsStunned) && !handler.Enabled && unit.IsAppearing);
        Assert.Equal((int)SortLayersType.UnitEnemyAppear, unit.SortingGroup!.SortingOrder);
        // The stages are sampled at 0.8 s, when hits count but the appearance still runs, and at
        // 1.5 s, when it is over and the sorting order is back to normal.
        rig.Seconds(0.8f);
        Assert.True(handler.Enabled && unit.IsAppearing);
        rig.Seconds(0.7f);
        Assert.False(unit.IsAppearing);
        Assert.Equal((int)SortLayersType.UnitEnemy, unit.SortingGroup.SortingOrder);
    }

    [Fact]
    public void ZombieKilledWhileAppearing_EndsTheAppearAtOnce()
    {
        using var rig = new MovementRig();
        var unit = (BattleSceneUnitWalkZombie)Enemy(rig, "unit_zombie_walker_1");
        unit.Spawn(true);
        // At this point the damage handler is on again but the appearance is not finished, so the
        // blow lands in the middle of it.
        rig.Seconds(0.8f);
        unit.TakeDamage(unit.MaxHealth * 10, true);
        // No frame is stepped after the blow, so the death itself has to end the appearance and
        // restore the sorting order.
        Assert.False(unit.IsAppearing);
        Assert.Equal((int)SortLayersType.UnitEnemy, unit.SortingGroup!.SortingOrder);
    }

    /// <summary>
    /// Depth 0.5 is pulled back to 0, 0.0005 counts as rounding drift and is left, and -0.4 lies on
    /// the other side and is left too.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.0005f, false)]
    [InlineData(-0.4f, false)]
    public void KnockedDownHips_BehindThePlane_ArePulledBack_ButNotForRoundingDriftOrTheOtherSide(float z, bool clamped)
    {
        using var rig = new MovementRig();
        var unit = Enemy(rig, "unit_zombie_walker_1");
        unit.SetState(UnitStateType.IsBroken, true, false);
        rig.Step(3);
        var hips = unit.Animator!.FindBone("hips")!;

        hips.Position = hips.Position with { Z = z };
        rig.Step();

        // Physics may shift the hips a little during the frame, so the untouched cases check only
        // that they kept their side and were not set to 0.
        if (clamped)
            Assert.Equal(0f, hips.Position.Z, 4);
        else
            Assert.True(MathF.Sign(hips.Position.Z) == MathF.Sign(z) && hips.Position.Z != 0f, $"hips left at {hips.Position.Z}");
    }
}
