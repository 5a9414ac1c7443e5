/*
 * Puts one trap or wall object at a time into a `MechanicsRig`, lets frames run, and reads what
 * the object did from the rig's records of hits, pushes and override flags per unit. The objects
 * share one place and one box, so a unit at the origin is inside and one at x 6 or -5 is outside.
 * Entering and leaving are made by setting the unit's position and then running frames, since the
 * contact is only noticed in a frame. Private settings such as `_time` or `_render` are put in by
 * field name, so renaming such a field breaks these tests at run time and not at compile time.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Mechanics;

public sealed class WallsAndTrapsTests
{
    private static readonly Vector3 _box = new(2f, 2f, 2f);

    // Unit feet stand at y 0; a box centred at y 1 holds the hit box centred at y 0.9.
    private static readonly Vector3 _here = new(0f, 1f, 0f);

    /// <summary>
    /// The renderer is added and written into the private `_render` field before the rig starts, so
    /// the saw has it from its first frame on.
    /// </summary>
    private static BattleFieldSceneWallSaw Saw(MechanicsRig rig)
    {
        var saw = rig.Object<BattleFieldSceneWallSaw>("saw", _here, _box);
        var render = saw.GameObject.AddComponent<SpriteRenderer>();
        MechanicsRig.Set(saw, "_render", render);
        rig.Start();
        return saw;
    }

    /// <summary>
    /// All three units have 250 health. The expected hits fit 10 % for the player (25), 15 % for a
    /// normal enemy (37.5, fraction dropped) and 5 % for a special one (12.5, fraction dropped).
    /// </summary>
    [Theory]
    [InlineData(UnitType.Player, 25)]
    [InlineData(UnitType.Normal, 37)]
    [InlineData(UnitType.Special, 12)]
    public void Saw_CutsAShareOfMaximumHealthEveryFifthOfASecond(UnitType type, int damage)
    {
        using var rig = new MechanicsRig();
        var saw = Saw(rig);
        var unit = type == UnitType.Player ? rig.Player(Vector3.Zero, 250) : rig.Enemy(Vector3.Zero, type, 250);

        rig.Seconds(1f);

        // A cut each 0.2 s makes about five in a second; the range leaves room for one more or
        // less at the ends.
        Assert.InRange(rig.Hits[unit].Count, 4, 6);
        // Equal hits show that the share is taken from maximum health. A tenth of what is left
        // would fall from 25 to 22 at the second cut.
        Assert.All(rig.Hits[unit], d => Assert.Equal(damage, d));
        // Cutting these units ends in state 2, while the bosses and pets of the next test end in
        // state 1. The state is also the index of the sprite shown.
        Assert.Equal(2, saw.State);
        Assert.Same(LevelSprites.SawStates[2], saw.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Theory]
    [InlineData(UnitType.Boss, UnitClassType.Robot, LevelParticles.BloodBlack)]
    [InlineData(UnitType.Pet, UnitClassType.Insect, LevelParticles.BloodGreen)]
    [InlineData(UnitType.Boss, UnitClassType.Amphibian, LevelParticles.BloodGreen)]
    [InlineData(UnitType.Boss, UnitClassType.Mutant, LevelParticles.BloodRed)]
    public void Saw_LeavesBossesAndPetsUnhurt_ButBleedsThemByTheirClass(UnitType type, UnitClassType @class, string blood)
    {
        using var rig = new MechanicsRig();
        var saw = Saw(rig);
        var unit = rig.Enemy(Vector3.Zero, type, 250, @class: @class);

        rig.Frames(3);

        Assert.Empty(rig.Hits[unit]);
        Assert.Equal(1, saw.State);
        var splash = Assert.Single(rig.Runtime.FindObjectsOfType<BattleSceneParticle>());
        Assert.Equal(blood, splash.Id);
        // The splash's depth is -2 plus the z part of the direction from saw to unit. Both stand
        // at z 0 here, so that part is 0 and the expected depth is -2.
        Assert.Equal(-2f + Vector3.Normalize(unit.Position - saw.Transform.Position).Z, splash.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Both units are normal zombies and differ in class, so the push and the broken state can only
    /// come from the humanoid class.
    /// </summary>
    [Fact]
    public void Saw_PushesAndBreaksHumanoidZombies_AndDropsUnitsThatDied()
    {
        using var rig = new MechanicsRig();
        var saw = Saw(rig);
        var zombie = rig.Enemy(Vector3.Zero, UnitType.Normal, 250, UnitCategoryType.Zombie, UnitClassType.Humanoid);
        var other = rig.Enemy(new Vector3(0.5f, 0f, 0f), UnitType.Normal, 250, UnitCategoryType.Zombie, UnitClassType.Robot);

        rig.Frames(3);
        Assert.Equal(new Vector3(10f, 10f, 10f), rig.Pushes[zombie].Single());
        Assert.False(rig.Overrides[zombie].Single());
        Assert.True(zombie.GetState(UnitStateType.IsBroken));
        Assert.Empty(rig.Pushes[other]);
        Assert.False(other.GetState(UnitStateType.IsBroken));

        // Health is set to 0 and `Death` is called directly, so the unit dies without another
        // recorded hit. Its count must then stay at the one cut from the first three frames,
        // although half a second more goes by.
        other.SetStat(StatType.Health, 0f);
        other.Death(false);
        rig.Seconds(0.5f);

        Assert.DoesNotContain(other, saw.collidedItems);
        Assert.Single(rig.Hits[other]);
        Assert.Contains(zombie, saw.collidedItems);
    }

    /// <summary>
    /// Hands back a trap that has already run in the rig but is not yet activated, with its burn
    /// time written into the private `_time` field. Each test lights it itself, which makes the
    /// call to `Activate` the zero point of its timings.
    /// </summary>
    private static BattleSceneTrapFire Fire(MechanicsRig rig, float time)
    {
        var fire = rig.Object<BattleSceneTrapFire>("fire", _here, _box, ("_time", time));
        rig.Frames();
        return fire;
    }

    [Fact]
    public void FireTrap_HitsAUnitAlreadyInsideOnEntryAndEveryRound_UntilItsTimeRunsOut()
    {
        using var rig = new MechanicsRig();
        var player = rig.Player(Vector3.Zero, 250);
        var fire = Fire(rig, 2.5f);
        rig.Frames(2);
        Assert.False(fire.IsBurning);
        Assert.Empty(rig.Hits[player]);

        fire.Activate();
        rig.Frames(2);
        // Two hits come within two frames: one for the unit found inside and one for the first
        // round.
        Assert.Equal(new[] { 25, 25 }, rig.Hits[player]);

        // Two more hits in 2.2 s fit a round about each second: the entry hit plus rounds near 0,
        // 1 and 2 s makes four. The fire is still lit because its 2.5 s are not over.
        rig.Seconds(2.2f);
        Assert.Equal(new[] { 25, 25, 25, 25 }, rig.Hits[player]);
        Assert.True(fire.IsBurning);

        // The total is now about 3.7 s, past the 2.5 s of burning, so the trap is out and the
        // count stays at four.
        rig.Seconds(1.5f);
        Assert.False(fire.IsBurning);
        Assert.False(fire.IsActivate);
        Assert.Equal(4, rig.Hits[player].Count);
    }

    [Fact]
    public void FireTrap_HitsAUnitWalkingInWhileItBurns_ButNotAfterTheButtonsSwitchedItOff()
    {
        using var rig = new MechanicsRig();
        var boss = rig.Enemy(new Vector3(-5f, 0f, 0f), UnitType.Boss, 400);
        var fire = Fire(rig, 3f);
        fire.Activate();
        rig.Seconds(0.4f);

        // The boss was outside during the first 0.4 s and so missed the round at the start.
        // Walking in gives it the entry hit alone, 20 of its 400 health.
        boss.Transform.Position = Vector3.Zero;
        rig.Frames(2);
        Assert.Equal(new[] { 20 }, rig.Hits[boss]);

        fire.Deactivate();
        // The wait reaches past the moment when the next round would fall, so a missing second hit
        // shows that switching off stopped the rounds. At about 1.6 s of 3 s the flames themselves
        // still burn.
        rig.Seconds(1.2f);
        Assert.Single(rig.Hits[boss]);
        // The flames burn on until their own time is over.
        Assert.True(fire.IsBurning);
    }

    [Fact]
    public void FireTrap_PushesAPetWithinItsRange_WithoutHurtingIt()
    {
        using var rig = new MechanicsRig();
        var pet = rig.Enemy(Vector3.Zero, UnitType.Pet, 100);
        var fire = Fire(rig, 0.5f);
        MechanicsRig.Set(fire, "_push", 2f);

        fire.Activate();
        rig.Frames(2);

        Assert.Empty(rig.Hits[pet]);
        // Two pushes match the entry and the first round, as the two hits do for a player standing
        // in the fire.
        Assert.Equal(2, rig.Pushes[pet].Count);
        Assert.All(rig.Pushes[pet], v =>
        {
            // With `_push` at 2 the test pins a range of 1 to 4 on each axis and no exact value.
            Assert.InRange(v.X, 1f, 4f);
            Assert.InRange(v.Y, 1f, 4f);
            Assert.InRange(v.Z, 1f, 4f);
        });
        Assert.DoesNotContain(true, rig.Overrides[pet]);
    }

    [Fact]
    public void Press_HitsTheUnitsStillUnderIt_SkipsTheDeadAndTheGone_AndEndsItsActivationAtOnce()
    {
        using var rig = new MechanicsRig();
        var render = new GameObject(rig.Runtime, "plate").AddComponent<SpriteRenderer>();
        var press = rig.Object<BattleSceneTrapPress>("press", _here, _box, ("_render", render));
        var stays = rig.Enemy(Vector3.Zero, UnitType.Normal, 200);
        var leaves = rig.Enemy(new Vector3(0.3f, 0f, 0f), UnitType.Normal, 200);
        var dies = rig.Enemy(new Vector3(-0.3f, 0f, 0f), UnitType.Normal, 200);
        // The press gathers the units under it while idle, so frames have to run before the list
        // can be checked.
        rig.Frames(2);
        Assert.Equal(3, press.Units.Count);
        Assert.False(press.IsBloody);

        leaves.Transform.Position = new Vector3(6f, 0f, 0f);
        dies.SetStat(StatType.Health, 0f);
        dies.Death(false);
        // These frames let the press notice that one unit has left before it comes down;
        // activating straight after the move would test stale contacts.
        rig.Frames(2);
        // No frame runs between this call and the checks, so the hit, the blood and the end of the
        // activation must all happen inside `Activate`. The hit of 30 is 15 % of 200.
        press.Activate();

        Assert.Equal(new[] { 30 }, rig.Hits[stays]);
        Assert.Empty(rig.Hits[leaves]);
        Assert.Empty(rig.Hits[dies]);
        Assert.False(press.IsActivate);
        Assert.True(press.IsBloody);
        Assert.Equal(new[] { stays }, press.Units);
    }

    [Fact]
    public void Spikes_HitEachUnitOnce_AndTheirColliderGoesOffATenthOfASecondAfterTheyAreOut()
    {
        using var rig = new MechanicsRig();
        var blades = new GameObject(rig.Runtime, "blades");
        // `_spikes` is the transform that moves and `_maxPosition` the local height it reaches,
        // which is why the blades are checked at 0.8 when out and at 0 when back.
        var spikes = rig.Object<BattleSceneTrapSpikes>("spikes", _here, _box, ("_spikes", blades.Transform), ("_maxPosition", 0.8f));
        var player = rig.Player(Vector3.Zero, 250);
        rig.Frames(2);
        Assert.False(spikes.IsArmed);

        spikes.Activate();
        rig.Frames(3);
        Assert.True(spikes.IsArmed);
        Assert.Equal(new[] { 25 }, rig.Hits[player]);

        // This is long enough for the blades to come out and for the tenth of a second after that,
        // yet short enough to find them still at full height.
        rig.Seconds(0.26f);
        Assert.False(spikes.IsArmed);
        Assert.False(spikes.IsActivate);
        Assert.Equal(0.8f, blades.Transform.LocalPosition.Y, 3);

        rig.Seconds(0.7f);
        Assert.Equal(0f, blades.Transform.LocalPosition.Y, 3);
        // The player never left the box, so a single hit shows that neither the rise nor the
        // return strikes the same unit twice.
        Assert.Single(rig.Hits[player]);
    }

    [Fact]
    public void JumpPad_ThrowsOnlyThePlayer_AndRestsForItsCooldown()
    {
        using var rig = new MechanicsRig();
        var pad = rig.Object<BattleFieldSceneWallJump>("pad", _here, _box);
        pad.Power = 12f;
        // Turning by -90 degrees about z carries the up direction (0, 1) to (1, 0), so a power of
        // 12 must arrive as a push of 12 along x and 0 along y.
        pad.Transform.EulerAngles = new Vector3(0f, 0f, -90f);
        var enemy = rig.Enemy(Vector3.Zero, UnitType.Normal);
        rig.Frames(2);
        Assert.Empty(rig.Pushes[enemy]);
        // An enemy on the pad must not start the cooldown either, or the player's first entry
        // below would find the pad resting.
        Assert.Equal(0f, pad.CoolDownLeft);

        var player = rig.Player(new Vector3(6f, 0f, 0f));
        player.Transform.Position = Vector3.Zero;
        rig.Frames(2);
        var push = Assert.Single(rig.Pushes[player]);
        Assert.Equal(12f, push.X, 3);
        Assert.Equal(0f, push.Y, 3);
        Assert.True(rig.Overrides[player].Single());

        // Back in within the second: nothing; after it: thrown again.
        player.Transform.Position = new Vector3(6f, 0f, 0f);
        rig.Frames(2);
        player.Transform.Position = Vector3.Zero;
        rig.Frames(2);
        Assert.Single(rig.Pushes[player]);
        // The player waits outside while the pad's second passes, so the second throw comes from a
        // fresh entry.
        player.Transform.Position = new Vector3(6f, 0f, 0f);
        rig.Seconds(1f);
        player.Transform.Position = Vector3.Zero;
        rig.Frames(2);
        Assert.Equal(2, rig.Pushes[player].Count);
    }

    [Fact]
    public void DeathZone_RemovesAUnitAtOnce_OnceForAllItsColliders()
    {
        using var rig = new MechanicsRig();
        rig.Object<BattleFieldSceneWallDeath>("pit", _here, _box);
        var unit = rig.Enemy(new Vector3(6f, 0f, 0f));
        // The unit's sense sphere enters beside its body, as on the unit templates.
        var sense = unit.GameObject.AddComponent<SphereCollider>();
        sense.IsTrigger = true;
        sense.Radius = 0.4f;
        sense.Center = new Vector3(0f, 0.9f, 0f);
        // Removal and death event are counted apart, because a unit could be removed once and
        // still be announced dead twice. The second collider's entry must add to neither.
        var deaths = 0;
        rig.Controller.Own(EventManager.Instance!.Subscribe<BattleSceneUnitDeathEvent>(_ => deaths++));
        var removed = 0;
        unit.OnDestroyEvent = _ => removed++;

        unit.Transform.Position = Vector3.Zero;
        rig.Frames(2);

        Assert.Equal(1, removed);
        Assert.Equal(1, deaths);
        Assert.True(unit.GetState(UnitStateType.IsDead));
    }

    [Fact]
    public void ReflectZone_TossesARagDollPartUpwards()
    {
        using var rig = new MechanicsRig();
        var zone = rig.Object<BattleFieldSceneWallReflectEffect>("bounce", _here, _box);
        zone.Power = 2f;
        var go = new GameObject(rig.Runtime, "part");
        // The part is put together while inactive, so that its collider, body and `Rigidbody`
        // reference are all in place when it is switched on.
        go.SetActive(false);
        go.Transform.Position = new Vector3(6f, 1f, 0f);
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        var body = go.AddComponent<Rigidbody>();
        // Gravity would alter the falling speed during the frame, and the expected y of -2 + 4 = 2
        // leaves no room for that.
        body.UseGravity = false;
        var part = go.AddComponent<UnitModuleRagDollPart>();
        part.Rigidbody = body;
        go.SetActive(true);
        rig.Frames();

        go.Transform.Position = new Vector3(0f, 1f, 0f);
        body.Velocity = new Vector3(1f, -2f, 0f);
        // The part holds a velocity of its own beside the body's. Both get the same value, so the
        // expected result can be worked out from (1, -2, 0) alone.
        part.Velocity = body.Velocity;
        rig.Frames();

        // (v + up) scaled by (0.2, 2, 0.2) is (0.2, -2, 0); turned upwards and doubled: (0.4, 4, 0) added.
        Assert.Equal(1.4f, body.Velocity.X, 2);
        Assert.Equal(2f, body.Velocity.Y, 2);
    }
}
