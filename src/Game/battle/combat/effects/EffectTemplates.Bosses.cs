/*
 * Builds the templates of boss effects and of enemy shots and drops. Rows name a builder; the shot
 * rows go through Shot or Drop, which both call Projectile for the shared body, mover, collider,
 * shapes and lifetime, then link mover and collider to the effect class. The type arguments choose
 * behaviour and movement, while Look chooses the shapes, so one class can serve several enemies.
 * Pools, bursts and timed states are built without that path and carry no lifetime module from
 * here.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

// The bosses' effects and the enemy shots that share their classes.
public static partial class EffectTemplates
{
    /// <summary>
    /// Only the start of the error line, ending in a colon and a space so that details can follow
    /// it; RegisterShot passes it on to RegisterTimed.
    /// </summary>
    public const string ShotNoLifetimeLog = "Shot template without a lifetime module is refused: ";

    private static readonly Color _acidPool = new(0.35f, 0.85f, 0.2f, 0.8f);
    private static readonly Color _acidBubble = new(0.6f, 1f, 0.4f, 0.9f);
    private static readonly Color _toadBlob = new(0.55f, 0.68f, 0.22f);
    private static readonly Color _spitBlob = new(0.7f, 0.85f, 0.3f);
    private static readonly Color _sporeBlob = new(0.85f, 0.45f, 0.75f);
    private static readonly Color _webBlob = new(0.9f, 0.9f, 0.85f);
    private static readonly Color _needle = new(0.15f, 0.12f, 0.08f);
    private static readonly Color _egg = new(0.92f, 0.82f, 0.55f);
    private static readonly Color _rocketBody = new(0.42f, 0.45f, 0.4f);
    private static readonly Color _grenadeShell = new(0.3f, 0.34f, 0.28f);
    private static readonly Color _sprint = new(1f, 0.55f, 0.6f, 0.7f);

    /// <summary>
    /// Chooses the shapes and the collider radius in Projectile, and has no effect on movement or
    /// damage.
    /// </summary>
    private enum Look
    {
        /// <summary>
        /// Has no case of its own in Projectile: it is drawn by the default branch, and so would be
        /// a new value added without a case.
        /// </summary>
        Blob,
        Spike,
        Rocket,
    }

    /// <summary>
    /// Rows marked Shot: true are those built by Drop or Shot, which always attach a lifetime
    /// module. Keep the mark and the builder together when adding a row. Several enemies reuse a
    /// class under their own id and differ here only in colour and Look.
    /// </summary>
    private static readonly Row[] _bossRows =
    [
        new(Unit + "boss_worm_acid", go => Plain<BattleSceneEffectBossWormAcid>(go)),
        new(Unit + "boss_worm_acid_pool", AcidPool),
        new(Unit + "boss_worm_speed_up", SpeedUp),
        new(Unit + "boss_toad_jump_attack", JumpAttack),
        new(Unit + "boss_toad_1_jump_attack", JumpAttack),
        new(Unit + "boss_toad_drop", go => Drop<BattleSceneEffectToadJumpAttackProjectile>(go, _toadBlob), Shot: true),
        new(Unit + "boss_toad_1_drop", go => Drop<BattleSceneEffectToad1JumpAttackProjectile>(go, _toadBlob), Shot: true),
        new(Unit + "boss_toad_shot", go => Shot<BattleSceneEffectToadShot, BattleSceneMoveRandomDirection>(go, _toadBlob, Look.Blob), Shot: true),
        new(Unit + "boss_hornet_needle", go => Shot<BattleSceneEffectToadShot, BattleSceneMoveRandomDirection>(go, _needle, Look.Spike), Shot: true),
        new(Unit + "plant_spore", go => Shot<BattleSceneEffectToadShot, BattleSceneMoveRandomDirection>(go, _sporeBlob, Look.Blob), Shot: true),
        new(Unit + "boss_toad_1_shot", go => Shot<BattleSceneEffectToad1Shot, BattleSceneMoveRandomDirection>(go, _spitBlob, Look.Blob), Shot: true),
        new(Unit + "boss_super_soldier_grenade", go => Shot<BattleSceneEffectSuperSoldier2AoeShot, BattleSceneMoveRandomDirection>(go, _grenadeShell, Look.Blob), Shot: true),
        new(Unit + "boss_super_soldier_rocket", go => Shot<BattleSceneEffectSuperSoldierShot, BattleSceneMoveDirection>(go, _rocketBody, Look.Rocket), Shot: true),
        new(Unit + "bug_spit_shot", go => Shot<BattleSceneEffectSuperSoldierShot, BattleSceneMoveDirection>(go, _spitBlob, Look.Blob), Shot: true),
        new(Unit + "plant_spit_shot", go => Shot<BattleSceneEffectSuperSoldierShot, BattleSceneMoveDirection>(go, _sporeBlob, Look.Blob), Shot: true),
        new(Unit + "boss_spider_web_shot", go => Shot<BattleSceneEffectSuperSoldierShot, BattleSceneMoveDirection>(go, _webBlob, Look.Blob), Shot: true),
        new(Unit + "boss_hornet_spawn_shot", go => Shot<BattleSceneEffectHornetSpawnShot, BattleSceneMoveDirection>(go, _egg, Look.Blob), Shot: true),
        new(Unit + "boss_toad_burst", go => Plain<BattleSceneEffectToadAoe>(go)),
        new(Unit + "boss_hornet_needles", go => Plain<BattleSceneEffectToadAoe>(go)),
        new(Unit + "plant_spore_burst", go => Plain<BattleSceneEffectToadAoe>(go)),
    ];

    /// <summary>
    /// A shot's or drop's template: refused with an error line when it has no lifetime module, since a
    /// shot that meets nothing would otherwise fly for ever.
    /// </summary>
    public static bool RegisterShot(GameRuntime runtime, string id, Func<GameRuntime, Transform?, GameObject> build) =>
        RegisterTimed(runtime, id, build, ShotNoLifetimeLog);

    // A bubbling green disc on the floor.
    private static BattleSceneEffect AcidPool(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectBossWormAcidShot>();
        // Set before the shapes are made, because Child copies the parent's layer at creation and
        // would not follow a later change.
        go.Layer = Layers.EffectsSolid;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var collide = go.AddComponent<BattleSceneEffectModuleCollide>();
        collide.SetOwner(effect);
        collide.SetColliderType(BattleSceneEffectModuleCollide.ColliderType.Sphere);
        // Slightly wider than the drawn pool, whose half-width is 0.75, though the pool is flat
        // and the collider is a full sphere.
        collide.SetRadius(0.8f);
        effect.Collide = collide;
        var pool = EffectLooks.Sphere(go, "pool", _acidPool, 1f);
        pool.Transform.LocalScale = new Vector3(1.5f, 0.22f, 0.9f);
        // The sheen is a child of the pool, so the scales multiply: 1.5 x 0.5 = 0.75 wide, 0.22 x
        // 0.6 = 0.13 high and 0.45 deep. It shows through the pool's translucent colour.
        EffectLooks.Sphere(pool, "sheen", _acidBubble, 1f).Transform.LocalScale = new Vector3(0.5f, 0.6f, 0.5f);
        EffectLooks.Stream(go, "bubbles", _acidBubble, 10f, 0.6f, 0.12f, 0.7f).GravityModifier = -0.1f;
        return effect;
    }

    // Pink streaks trailing off the worm while it sprints.
    private static BattleSceneEffect SpeedUp(GameObject go)
    {
        // The effect must exist before its timer, which is tied to it; the streaks are only
        // decoration and are not handed to the effect.
        var effect = go.AddComponent<BattleSceneEffectWormSpeedUp>();
        effect.Timer = Timer(go, effect);
        EffectLooks.Stream(go, "streaks", _sprint, 16f, 1.2f, 0.14f, 0.4f);
        return effect;
    }

    /// <summary>
    /// Only the effect and its timer, with no shapes; both toad bosses share it under separate ids.
    /// </summary>
    private static BattleSceneEffect JumpAttack(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectToadJumpAttack>();
        effect.Timer = Timer(go, effect);
        return effect;
    }

    /// <summary>
    /// Builds a falling blob: always the straight mover and the Blob look, with only the class and
    /// colour left to the caller.
    /// </summary>
    private static T Drop<T>(GameObject go, Color color) where T : BattleSceneEffect, new()
    {
        var (effect, move, collide) = Projectile<T, BattleSceneMoveDirection>(go, color, Look.Blob);
        // Mover and collider are linked only for classes derived from BattleSceneEffectBossShot.
        // Any other T would come back with both components on the object but no references to
        // them.
        if (effect is BattleSceneEffectBossShot drop)
            (drop.Move, drop.Collide) = (move, collide);
        return effect;
    }

    /// <summary>
    /// Builds a shot from an effect class, a mover type and a look, then gives the effect its mover
    /// and collider.
    /// </summary>
    private static T Shot<T, TMove>(GameObject go, Color color, Look look) where T : BattleSceneEffect, new() where TMove : BattleSceneMove, new()
    {
        var (effect, move, collide) = Projectile<T, TMove>(go, color, look);
        // Each of these classes is matched separately to set its Move and Collide. A new shot
        // class outside all three needs a case here, since an unmatched one passes through without
        // an error and without links.
        switch (effect)
        {
            case BattleSceneEffectBossShot shot:
                (shot.Move, shot.Collide) = (move, collide);
                break;
            case BattleSceneEffectSuperSoldierShot aimed:
                (aimed.Move, aimed.Collide) = (move, collide);
                break;
            case BattleSceneEffectHornetSpawnShot egg:
                (egg.Move, egg.Collide) = (move, collide);
                break;
        }
        return effect;
    }

    /// <summary>
    /// Assembles the parts common to shots and drops and returns the effect with its mover and
    /// collider, leaving the linking to the caller, which knows the effect classes.
    /// </summary>
    private static (T Effect, TMove Move, BattleSceneEffectModuleCollide Collide) Projectile<T, TMove>(GameObject go, Color color, Look look)
        where T : BattleSceneEffect, new() where TMove : BattleSceneMove, new()
    {
        var effect = go.AddComponent<T>();
        go.Layer = Layers.EffectsSolid;
        var body = go.AddComponent<Rigidbody>();
        // Kinematic, so physics does not push the shot and its path is left to the mover added
        // below.
        body.IsKinematic = true;
        body.UseGravity = false;
        var move = go.AddComponent<TMove>();
        var collide = go.AddComponent<BattleSceneEffectModuleCollide>();
        collide.SetOwner(effect);
        collide.SetColliderType(BattleSceneEffectModuleCollide.ColliderType.Sphere);
        // A blob is drawn with radius 0.21, so 0.25 reaches a little past it. The thin spike gets
        // 0.15, far short of its half-length of 0.3, so its ends do not collide.
        collide.SetRadius(look == Look.Spike ? 0.15f : 0.25f);
        switch (look)
        {
            case Look.Spike:
                // Along the mover's heading: its forward axis for straight movers, its right axis for scattering ones.
                var spike = EffectLooks.Sphere(go, "spike", color, 0.1f);
                // The type must match exactly: a mover derived from BattleSceneMoveRandomDirection
                // would get the z-long shape.
                spike.Transform.LocalScale = typeof(TMove) == typeof(BattleSceneMoveRandomDirection) ? new Vector3(0.6f, 0.1f, 0.1f) : new Vector3(0.1f, 0.1f, 0.6f);
                break;
            case Look.Rocket:
                var hull = EffectLooks.Sphere(go, "hull", color, 0.2f);
                hull.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.6f);
                var nose = EffectLooks.Sphere(go, "nose", _ember, 0.18f);
                // The hull ends at 0.3 along z; the nose, of radius 0.09 and centred at 0.28,
                // reaches 0.37 and caps the tip.
                nose.Transform.LocalPosition = new Vector3(0f, 0f, 0.28f);
                var smoke = go.AddComponent<TrailRenderer>();
                smoke.Time = 0.45f;
                smoke.StartWidth = 0.25f;
                smoke.StartColor = _smoke;
                smoke.EndColor = _smoke.WithAlpha(0f);
                break;
            default:
                EffectLooks.Sphere(go, "blob", color, 0.42f);
                // Lies about 0.22 from the centre, just past the blob's radius of 0.21, so half of
                // the highlight stands out on the upper side facing the camera.
                EffectLooks.Sphere(go, "shine", Color.Lerp(color, Color.White, 0.5f), 0.16f).Transform.LocalPosition = new Vector3(0.08f, 0.1f, -0.18f);
                break;
        }
        // Needed on every shot: without this module RegisterShot refuses the template. It is tied
        // to the effect so that the timer knows what it ends.
        var life = go.AddComponent<BattleSceneEffectModuleLifeTimer>();
        life.Effect = effect;
        life.LifeTime = 4f;
        return (effect, move, collide);
    }
}
