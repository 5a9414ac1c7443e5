/*
 * Tests the modules that decide when a combat effect acts and when it ends: count timers,
 * collision checks, zones that track who is inside, and life timers. A test registers a probe
 * effect with a set-up callback that adds the module, has the rig make the effect for an owner,
 * and steps time. The probe keeps lists of its ticks, executes and removals, and the asserts read
 * those. Settings are applied before a module is initialized or stepped, and the owner's side
 * decides who counts as enemy.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Combat;

public class EffectModuleTests
{
    /// <summary>
    /// Makes an effect with a timer but doesn't start it. The caller sets count, tick and end
    /// callback first and then calls Initialize. SetOwner links the timer to the probe, whose
    /// TickTimes the tests read.
    /// </summary>
    private static (ProbeEffect Effect, BattleSceneEffectModuleTimer Timer) TimedProbe(CombatRig rig, string id)
    {
        var data = rig.Effect<ProbeEffect>(id, (go, _) => go.AddComponent<BattleSceneEffectModuleTimer>());
        var effect = (ProbeEffect)rig.Effects.InstantEffect(rig.Ally(), data)!;
        var timer = effect.Timer!;
        timer.SetOwner(effect);
        return (effect, timer);
    }

    /// <summary>
    /// Rows give count, tick length, ticks expected and the time of the end. A count of 3 ticks at
    /// 1, 2 and 3 seconds, and once more together with the end at 3, which makes 4. A count of 2.5
    /// needs three waits as well, so it behaves like 3. Zero or less has no wait at all: one tick,
    /// and the end at once.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 4, 3f)]
    [InlineData(3f, 0.5f, 4, 1.5f)]
    [InlineData(0f, 1f, 1, 0f)]
    [InlineData(-2f, 1f, 1, 0f)]
    [InlineData(2.5f, 1f, 4, 3f)]
    public void Timer_TicksOncePerCount_ThenOnceMoreAndEnds(float count, float tick, int ticks, float endAfter)
    {
        using var rig = new CombatRig();
        var (effect, timer) = TimedProbe(rig, "probe_timer");
        var start = (float)rig.Runtime.Clock.Time;
        float? ended = null;
        timer.SetAttribute(count);
        timer.SetTick(tick);
        timer.SubsribeTimeEnd(() => ended = (float)rig.Runtime.Clock.Time - start);
        timer.Initialize();

        rig.Seconds(endAfter + 0.5f);

        Assert.Equal(ticks, effect.TickTimes.Count);
        Assert.NotNull(ended);
        // Each tick's wait starts at the end of the frame before it: a frame of lag per tick at most.
        Assert.InRange(ended!.Value, endAfter - 0.01f, endAfter + 0.1f);
        Assert.False(timer.IsWork);
        // Counts below 1 tick without waiting, so the first-tick time is checked just for the
        // others.
        if (count >= 1f)
            Assert.InRange(effect.TickTimes[0] - start, tick - 0.01f, tick + 0.05f);
    }

    /// <summary>
    /// One tick has passed when Refresh comes at 1.5 seconds. The count returns to 3 while the
    /// running wait goes on, so ticks follow at 2, 3 and 4 and the end falls at 4. Without the
    /// restored count the end would come at 3; with a restarted wait it would come at 4.5.
    /// </summary>
    [Fact]
    public void Timer_Refresh_RestoresTheCountWithoutRestartingTheWait_AndRestartsAnEndedTimer()
    {
        using var rig = new CombatRig();
        var (effect, timer) = TimedProbe(rig, "probe_refresh");
        var start = (float)rig.Runtime.Clock.Time;
        var ends = new List<float>();
        timer.SetAttribute(3f);
        timer.SubsribeTimeEnd(() => ends.Add((float)rig.Runtime.Clock.Time - start));
        timer.Initialize();
        rig.Seconds(1.5f);

        timer.Refresh();
        rig.Seconds(3f);

        // Five ticks lie before 4.2: the one before the refresh, three after it and the extra one
        // at the end. Taking off the first and the extra leaves the restored count of 3.
        Assert.Equal(3f, effect.TickTimes.Count(t => t - start < 4.2f) - 2);
        Assert.InRange(Assert.Single(ends), 3.99f, 4.12f);
        // The timer has already ended here, so this call starts a full new run, which must call
        // the same end callback a second time.
        timer.Refresh();
        Assert.True(timer.IsWork);
        rig.Seconds(3.5f);
        Assert.Equal(2, ends.Count);
    }

    /// <summary>
    /// Three seconds with the time scale at zero bring no tick, and the first one comes about a
    /// second after time resumes. Stop then ends the work silently: no further tick and no end
    /// callback.
    /// </summary>
    [Fact]
    public void Timer_Stop_NeverCallsTheEnd_AndAPauseHoldsTheCount()
    {
        using var rig = new CombatRig();
        var (effect, timer) = TimedProbe(rig, "probe_stop");
        var ended = false;
        timer.SetAttribute(2f);
        timer.SubsribeTimeEnd(() => ended = true);
        timer.Initialize();

        rig.Runtime.Clock.TimeScale = 0f;
        rig.Seconds(3f);
        Assert.Empty(effect.TickTimes);
        rig.Runtime.Clock.TimeScale = 1f;
        rig.Seconds(1.1f);
        Assert.Single(effect.TickTimes);

        timer.Stop();
        rig.Seconds(3f);
        Assert.False(ended);
        Assert.False(timer.IsWork);
        Assert.Single(effect.TickTimes);
    }

    /// <summary>
    /// What the probe is placed on in the collision table. Bare is a plain collider that belongs to
    /// neither a unit nor a wall.
    /// </summary>
    public enum Contact
    {
        Enemy,
        Ally,
        Wall,
        SolidWall,
        Bare,
    }

    /// <summary>
    /// After the type, the columns follow the order of Contact, and each text is the one entry the
    /// probe should log; an empty text means no execute at all. A unit is logged by name, "wall"
    /// stands for the wall execute and "nobody" for an execute without a unit.
    /// CollideEnemyFalseWallTrue logs "wall" even for an enemy. Direct and Place don't react to
    /// contact.
    /// </summary>
    [Theory]
    [InlineData(EffectExecuteType.Direct, "", "", "", "", "")]
    [InlineData(EffectExecuteType.Collide, "dummy_exposed", "friend", "nobody", "nobody", "nobody")]
    [InlineData(EffectExecuteType.CollideTick, "dummy_exposed", "friend", "nobody", "nobody", "nobody")]
    [InlineData(EffectExecuteType.CollideEnemy, "dummy_exposed", "", "", "", "")]
    [InlineData(EffectExecuteType.CollideEnemyWall, "dummy_exposed", "", "wall", "wall", "")]
    [InlineData(EffectExecuteType.CollideEnemyTrueWallFalse, "dummy_exposed", "", "wall", "wall", "")]
    [InlineData(EffectExecuteType.CollideEnemyWallSolidOnly, "dummy_exposed", "", "", "wall", "")]
    [InlineData(EffectExecuteType.CollideEnemyFalseWallTrue, "wall", "", "wall", "wall", "")]
    [InlineData(EffectExecuteType.Place, "", "", "", "", "")]
    public void CollideModule_CallsTheExecuteItsTypeNames(EffectExecuteType type, string enemy, string ally, string wall, string solid, string bare)
    {
        var expected = new Dictionary<Contact, string>
        {
            [Contact.Enemy] = enemy,
            [Contact.Ally] = ally,
            [Contact.Wall] = wall,
            [Contact.SolidWall] = solid,
            [Contact.Bare] = bare,
        };
        foreach (var (contact, result) in expected)
        {
            // A fresh rig for each contact, disposed at the end of the pass, keeps one probe's
            // contacts out of the next one's result.
            using var rig = new CombatRig();
            var friend = rig.Ally("friend", -1.5f);
            var loose = new GameObject(rig.Runtime, "bare");
            loose.Transform.Position = new Vector3(-3f, 5f, 0f);
            loose.AddComponent<SphereCollider>().Radius = 0.3f;
            var place = contact switch
            {
                Contact.Enemy => rig.Exposed.HitBox.Position,
                Contact.Ally => friend.HitBox.Position,
                Contact.Wall => rig.Arena.Wall.Transform.Position,
                Contact.SolidWall => rig.Arena.SolidWall.Transform.Position,
                _ => loose.Transform.Position,
            };
            var effect = CollidingProbe(rig, "probe_collide", type, place);

            rig.Test.Step(2);

            // Compares the full list, so an execute that comes twice for one contact fails as
            // well.
            Assert.True(result.Length == 0 ? effect.Executed.Count == 0 : effect.Executed.SequenceEqual([result]),
                $"{type} against {contact}: [{string.Join(", ", effect.Executed)}], expected [{result}]");
        }
    }

    /// <summary>
    /// Makes a probe with a sphere trigger of radius 0.3 at the given place, owned by an ally at x
    /// = -4. The kinematic body without gravity holds it there while still letting physics report
    /// contacts. The module is set up within the callback, before the effect is made at its place.
    /// </summary>
    private static ProbeEffect CollidingProbe(CombatRig rig, string id, EffectExecuteType type, Vector3 place)
    {
        var data = rig.Effect<ProbeEffect>(id, (go, effect) =>
        {
            var body = go.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var module = go.AddComponent<BattleSceneEffectModuleCollide>();
            module.SetOwner(effect);
            module.SetColliderType(BattleSceneEffectModuleCollide.ColliderType.Sphere);
            module.SetRadius(0.3f);
            module.SetCollideTyp(type);
        });
        var owner = rig.Ally("owner", -4f);
        return (ProbeEffect)rig.Effects.InstantEffect(owner, data, place)!;
    }

    /// <summary>
    /// Asking for a box yields a capsule collider, and this test holds that as the rule. Changing
    /// the type destroys the former collider, so that just the new one, again a trigger, takes part
    /// in contacts.
    /// </summary>
    [Fact]
    public void CollideModule_BoxAsksForACapsule()
    {
        using var rig = new CombatRig();
        var module = new GameObject(rig.Runtime, "module").AddComponent<BattleSceneEffectModuleCollide>();

        module.SetColliderType(BattleSceneEffectModuleCollide.ColliderType.Box);
        var first = module.Collider;
        module.SetColliderType(BattleSceneEffectModuleCollide.ColliderType.Sphere);

        Assert.IsType<CapsuleCollider>(first);
        Assert.False(EngineObject.IsAlive(first));
        Assert.IsType<SphereCollider>(module.Collider);
        Assert.True(module.Collider!.IsTrigger);
    }

    /// <summary>
    /// Two guards of the ally side are each placed on a projectile. The one owned by an enemy is
    /// destroyed and goes inactive without a delay; the one owned by an ally stays. Destroying the
    /// projectile is not an execute of the effect, as the list of the second guard shows for the
    /// ally's shot.
    /// </summary>
    [Fact]
    public void CollideAmmo_DestroysAnEnemyProjectile_AndKeepsAnAllysOne()
    {
        using var rig = new CombatRig();
        var enemyShot = LooseAmmo(rig, rig.Exposed, new Vector3(-2f, 4f, 0f));
        var ownShot = LooseAmmo(rig, rig.Ally("shooter", -4.5f), new Vector3(2f, 4f, 0f));
        var collided = new List<string>();

        var guard = CollidingProbe(rig, "probe_guard", EffectExecuteType.CollideAmmo, new Vector3(-2f, 4f, 0f));
        // Listening after the effect is made is early enough, because the contact is found in the
        // steps that follow.
        guard.GetComponent<BattleSceneEffectModuleCollide>()!.OnCollide += c => collided.Add(c.Name);
        var other = CollidingProbe(rig, "probe_guard2", EffectExecuteType.CollideAmmo, new Vector3(2f, 4f, 0f));
        rig.Test.Step(2);

        Assert.True(enemyShot.IsDestroyed);
        Assert.False(enemyShot.GameObject.ActiveSelf);
        Assert.False(ownShot.IsDestroyed);
        Assert.Equal(["loose_ammo"], collided);
        Assert.Empty(other.Executed);
    }

    /// <summary>
    /// A projectile without weapon, move module or direction, so it stays where it is put until a
    /// guard meets it. Data and owner are set before Initialize, and the owner decides whose side
    /// it is on.
    /// </summary>
    private static BattleSceneAmmo LooseAmmo(CombatRig rig, BattleSceneUnit owner, Vector3 place)
    {
        var go = new GameObject(rig.Runtime, "loose_ammo");
        go.Layer = Layers.Ammo;
        go.Transform.Position = place;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.1f;
        sphere.IsTrigger = true;
        var ammo = go.AddComponent<BattleSceneAmmo>();
        ammo.SetData(CombatRig.Weapon(), 1f);
        ammo.SetOwner(owner);
        ammo.Initialize(null, null, null);
        return ammo;
    }

    /// <summary>
    /// An enemy inside the zone is reported once on entering and once on leaving, and the friend
    /// moved inside it is not reported.
    /// </summary>
    [Fact]
    public void CollideTick_ReportsAnEnemyEnteringAndLeavingOnce_AndIgnoresAllies()
    {
        using var rig = new CombatRig();
        var added = new List<string>();
        var removed = new List<string>();
        var data = rig.Effect<ProbeEffect>("probe_zone", (go, effect) =>
        {
            var body = go.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            var module = go.AddComponent<BattleSceneEffectModuleCollideTick>();
            module.SetOwner(effect);
            module.SetColliderType(BattleSceneEffectModuleCollide.ColliderType.Sphere);
            module.SetRadius(1f);
            module.SetCollideTyp(EffectExecuteType.CollideEnemy);
        });
        var zone = rig.Effects.InstantEffect(rig.Ally("owner", -4f), data, new Vector3(-1f, 5f, 0f))!;
        var tick = zone.GetComponent<BattleSceneEffectModuleCollideTick>()!;
        tick.Initialize(0f, e => added.Add("first " + e.Name), e => removed.Add("first " + e.Name));
        // The second Initialize replaces the callbacks of the first. If the earlier ones were
        // still called, names starting with "first" would show up in the lists.
        tick.Initialize(0f, e => added.Add(e.Name), e => removed.Add(e.Name));
        var enemy = rig.Enemy("walker", new Vector3(-1f, 4f, 0f));
        rig.Ally("friend", -1f).Transform.Position = new Vector3(-1.2f, 4f, 0f);
        rig.Test.Step(2);

        enemy.Transform.Position = new Vector3(-4f, 9f, 0f);
        rig.Test.Step(2);
        // The enemy has already left the zone, so destroying it must not report a second removal.
        enemy.DestroyItemSelf();
        rig.Test.Step(2);

        Assert.Equal(["walker"], added);
        Assert.Equal(["walker"], removed);
    }

    /// <summary>
    /// Initialize without a collider must log exactly one error and not throw. The expected text is
    /// announced to the log beforehand.
    /// </summary>
    [Fact]
    public void CollideTick_WithoutACollider_SaysSo()
    {
        using var rig = new CombatRig();
        rig.Test.Log.ExpectError("NO COLLIDER");
        var module = new GameObject(rig.Runtime, "module").AddComponent<BattleSceneEffectModuleCollideTick>();

        module.Initialize(1f, _ => { }, _ => { });

        Assert.Single(rig.Test.Log.Errors);
    }

    /// <summary>
    /// The life time runs from each start. The effect must still be active 0.02 seconds before the
    /// expected time and parked two steps later; with a life of 0 it is still there right after
    /// being made and goes within those steps.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0f, 0.02f)]
    public void LifeTimer_EndsAndParksItsEffect_TheLifeTimeAfterEachStart(float life, float parkedAfter)
    {
        using var rig = new CombatRig();
        var data = rig.Effect<ProbeEffect>("probe_life_" + life, (go, effect) =>
        {
            var module = go.AddComponent<BattleSceneEffectModuleLifeTimer>();
            module.LifeTime = life;
        });
        var owner = rig.Ally();
        for (var run = 0; run < 2; run++)
        {
            var effect = (ProbeEffect)rig.Effects.InstantEffect(owner, data)!;
            rig.Seconds(parkedAfter - 0.02f);
            Assert.True(effect.GameObject.ActiveSelf);
            rig.Test.Step(2);
            Assert.False(effect.GameObject.ActiveSelf);
            // The count of removals grows from 1 to 2 over the runs, which means that the second
            // run gets the same parked effect back and its timer starts afresh.
            Assert.Equal(run + 1, effect.Removes);
        }
    }

    // Each hit makes an effect for the shooter; listening to the shooter's death, which an effect
    // ignores, rebuilt its delegate list on every hit and again at every end.
    [Fact]
    public void EffectsMadeAndEndedForOneOwner_LeaveTheOwnersDeathListAsItWas()
    {
        using var rig = new CombatRig();
        var data = rig.Effect<ProbeEffect>("probe_owner", (_, _) => { });
        var owner = rig.Ally();
        var before = owner.OnDeadEvent?.GetInvocationList().Length ?? 0;
        // ToList makes the four effects once. A lazy sequence would make new ones each time an
        // assert or the loop below walked through it.
        var effects = Enumerable.Range(0, 4).Select(_ => rig.Effects.InstantEffect(owner, data)!).ToList();
        Assert.All(effects, e => Assert.Same(owner, e.Owner));
        Assert.Equal(before, owner.OnDeadEvent?.GetInvocationList().Length ?? 0);

        foreach (var effect in effects)
            effect.Remove();
        rig.Test.Step(2);
        Assert.All(effects, e => Assert.True(e.IsDestroyed));
        Assert.Equal(before, owner.OnDeadEvent?.GetInvocationList().Length ?? 0);
    }

    /// <summary>
    /// At the end the look is hidden and the end object shown for one second before the effect is
    /// parked. The delay follows game time: two seconds at time scale zero don't use any of it up.
    /// A second Remove during that delay cuts it short.
    /// </summary>
    [Fact]
    public void LifeTimerOnDestroy_ShowsTheEndForItsLifeTime_AndASecondEndParksAtOnce()
    {
        using var rig = new CombatRig();
        // Filled by the set-up callback, so that the test can read the two child objects after the
        // effect is made.
        GameObject? end = null;
        GameObject? look = null;
        var data = rig.Effect<ProbeEffect>("probe_end", (go, effect) =>
        {
            end = new GameObject(go.Runtime, "end", go.Transform);
            look = new GameObject(go.Runtime, "look", go.Transform);
            var module = go.AddComponent<BattleSceneEffectModuleLifeTimerShowHideOnDestroy>();
            module.LifeTime = 1f;
            module.ShowContainer = end;
            module.HideContainer = look;
        });
        var owner = rig.Ally();
        var effect = (ProbeEffect)rig.Effects.InstantEffect(owner, data)!;
        Assert.Equal((false, true), (end!.ActiveSelf, look!.ActiveSelf));

        effect.Remove();
        rig.Runtime.Clock.TimeScale = 0f;
        rig.Seconds(2f);
        rig.Runtime.Clock.TimeScale = 1f;
        Assert.True(effect.GameObject.ActiveSelf);
        Assert.Equal((true, false), (end.ActiveSelf, look.ActiveSelf));
        rig.Seconds(1.04f);
        Assert.False(effect.GameObject.ActiveSelf);

        var again = rig.Effects.InstantEffect(owner, data)!;
        again.Remove();
        again.Remove();
        Assert.False(again.GameObject.ActiveSelf);
    }
}
