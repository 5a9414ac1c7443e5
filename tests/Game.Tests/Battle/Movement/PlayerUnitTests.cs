/*
 * Checks what a player unit takes from the saved run when it is created, and how it then reacts to
 * a weapon, the stick and a deadly hit. Each test builds its own MovementRig; where the run
 * matters, a Dto.GameData is filled and saved before rig.Player creates the unit, because the unit
 * reads it during creation. Test abilities and effects go into provider lists reached through a
 * static Instance, so they must be registered before the player exists.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Movement;

public class PlayerUnitTests
{
    /// <summary>An effect that counts its starts: the learn effect of the test abilities.</summary>
    private sealed class LearnEffect : BattleSceneEffect
    {
        /// <summary>
        /// Static because the effect objects come out of a registered factory and the test holds no
        /// reference to them. The count carries over between test cases, so a test sets it to zero
        /// before it creates the player.
        /// </summary>
        public static int Made;

        protected override void OnInitialize()
        {
            // The learn and the use effect of an ability share this component, so the id's ending
            // tells them apart. Without Data the comparison gives null, which is not true, and
            // nothing is counted.
            if (Data?.Id.EndsWith("_learn", StringComparison.Ordinal) == true)
                Made++;
        }
    }

    /// <summary>
    /// Builds an ability whose learn and use effects both end up as a LearnEffect, under the ids
    /// "&lt;id&gt;_learn" and "&lt;id&gt;_use". Only the first of the two adds to Made.
    /// </summary>
    private static Static.Ability LearnedAbility(MovementRig rig, string id, int coolDown, AbilityApplyType applyType)
    {
        foreach (var effect in new[] { id + "_learn", id + "_use" })
        {
            CombatTemplates.RegisterEffect(rig.Runtime, effect, (rt, parent) =>
            {
                var go = new GameObject(rt, effect, parent);
                go.SetActive(false);
                go.AddComponent<LearnEffect>();
                return go;
            });
            EffectProvider.Instance.ItemList.Add(new Static.Effect { Id = effect });
        }
        var ability = new Static.Ability { Id = id, Parent = id, ApplyType = applyType, CoolDown = coolDown, LearnEffect = id + "_learn", UseEffect = id + "_use" };
        AbilityProvider.Instance.ItemList.Add(ability);
        return ability;
    }

    [Fact]
    public void Initialize_TakesHealthFromTheRun_ClampedToTheProfilesMaximum()
    {
        using var rig = new MovementRig(startApp: true);
        // This maximum has to stand before the unit is created. The run's 35 lies above it, so the
        // player must start with min(35, 30) = 30.
        rig.Startup!.Player.StatsController.SetStatValue(StatType.HealthMax, 30f);
        var run = new Dto.GameData("stage_0", 0, 10);
        run.SetHealth(35);
        run.Save();

        var player = rig.Player(2, 1, weaponId: null);

        Assert.Equal((30, 30), (player.CurHealth, player.MaxHealth));
        // The wave's multipliers never reach the player.
        player.SetStageLevel(new Static.StageLevel { HealthMultiplier = 3f, DamageMultiplier = 2f });
        // Had the level's health multiplier of 3 been applied, the maximum would be 90 here.
        Assert.Equal((30, 1f, 1f), (player.MaxHealth, player.GetStat(StatType.DamageMultiplier), player.GetStat(StatType.HealthMultiplier)));
    }

    [Theory]
    [InlineData(false, 0)]   // a level start: the learn effects ran when the abilities were learned
    [InlineData(true, 2)]    // a new unit after a resurrection learns them again
    public void Initialize_GrantsTheRunsAbilities_UsedUpOnesOnFullCooldown(bool reCreate, int learned)
    {
        using var rig = new MovementRig(startApp: true);
        // Cast abilities wait for their cast; the two learned at initialisation are used (and learned) at once.
        var fresh = LearnedAbility(rig, "test_run_fresh", 5, AbilityApplyType.OnUse);
        var spent = LearnedAbility(rig, "test_run_spent", 5, AbilityApplyType.OnUse);
        var passive = LearnedAbility(rig, "test_run_passive", 0, AbilityApplyType.OnInitialize);
        var passive2 = LearnedAbility(rig, "test_run_passive_2", 0, AbilityApplyType.OnInitialize);
        var run = new Dto.GameData("stage_0", 0, 10);
        run.SetHealth(50);
        run.AddAbility(fresh.Id);
        // An id without a definition sits between real ones, so the test also shows that it is
        // skipped and the abilities after it are still granted.
        run.AddAbility("test_no_such_ability");
        run.AddAbility(spent.Id);
        // Marks the ability as used up in the run, which is what puts it on cooldown in the new
        // unit; the fresh one has the same cooldown of 5 but starts ready.
        run.SetAbilityEnd(spent.Id);
        run.AddAbility(passive.Id);
        run.AddAbility(passive2.Id);
        run.SetReCreatePlayer(reCreate);
        run.Save();
        // Reset directly before the player is created, so that only effects started from here on
        // are counted.
        LearnEffect.Made = 0;

        var player = rig.Player(2, 1, weaponId: null);
        rig.Step();

        var abilities = player.GetModule<BattleSceneUnitModuleAbility>()!;
        Assert.False(abilities.GetAbility(fresh.Id)!.IsCooldown);
        Assert.True(abilities.GetAbility(spent.Id)!.IsCooldown);
        Assert.Null(abilities.GetAbility("test_no_such_ability"));
        // Four known abilities are granted, but only the two OnInitialize ones are learned at
        // once, hence 2 and not 4 after a re-creation.
        Assert.Equal(learned, LearnEffect.Made);
        // Creating the player uses the flag up: the stored run holds false even in the case that
        // saved it as true.
        Assert.False(Dto.GameData.Get()!.IsReCreate);
    }

    [Fact]
    public void SetWeapon_KeepsTheProfilesDamage_AndAddsTheWeaponsRunAbilitiesOnce()
    {
        using var rig = new MovementRig(startApp: true);
        var run = new Dto.GameData("stage_0", 0, 10);
        run.SetHealth(50);
        run.Save();
        var gun = WeaponProvider.Instance.GetItem("item_weapon_shotgun")!;
        var applied = "test_applied";
        AbilityProvider.Instance.ItemList.Add(new Static.Ability { Id = applied, Parent = applied, ApplyType = AbilityApplyType.OnUse });
        gun.AbilityApply.Add(applied);
        // The same id is listed twice on purpose, so that the single entry expected in the run
        // proves duplicates are dropped.
        gun.AbilityApply.Add(applied);
        var player = rig.Player(2, 1, weaponId: null);
        // Set before arming, so a weapon that wrote its own damage over the stat would show.
        player.SetStat(StatType.Damage, 77f);

        MovementRig.Arm(player, gun.Id);

        Assert.Equal(77f, player.GetStat(StatType.Damage));
        Assert.Single(Dto.GameData.Get()!.Abilities, a => a == applied);
        Assert.Same(player.WeaponContainer, player.Weapon!.Transform.Parent);
    }

    [Fact]
    public void Pointer_HiddenAtRest_TwoUnitsAlongTheStick_AndTheUnitFacesTheStairWhileClimbing()
    {
        using var rig = new MovementRig();
        var player = rig.Player(20, 1);
        var pointer = player.TargetPointer!;
        rig.Step(3);
        Assert.False(pointer.IsShown);

        rig.Stick.Set(1f, 0f);
        rig.Step();
        Assert.True(pointer.IsShown);
        // With the stick fully to the right, the pointer stands at the player's position plus (2,
        // 0, 0), within a thousandth of a unit.
        Assert.True(Vector3.Distance(player.Position + new Vector3(2f, 0f, 0f), pointer.Transform.Position) < 1e-3f);

        rig.Stick.Set(0f, 1f);
        rig.Step(3);
        Assert.True(player.MovementPlayerModule!.GetState(UnitMovementStatesType.IsClimbing));
        // A turn to 270 degrees is requested during the climb, and the angles must still read zero
        // afterwards.
        player.Rotate(new Vector3(0f, 270f, 0f), false);
        Assert.Equal(Vector3.Zero, player.Transform.EulerAngles);
    }

    [Fact]
    public void StairHelper_NoticesAStairWhoseFootIsBelowTheFeet_AndWalksThePlayerToIt()
    {
        using var rig = new MovementRig();
        // On the middle floor, right of the ladder that passes through it.
        var player = rig.Player(21, 6);
        var helper = player.MovementPlayerModule!.StairHelper!;
        rig.Step(5);
        Assert.True(helper.IsActive);
        Assert.Equal(MovementLevel.LadderX, helper.Position.X);

        // The stick points straight down, so the leftward speed checked below can only come from
        // the walk toward the ladder.
        rig.Stick.Set(0f, -1f);
        rig.Step();

        Assert.Equal(-player.Data!.MoveSpeed, player.Rigidbody!.Velocity.X, 3);
        Assert.Equal(UnitDirectionType.Left, player.MovementPlayerModule.GetDirection());
    }

    [Fact]
    public void Death_SwitchesTheAimLineOff_AndPlaysTheDeath()
    {
        using var rig = new MovementRig();
        var player = rig.Player(2, 1);
        rig.Step(3);
        // The line must be on first, or finding it off after the death would prove nothing.
        Assert.True(player.MovementPlayerModule!.TargetLineRender!.Enabled);

        player.TakeDamage(1_000_000, false);
        rig.Step();

        Assert.False(player.MovementPlayerModule.TargetLineRender.Enabled);
        Assert.True(player.GetCurrentAnimClip("death", 0));
    }
}
