/*
 * Exercises the damage path of battle units: a hit enters through TakeDamage or TakeDamagePure,
 * the unit's damage module handler decides what is lost, and the tests read back health, velocity,
 * events, battle texts and particles. A fresh UnitRig per test holds the runtime, and the helpers
 * add a text recorder, a particle template and projectiles to it. The plain, Ai and Player
 * handlers differ in what they do around a hit, so the handler type given to rig.Unit selects the
 * behaviour under test.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Combat;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Units;

public class DamageTests
{
    private const string HitParticle = "test_hit";

    /// <summary>A battle-text window that writes down what it is asked to show.</summary>
    private sealed class TextRecorder(List<string> calls) : IBattleTextView
    {
        /// <summary>
        /// Colour, shake and outline are dropped, so the expected strings pin down only the text
        /// and its size.
        /// </summary>
        public void Initialize(GameObject obj, string text, Color col, float size, float shakePower, bool outline) =>
            calls.Add($"text {text} {size}");

        /// <summary>
        /// The "thrown" prefix keeps this overload apart from the other, so a test expecting "text"
        /// fails if the directed one is used.
        /// </summary>
        public void Initialize(GameObject obj, Vector3 direction, string text, Color col, float size, float shakePower, bool outline) =>
            calls.Add($"thrown {text} {size}");
    }

    private static List<string> RecordTexts(UnitRig rig)
    {
        var calls = new List<string>();
        // Replaces the view registered under the interface, so only texts shown after this call
        // reach the list; call it before dealing the damage to be checked.
        rig.Controller.Battle!.Set<IBattleTextView>(new TextRecorder(calls));
        return calls;
    }

    private static void RegisterParticle(UnitRig rig) =>
        rig.Runtime.Resources.RegisterTemplate("Prefabs/BattleScene/particles/" + HitParticle, (rt, parent) =>
        {
            var go = new GameObject(rt, HitParticle, parent);
            go.AddComponent<BattleSceneParticle>().Id = HitParticle;
            return go;
        });

    /// <summary>
    /// Inactive particles are left out, so the count tells what is showing at this moment.
    /// </summary>
    private static int Particles(UnitRig rig) =>
        rig.Runtime.FindObjectsOfType<BattleSceneParticle>().Count(p => p.GameObject.ActiveInHierarchy);

    /// <summary>A projectile of the record, fired by <paramref name="shooter"/>, standing 1 left of the target.</summary>
    private static BattleSceneAmmo Ammo(UnitRig rig, Static.Weapon data, BattleSceneUnit? shooter, BattleSceneUnit target, float push = 0f)
    {
        var ammo = rig.Controller.AmmoFactory!.Instant(data)!;
        ammo.SetData(data, data.AmmoDamage);
        ammo.PushPower = push;
        ammo.SetOwner(shooter);
        ammo.Transform.Position = target.Position - Vector3.UnitX;
        // Flying along +X from the target's left makes +X the direction of the hit, which is why
        // the tests look for a push in Velocity.X.
        ammo.ModuleMove!.Direction = Vector3.UnitX;
        return ammo;
    }

    private static BattleSceneUnit Enemy(UnitRig rig, int health = 100)
    {
        RegisterParticle(rig);
        var unit = rig.Unit<BattleSceneUnit, BattleSceneUnitDamageModuleHandlerAi>(UnitRig.Record(health: health));
        // The effect is looked up by name, so the template registered above must exist under the
        // same name before the first hit.
        unit.GetModule<BattleSceneUnitDamageModuleHandlerAi>()!.HitEffect = HitParticle;
        return unit;
    }

    [Theory]
    [InlineData(UnitStateType.IsInvincible)]
    [InlineData(UnitStateType.IsDead)]
    public void Projectile_OnAnInvincibleOrDeadEnemy_TakesNoHealthNorPush_ButRecordsTheHitAndShowsTheParticle(UnitStateType state)
    {
        using var rig = new UnitRig();
        var unit = Enemy(rig);
        // A kinematic body would not be moved by a push, and the zero velocity checked below would
        // then prove nothing about the state.
        unit.Rigidbody!.IsKinematic = false;
        unit.SetState(state, true, true);
        var gun = CombatRig.Weapon(w => { w.ClassType = WeaponArmorClassType.Heavy; w.ShotCooldown = 0.5f; });
        var ammo = Ammo(rig, gun, null, unit, push: 5f);

        // Whether a hit pushes is a matter of chance, so one hit without a push would show little;
        // ten make a wrongly allowed one likely to appear.
        for (var i = 0; i < 10; i++)
            unit.TakeDamage(ammo, 30, true);

        Assert.Equal((100, Vector3.Zero), (unit.CurHealth, unit.Velocity));
        var last = unit.GetModule<BattleSceneUnitDamageModuleHandlerAi>()!.LastHit;
        Assert.Equal((WeaponArmorClassType.Heavy, Vector3.UnitX), (last.WeaponType, last.Direction));
        Assert.True(Particles(rig) >= 1);
    }

    [Fact]
    public void PureDamage_HurtsAnInvincibleUnit_AndNegativeDamageCountsAsZero()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit(UnitRig.Record(health: 100));
        var texts = RecordTexts(rig);
        var dealt = new List<int>();
        unit.GetModule<BattleSceneUnitDamageModuleHandler>()!.OnTakeDamage += dealt.Add;
        unit.SetState(UnitStateType.IsInvincible, true, true);

        // The ordinary hit of 30 must leave no trace: neither the event nor the text list below
        // has an entry for it.
        unit.TakeDamage(30, true);
        unit.TakeDamagePure(20, true);
        unit.TakeDamagePure(-5, true);

        // Pure damage of 20 takes 100 to 80 despite the invincibility. The -5 becomes 0, yet still
        // raises the event and shows a text, and it does not heal.
        Assert.Equal([20, 0], dealt);
        Assert.Equal(["text 20 90", "text 0 90"], texts);
        Assert.Equal(80, unit.CurHealth);
    }

    [Fact]
    public void PushChance_OfAWeaponFiringEveryTenthOfASecond_IsHalfOverThree()
    {
        using var rig = new UnitRig();
        // Health far above the 1200 points dealt below keeps the unit alive through the whole
        // count.
        var unit = rig.Unit(UnitRig.Record(health: 1_000_000));
        unit.Rigidbody!.IsKinematic = false;
        var pushes = 0;
        unit.OnGetPushEvent += _ => pushes++;
        // The expected chance is 0.5 / 3, about 0.167. Over 1200 hits the spread is about 13
        // pushes, so the accepted 150 to 250 lies nearly four spreads to either side of 200.
        var gun = CombatRig.Weapon(w => w.ShotCooldown = 0.1f);
        var ammo = Ammo(rig, gun, null, unit, push: 1f);

        for (var i = 0; i < 1200; i++)
            unit.TakeDamage(ammo, 1, false);

        // 0.5 / 3 of 1200 is 200; a seeded battle gives the same count every run.
        Assert.InRange(pushes, 150, 250);
    }

    [Fact]
    public void PushChance_OfAShooterThatDied_ReadsTheProjectilesOwnRecord()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit(UnitRig.Record(health: 1_000_000));
        unit.Rigidbody!.IsKinematic = false;
        var shooter = rig.Unit(UnitRig.Record("shooter"));
        shooter.SetWeapon("item_weapon_pistol");
        shooter.Weapon!.Initialize();
        // The shot is built while the shooter lives, from a record that is not the pistol the
        // shooter holds, so the two sources of the push chance can be told apart.
        var ammo = Ammo(rig, CombatRig.Weapon(w => w.ShotCooldown = 0.5f), shooter, unit, push: 1f);
        // Emptying the health stat kills the shooter without a hit; the step after it lets the
        // weapon be destroyed.
        shooter.SetStat(StatType.Health, 0f);
        rig.Test.Step(1);
        Assert.False(EngineObject.IsAlive(shooter.Weapon));
        // Back from the pool with a gun whose push chance is nearly nothing: the old shot keeps its own.
        var shooterAgain = UnitRig.Record("shooter");
        shooterAgain.Weapon = [CombatRig.Weapon(w => w.AmmoCount = 1000).Id];
        shooter.Data = shooterAgain;
        shooter.Initialize(rig.Controller, null);

        // Twenty hits are enough for a push at the projectile's own chance, while the chance of
        // the shooter's new gun would almost surely give none.
        for (var i = 0; i < 20; i++)
            unit.TakeDamage(ammo, 1, false);

        Assert.True(unit.Velocity.X > 0f);
    }

    [Fact]
    public void AiLastHit_IsWrittenAfterTheDeath_AndAZeroDamageHitKeepsThePreviousOne()
    {
        using var rig = new UnitRig();
        var unit = Enemy(rig, health: 10);
        var handler = unit.GetModule<BattleSceneUnitDamageModuleHandlerAi>()!;
        (WeaponArmorClassType, Vector3)? atDeath = null;
        // Copies the values inside the death callback, because the handler overwrites LastHit
        // later in the same TakeDamage call. If no death came, atDeath would stay null and the
        // assertion would fail.
        unit.OnDeadEvent += () => atDeath = (handler.LastHit.WeaponType, handler.LastHit.Direction);
        var heavy = CombatRig.Weapon(w => w.ClassType = WeaponArmorClassType.Heavy);

        unit.TakeDamage(Ammo(rig, heavy, null, unit), 50, false);

        // At the moment of death LastHit still holds its starting value, Light with a tiny depth
        // direction; the Heavy hit shows only once TakeDamage has returned.
        Assert.Equal((WeaponArmorClassType.Light, new Vector3(0f, 0f, 0.0001f)), atDeath);
        Assert.Equal(WeaponArmorClassType.Heavy, handler.LastHit.WeaponType);
        var flames = CombatRig.Weapon(w => w.ClassType = WeaponArmorClassType.Medium);
        // Counted after the killing hit, so the check below measures the zero-damage hit alone: it
        // adds one particle but does not replace Heavy with Medium.
        var particles = Particles(rig);
        unit.TakeDamage(Ammo(rig, flames, null, unit), 0, false);
        Assert.Equal(WeaponArmorClassType.Heavy, handler.LastHit.WeaponType);
        Assert.Equal(particles + 1, Particles(rig));
    }

    /// <summary>
    /// The flat part is cut to a whole number and taken off first, then the cut percentage of the
    /// rest. For 10, 3 and 0.5: 10 - 3 = 7, half of it is 3.5, cut to 3, so 4 is lost. A flat 2.9
    /// counts as 2, leaving 8. Results below zero, as with 2 - 3 or a damage of -5, lose nothing
    /// and do not heal.
    /// </summary>
    [Theory]
    [InlineData(10, 3f, 0.5f, 4)]
    [InlineData(10, 2.9f, 0f, 8)]
    [InlineData(2, 3f, 0.5f, 0)]
    [InlineData(-5, 0f, 0f, 0)]
    public void PlayerReduction_TruncatesTheFlatAndThePercentPart(int damage, float flat, float percent, int lost)
    {
        using var rig = new UnitRig();
        var player = rig.Unit<BattleSceneUnit, BattleSceneUnitDamageModuleHandlerPlayer>(UnitRig.Record(health: 100));
        player.SetStat(StatType.DamageDecrease, flat);
        player.SetStat(StatType.DamageDecreasePercent, percent);

        player.TakeDamage(damage, false);

        Assert.Equal(100 - lost, player.CurHealth);
    }

    [Fact]
    public void PlayerDodge_AtFullChance_TakesNothing_ButShowsDodgeAndARedZero()
    {
        using var rig = new UnitRig();
        var player = rig.Unit<BattleSceneUnit, BattleSceneUnitDamageModuleHandlerPlayer>(UnitRig.Record(health: 100));
        var texts = RecordTexts(rig);
        rig.Test.Step(1);
        player.SetStat(StatType.DodgeChance, 1f);

        player.TakeDamage(40, true);
        player.SetStat(StatType.DodgeChance, 0f);
        player.TakeDamage(40, true);

        Assert.Equal(60, player.CurHealth);
        // The dodged hit gives two texts, the localized word at size 90 and a "0" without a minus
        // sign at size 50. With the chance back at 0 the same hit shows -40 and leaves 60 health.
        Assert.Equal([$"text {LocalizationHelper.GetLocale("Dodge")} 90", "text 0 50", "text -40 50"], texts);
    }

    [Fact]
    public void PlayerMadeInvincibleByAPreGetHitAbility_LosesNothing_ButTheAbilityFired()
    {
        using var rig = new UnitRig();
        var shield = rig.Combat.Effect<GrantingEffect>("probe_shield");
        var player = rig.Unit<BattleSceneUnit, BattleSceneUnitDamageModuleHandlerPlayer>(UnitRig.Record(health: 100));
        var fired = 0;
        // OnMade belongs to the type and not to one effect, so it is set here before any damage;
        // the invincibility it grants must take hold before the same hit reaches the health.
        GrantingEffect.OnMade = () =>
        {
            fired++;
            player.SetState(UnitStateType.IsInvincible, true, true);
        };
        var row = new Static.Ability { Id = "shield", Parent = "shield", ApplyType = AbilityApplyType.OnPreGetHit, UseEffect = shield.Id };
        player.GetModule<BattleSceneUnitModuleAbility>()!.Add(row, false, false);

        player.TakeDamage(30, false);
        player.TakeDamage(30, false);

        // The first hit fires the ability and is itself stopped by it; the second neither hurts
        // nor fires it again.
        Assert.Equal((100, 1), (player.CurHealth, fired));
    }

    /// <summary>
    /// Plain damage runs the ability before its number appears, while damage from an effect or a
    /// projectile shows the number first. Effect damage is also drawn larger, at 68 instead of 50.
    /// </summary>
    [Theory]
    [InlineData("plain", "ongethit", "text -30 50")]
    [InlineData("effect", "text -30 68", "ongethit")]
    [InlineData("ammo", "text -30 50", "ongethit")]
    public void PlayerHit_ShowsItsNumberAndRunsOnGetHit_InTheOrderOfItsKind(string kind, string first, string second)
    {
        using var rig = new UnitRig();
        var hook = rig.Combat.Effect<GrantingEffect>("probe_on_get_hit");
        var player = rig.Unit<BattleSceneUnit, BattleSceneUnitDamageModuleHandlerPlayer>(UnitRig.Record(health: 100));
        var source = rig.Controller.EffectsFactory!.InstantEffect(player, rig.Combat.Effect<ProbeEffect>("probe_source").Id)!;
        var texts = RecordTexts(rig);
        // The ability writes into the same list as the texts, which is what makes their relative
        // order visible. The source effect is created before this, so its making leaves no entry.
        GrantingEffect.OnMade = () => texts.Add("ongethit");
        var row = new Static.Ability { Id = "hook", Parent = "hook", ApplyType = AbilityApplyType.OnGetHit, UseEffect = hook.Id };
        player.GetModule<BattleSceneUnitModuleAbility>()!.Add(row, false, false);

        switch (kind)
        {
            case "plain": player.TakeDamage(30, true); break;
            case "effect": player.TakeDamage(source, 30, true); break;
            default: player.TakeDamage(Ammo(rig, CombatRig.Weapon(), null, player), 30, true); break;
        }

        Assert.Equal([first, second], texts);
    }
}
