/*
 * Fires real weapons in a small combat arena and checks what their projectiles do to units and
 * walls and what becomes of them afterwards. Nearly all tests follow one path: a rig is made, Gun
 * equips a shooter with an adjusted weapon record, FireOnce starts the weapon and catches the
 * projectile, and the rig is then stepped until a hit, a destruction or a parking is seen. The
 * asserts compare health left from a starting 100, so damage can be read as the difference. A
 * projectile ends in two phases that the tests keep apart: IsDestroyed turns true first, and the
 * game object goes inactive when it is parked for reuse.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale.Tests.Battle.Combat;

public class AmmoTests
{
    /// <summary>
    /// Rows give base, extra, percent and the whole damage expected. The extra is added before the
    /// percent applies: (10 + 2) * 1.5 = 18, where 10 * 1.5 + 2 would give 17. A fraction is cut,
    /// so 3.33 becomes 3, and 12.5 with 0.2 must still reach 15 and not slip to 14. The -1.5 row is
    /// held at -1, which gives zero damage and not a negative amount.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 0f, 0.2f, 15)]
    [InlineData(12.5f, 0f, -1.5f, 0)]
    [InlineData(3.3333333f, 0f, 0f, 3)]
    [InlineData(10f, 2f, 0.5f, 18)]
    public void TotalDamage_IsTruncatedInSinglePrecision_AndThePercentNeverGoesBelowMinusOne(float baseDamage, float extra, float percent, int expected)
    {
        using var rig = new CombatRig();
        var ammo = new GameObject(rig.Runtime, "ammo").AddComponent<BattleSceneAmmo>();
        ammo.BaseDamage = baseDamage;
        ammo.ExtraDamage = extra;

        ammo.SetExtraPercent(percent);

        Assert.Equal(expected, ammo.TotalDamage);
        Assert.True(ammo.ExtraDamagePercent >= -1f);
    }

    /// <summary>A shooter on the lower lane, left of the plain wall, and its weapon of that record.</summary>
    private static BattleSceneWeaponRange Gun(CombatRig rig, Static.Weapon data, float y = CombatArena.LowerLane - 1f, string name = "shooter")
    {
        // The shooter stands at x = -3 and the targets lie at greater x, so a shot flies in the
        // positive x direction.
        var shooter = CombatDummy.Create(rig.Runtime, rig.Controller, name, new Vector3(-3f, y, 0f), 100f, 0, Color.White);
        return (BattleSceneWeaponRange)CombatRig.Equip(shooter, data);
    }

    /// <summary>
    /// Starts the weapon at the target and steps the rig until a projectile is reported. The
    /// listeners stay on the weapon after the return, so a stages list goes on filling during the
    /// flight, and a second call on the same weapon adds another listener with its own captured
    /// variable.
    /// </summary>
    private static BattleSceneAmmo FireOnce(CombatRig rig, BattleSceneWeapon weapon, DamageModuleHandlerTrigger target, List<string>? stages = null)
    {
        BattleSceneAmmo? fired = null;
        // Keeps the first projectile reported, so a later shot of the same use can't replace the
        // one under test.
        weapon.OnUseEvent += use => fired ??= use.Ammo;
        if (stages is not null)
        {
            weapon.OnPreHitTargetEvent += _ => stages.Add("pre");
            weapon.OnHitTargetEvent += _ => stages.Add("hit");
            weapon.OnAfterHitTargetEvent += _ => stages.Add("after");
            weapon.OnPreHitPlaceEvent += _ => stages.Add("pre wall");
            weapon.OnHitPlaceEvent += _ => stages.Add("hit wall");
            weapon.OnAfterHitPlaceEvent += _ => stages.Add("after wall");
        }
        // The listeners have to be in place before this call, or a shot released at once would be
        // missed. A refused use fails here and not as a timeout in the wait below.
        Assert.True(weapon.StartUse(target.Position, target));
        rig.Test.RunUntil(() => fired is not null, "the shot", 50);
        return fired!;
    }

    /// <summary>
    /// Follows one shot of damage 10 through its whole end: 100 health falls to 90, the bullet body
    /// is hidden at the hit, and the projectile object itself stays active for about one second
    /// more.
    /// </summary>
    [Fact]
    public void APlainHit_DamagesOnce_RaisesEachStage_HidesTheBody_AndParksASecondLater()
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, CombatRig.Weapon(w => w.AmmoDamage = 10));
        var stages = new List<string>();

        var ammo = FireOnce(rig, weapon, rig.Exposed.HitBox, stages);
        rig.Test.RunUntil(() => ammo.IsDestroyed, "the hit", 100);
        // Taken at the step in which the projectile ended, as the zero point for the parking delay
        // measured below.
        var hitAt = rig.Runtime.Clock.Time;

        Assert.Equal(["pre", "hit", "after"], stages);
        Assert.Equal(90f, rig.Exposed.GetStat(StatType.Health));
        Assert.False(ammo.Bullet!.ActiveSelf);
        Assert.True(ammo.GameObject.ActiveSelf);
        rig.Test.RunUntil(() => !ammo.GameObject.ActiveSelf, "the projectile parked", 100);
        Assert.InRange(rig.Runtime.Clock.Time - hitAt, 0.95, 1.05);
        // Health is read again after the delay, because the projectile was still active in that
        // second and must not have hit a second time.
        Assert.Equal(90f, rig.Exposed.GetStat(StatType.Health));
    }

    /// <summary>
    /// Two rules meet here: damage counts per unit, while the applied effect counts per hit box.
    /// The shot crosses two boxes of the first unit and one of the unit behind, so both units lose
    /// 10 once, yet three effect targets are recorded.
    /// </summary>
    [Fact]
    public void APenetratingShot_DamagesAUnitOnceAcrossItsTwoHitBoxes_AndAppliesItsEffectAtEach()
    {
        using var rig = new CombatRig();
        var applied = rig.Effect<ProbeEffect>("probe_apply");
        var weapon = Gun(rig, CombatRig.Weapon(w =>
        {
            w.AmmoCollideType = WeaponCollideType.PenetrateEnemy;
            w.AmmoApplyEffect = applied.Id;
        }));
        SecondHitBox(rig, rig.Exposed, 0.5f);
        var behind = rig.Enemy("behind", new Vector3(5f, CombatArena.LowerLane - 1f, 0f));

        var ammo = FireOnce(rig, weapon, rig.Exposed.HitBox);
        // The unit behind stands at x = 5, so passing 5.5 means that both units were crossed. The
        // second condition stops the wait early if the shot ends on the way, and the next assert
        // then reports it.
        rig.Test.RunUntil(() => ammo.Transform.Position.X > 5.5f || ammo.IsDestroyed, "the shot through both", 200);

        Assert.False(ammo.IsDestroyed);
        Assert.True(ammo.HasEffect(AmmoEffectedType.Penetration));
        Assert.Equal(90f, rig.Exposed.GetStat(StatType.Health));
        Assert.Equal(90f, behind.GetStat(StatType.Health));
        var targets = rig.Runtime.FindObjectsOfType<ProbeEffect>().SelectMany(e => e.Calls).Where(c => c.StartsWith("target ", StringComparison.Ordinal));
        // The calls are sorted by name since the order in which the probes are found is not part
        // of the rule. The two plain entries are the own boxes of the two units, and the third is
        // the added one.
        Assert.Equal(["target hitbox", "target hitbox", "target hitbox_back"], targets.Order(StringComparer.Ordinal));
    }

    /// <summary>A further hit box of the unit, beside its own, fed to the same damage handler.</summary>
    private static DamageModuleHandlerTrigger SecondHitBox(CombatRig rig, CombatDummy unit, float dx)
    {
        // The object's name matters: it is what the probe effect records as its target, and the
        // penetration test tells the boxes apart by it.
        var go = new GameObject(rig.Runtime, "hitbox_back", unit.Transform);
        go.Transform.Position = unit.HitBox.Position + new Vector3(dx, 0f, 0f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.2f;
        capsule.Height = 1.8f;
        var box = go.AddComponent<DamageModuleHandlerTrigger>();
        box.EditorInitialize();
        box.SetOwner(unit);
        var handler = unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!;
        // Passes hits on this box to the unit's existing handler, so both boxes share one record
        // of damage. With a handler of its own, the box could not show that a unit is hurt once
        // per shot.
        box.OnTakeDamageAmmo += handler.TakeDamage;
        return box;
    }

    /// <summary>
    /// Both rows expect the same three wall stages; what differs is the end. With the mark kept the
    /// projectile lives on and its x direction turns negative, and with the mark removed during the
    /// pre-hit stage it is destroyed at the wall. The decision to reflect is therefore taken after
    /// the pre-hit handlers have run.
    /// </summary>
    [Theory]
    [InlineData(false, "pre wall,hit wall,after wall", false)]
    [InlineData(true, "pre wall,hit wall,after wall", true)]
    public void AReflectingShot_BouncesOffASolidWall_UnlessAPreHitHandlerTakesTheMarkAway(bool dropMark, string stages, bool ends)
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, CombatRig.Weapon(), CombatArena.UpperLane - 1f);
        // Registered before FireOnce adds its own listener, so the mark is set by the time the
        // projectile is handed to the test.
        weapon.OnUseEvent += use => use.Ammo!.AddEffect(AmmoEffectedType.Reflection);
        if (dropMark)
            weapon.OnPreHitPlaceEvent += hit => hit.Ammo!.RemoveEffect(AmmoEffectedType.Reflection);
        var seen = new List<string>();

        var ammo = FireOnce(rig, weapon, rig.Sheltered.HitBox, seen);
        rig.Test.RunUntil(() => seen.Count > 0, "the wall", 100);
        // The wait above ends as soon as any stage is logged. These steps leave room for the
        // bounce or the end to take effect before the state is read.
        rig.Test.Step(2);

        Assert.Equal(stages, string.Join(",", seen));
        Assert.Equal(ends, ammo.IsDestroyed);
        if (!ends)
            Assert.True(ammo.ModuleMove!.Direction.X < 0f, "it flies back");
        Assert.Equal(100f, rig.Sheltered.GetStat(StatType.Health));
    }

    /// <summary>
    /// The unit hit takes the full 15 and no splash, leaving 85. The neighbour takes 15 * 0.5 =
    /// 7.5, cut to 7, leaving 93. The far enemy is outside the radius, and the ally stands between
    /// the enemies to show that side, not distance, spares it.
    /// </summary>
    [Fact]
    public void Splash_DealsItsShareToEveryOtherEnemyWithinTheRadiusOnce_NeverToTheUnitHit()
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, CombatRig.Weapon(w =>
        {
            w.AmmoDamage = 15;
            w.AmmoRadius = 2f;
            w.AmmoRadiusMultiplier = 0.5f;
        }));
        var foot = CombatArena.LowerLane - 1f;
        var near = rig.Enemy("near", new Vector3(4.3f, foot, 0f));
        // Gives the neighbour two boxes inside the radius. Counting boxes instead of units would
        // take 14 from it and leave 86.
        SecondHitBox(rig, near, 0.3f);
        var far = rig.Enemy("far", new Vector3(5.6f, foot, 0f));
        var friend = rig.Ally("friend", 3.8f);

        var ammo = FireOnce(rig, weapon, rig.Exposed.HitBox);
        rig.Test.RunUntil(() => ammo.IsDestroyed, "the hit", 100);

        Assert.Equal(85f, rig.Exposed.GetStat(StatType.Health));
        Assert.Equal(93f, near.GetStat(StatType.Health));
        Assert.Equal(100f, far.GetStat(StatType.Health));
        Assert.Equal(100f, friend.GetStat(StatType.Health));
    }

    /// <summary>
    /// The first shot is given a mark, 5 extra damage and a push bonus, and the second must start
    /// with none of them. The final health proves it in numbers: 100 - 15 - 10 = 75, where a
    /// leftover bonus would leave 70.
    /// </summary>
    [Fact]
    public void AReusedProjectile_StartsWithoutTheLastFlightsMarksAndBonuses()
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, CombatRig.Weapon(w => w.ShotCooldown = 0.1f));
        var shots = 0;
        weapon.OnUseEvent += use =>
        {
            // The listener stays subscribed for both shots, so the counter limits the changes to
            // the first one.
            if (shots++ > 0)
                return;
            use.Ammo!.AddEffect(AmmoEffectedType.Double);
            use.Ammo.SetExtraDamage(5);
            use.Ammo.SetPushPowerPercent(2f);
        };
        var first = FireOnce(rig, weapon, rig.Exposed.HitBox);
        // The second shot has to wait for the parking, not just the hit, because only a parked
        // projectile can be taken up again. Assert.Same below makes sure that reuse really
        // happened; a new object would pass the clean-state checks for free.
        rig.Test.RunUntil(() => !first.GameObject.ActiveSelf, "the first parked", 200);

        var second = FireOnce(rig, weapon, rig.Exposed.HitBox);

        Assert.Same(first, second);
        Assert.Empty(second.Affected);
        Assert.Equal((0f, 0f, 0f), (second.ExtraDamage, second.ExtraDamagePercent, second.PushPowerPercent));
        rig.Test.RunUntil(() => second.IsDestroyed, "the second hit", 100);
        Assert.Equal(100f - 15f - 10f, rig.Exposed.GetStat(StatType.Health));
    }

    /// <summary>
    /// Checks the puff over two flights of one reused projectile: shown after the first hit, hidden
    /// again when the second flight starts, and shown near the target at the second hit.
    /// </summary>
    [Fact]
    public void AReusedProjectile_HidesItsHitPuffAtEachStart_AndShowsItAtEachFlightsHit()
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, CombatRig.Weapon(w => w.ShotCooldown = 0.1f));
        var first = FireOnce(rig, weapon, rig.Exposed.HitBox);
        // Read once and used for both flights, which works because the same projectile, with its
        // puff object, comes back.
        var puff = first.GetComponent<BattleSceneAmmoHitEffect>()!.Effect!;
        rig.Test.RunUntil(() => first.IsDestroyed, "the first hit", 100);
        Assert.True(puff.ActiveSelf);
        rig.Test.RunUntil(() => !first.GameObject.ActiveSelf, "the first parked", 200);

        var second = FireOnce(rig, weapon, rig.Exposed.HitBox);

        Assert.Same(first, second);
        Assert.False(puff.ActiveSelf);
        rig.Test.RunUntil(() => second.IsDestroyed, "the second hit", 100);
        Assert.True(puff.ActiveSelf);
        Assert.InRange(puff.Transform.Position.X, rig.Exposed.HitBox.Position.X - 0.6f, rig.Exposed.HitBox.Position.X + 0.6f);
    }

    /// <summary>
    /// The puff belongs to a projectile that keeps moving, so it could be dragged along. Its
    /// position is noted at the first hit, compared after the shot has flown 1.5 further, and then
    /// expected near the second unit once that one is hit.
    /// </summary>
    [Fact]
    public void APenetratingShotsHitPuff_StaysAtEachHitPoint_WhileTheShotFliesOn()
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, CombatRig.Weapon(w => w.AmmoCollideType = WeaponCollideType.PenetrateEnemy));
        var behind = rig.Enemy("behind", new Vector3(6f, CombatArena.LowerLane - 1f, 0f));
        var ammo = FireOnce(rig, weapon, rig.Exposed.HitBox);
        var puff = ammo.GetComponent<BattleSceneAmmoHitEffect>()!.Effect!;

        rig.Test.RunUntil(() => puff.ActiveSelf, "the first hit", 200);
        var first = puff.Transform.Position;
        rig.Test.RunUntil(() => ammo.Transform.Position.X > first.X + 1.5f, "the shot well past the first hit", 200);
        var whileFlying = puff.Transform.Position;
        rig.Test.RunUntil(() => behind.GetStat(StatType.Health) < 100f, "the second hit", 200);
        rig.Test.Step(3);

        Assert.Equal(first.X, whileFlying.X, 3);
        Assert.Equal(first.Y, whileFlying.Y, 3);
        Assert.InRange(puff.Transform.Position.X, behind.HitBox.Position.X - 0.6f, behind.HitBox.Position.X + 0.6f);
        Assert.False(ammo.IsDestroyed);
    }

    /// <summary>
    /// Kills the shooter while its shot is in the air. The weapon goes with its owner, but the
    /// projectile must still deal 20 to the unit hit and 20 * 0.5 = 10 to the neighbour, then park
    /// without being destroyed as an object.
    /// </summary>
    [Fact]
    public void AShotWhoseOwnerDiesInFlight_StillHitsSplashesAndParks()
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, CombatRig.Weapon(w =>
        {
            w.AmmoDamage = 20;
            w.AmmoSpeed = 10f;
            w.AmmoRadius = 2.5f;
            w.AmmoRadiusMultiplier = 0.5f;
            w.AmmoPushPower = 8f;
        }));
        var owner = (CombatDummy)weapon.Owner!;
        var near = rig.Enemy("near", new Vector3(4.3f, CombatArena.LowerLane - 1f, 0f));

        var ammo = FireOnce(rig, weapon, rig.Exposed.HitBox);
        // Must come after the shot is released and before it lands; the speed of 10 set above
        // gives it time in the air.
        owner.HitBox.TakeDamage(1000, false);
        rig.Test.RunUntil(() => !ammo.GameObject.ActiveSelf, "the projectile parked", 300);

        Assert.False(EngineObject.IsAlive(weapon));
        Assert.Equal(80f, rig.Exposed.GetStat(StatType.Health));
        Assert.Equal(90f, near.GetStat(StatType.Health));
        Assert.True(EngineObject.IsAlive(ammo));
    }

    /// <summary>
    /// The first end comes through the hit info and raises the end event. The direct call that
    /// follows raises nothing more, but it parks the projectile at once, skipping the delay a
    /// normal hit has.
    /// </summary>
    [Fact]
    public void DestroyAmmo_EndsAtOnce_AndASecondCallOnlyParks()
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, CombatRig.Weapon());
        var ammo = FireOnce(rig, weapon, rig.Exposed.HitBox);
        var ended = 0;
        ammo.OnDestroyEvent += _ => ended++;

        new BattleSceneWeaponHitInfo(null, Vector3.Zero, Vector3.UnitX, 1, ammo).SetDestroy();
        ammo.DestroyAmmo();

        Assert.Equal(1, ended);
        Assert.False(ammo.GameObject.ActiveSelf);
        // A parked projectile hangs under its pool object, so the pool is reached through the
        // parent and must hold exactly this one.
        Assert.Equal(1, ammo.Transform.Parent!.GameObject.GetComponent<Duskwater.Common.Pool>()!.PoolSize);
    }
}
