/*
 * Exercises ability cooldowns, the register of learned abilities and the helpers that pick what
 * can be learned, against a small ability sheet. The constructor writes the sheet, then builds the
 * profile rig over the same folder, and the tests read the rows back through AbilityProvider, by
 * id or by position in ItemList. Cooldowns move on SecondsTickEvent, which a test either publishes
 * itself through Seconds or gets by stepping the rig.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class AbilityTests : IDisposable
{
    private readonly ItemTables _tables = new();
    private readonly ProfileRig _rig;

    public AbilityTests()
    {
        // Id, Parent, Filter, Requirements, Animation, Level, Priority, Applyed, CastTime, UseTime, CoolDown, Attributes, Stats.
        _tables.Sheet(BalanceSheet.Abilities,
            "ability_unit_player_sparta\t\tPlayerUpgrade\t\t\t1\t0\tOnUse\t0\t0\t3\tChance:0.25\t",
            "ability_unit_player_mine\t\tPlayerUpgrade\tPet\t\t1\t0\tOnUse\t0\t0\t0\t\t",
            "ability_unit_player_sparta\t\tPlayerUpgrade\t\t\t2\t0\tOnUse\t0\t0\t3\t\t",
            "ability_unit_player_triple_shot\t\tPlayerUpgrade\t\t\t1\t0\tOnUse\t0\t0\t0\t\t",
            "ability_other\t\tPlayerUpgrade\t\t\t1\t0\tOnUse\t0\t0\t0\t\t",
            "ability_unit_player_sparta\t\tPlayerUpgrade\t\t\t3\t0\tOnUse\t0\t0\t3\t\t");
        _rig = new ProfileRig(_tables.Root);
    }

    public void Dispose()
    {
        // The rig goes first because it was built over the folder that the tables own.
        _rig.Dispose();
        _tables.Dispose();
    }

    /// <summary>
    /// Minimal learner holding just the two values the learn check is given; either may be null,
    /// for no weapon or no pet count.
    /// </summary>
    private sealed class Unit(Static.Weapon? weapon, int? pets) : IAbilityLearner
    {
        public Static.Weapon? CurrentWeaponData => weapon;

        public int? PetCount => pets;
    }

    /// <summary>
    /// With several rows of one id this gives the first, so sparta comes back at level 1.
    /// </summary>
    private static Static.Ability Record(string id) => AbilityProvider.Instance.GetItem(id)!;

    /// <summary>
    /// Publishes one tick per second of cooldown. The handlers run inside Publish, so a test can
    /// assert straight afterwards without stepping a frame.
    /// </summary>
    private void Seconds(int ticks)
    {
        for (var i = 0; i < ticks; i++)
            EventManager.Instance!.Publish(new SecondsTickEvent());
    }

    [Fact]
    public void Use_StartsTheCooldown_AndIsRefusedUntilThreeSecondsHaveTicked()
    {
        var sparta = new Core.Ability(Record("ability_unit_player_sparta"));
        // Read from the "Chance:0.25" attribute, which the level 1 row has and the other sparta
        // rows lack.
        Assert.Equal(0.25f, sparta.ActivateChance);

        Assert.True(sparta.Use());
        Assert.True(sparta.IsCooldown);
        Seconds(2);
        // Two of the three seconds have passed. The refused call must not restart the cooldown, or
        // the single tick that follows could not end it.
        Assert.False(sparta.Use());
        Seconds(1);
        Assert.False(sparta.IsCooldown);
        Assert.True(sparta.Use());
    }

    [Fact]
    public void CooldownOnTheGameClock_RunsWithTheSecondsTick()
    {
        // With true as the second argument the ability is cooling down from construction, before
        // any Use; the test above shows that without it the first Use succeeds.
        var sparta = new Core.Ability(Record("ability_unit_player_sparta"), true);
        Assert.True(sparta.IsCooldown);

        // No tick is published by hand here: stepping the rig has to bring the three that the
        // cooldown needs.
        _rig.T.Step(8);

        Assert.False(sparta.IsCooldown);
    }

    [Fact]
    public void RecordWithoutCooldown_NeverCoolsDown()
    {
        var mine = new Core.Ability(Record("ability_unit_player_mine"));

        // The row's cooldown column is 0, so a second Use straight after the first is accepted.
        // Its attribute column is empty, which leaves the activation chance at 0.
        Assert.True(mine.Use());
        Assert.False(mine.IsCooldown);
        Assert.True(mine.Use());
        Assert.Equal(0f, mine.ActivateChance);
    }

    [Fact]
    public void Register_AddsAnIdOnce_AndClearStopsEveryCooldown()
    {
        var register = new Core.Abilities();
        register.Add(Record("ability_unit_player_sparta"));
        // This is the level 2 row of an id already registered; the entry keeps the level 1 record,
        // so a second Add is no way to raise a level.
        register.Add(AbilityProvider.Instance.ItemList[2]);
        var entry = register.AbilitiesList["ability_unit_player_sparta"];
        Assert.Equal(1, entry.StaticAbility.Level);
        // Starts the three-second cooldown that the last assertion looks at. The entry is held in
        // a local because the register drops it on Clear.
        entry.Use();

        register.Clear();

        Assert.False(register.Has("ability_unit_player_sparta"));
        Assert.Empty(register.AbilitiesList);
        Assert.Equal((0, 0), (entry.Level, entry.Cards));
        // A cleared entry no longer hears the tick, so its cooldown stands still.
        Seconds(5);
        // Five ticks exceed the cooldown of 3, so an entry still listening would be ready by now.
        Assert.True(entry.IsCooldown);
    }

    /// <summary>
    /// The mine row has "Pet" in its requirements, so a null count and 0 both refuse it. Sparta
    /// requires nothing and passes even with null.
    /// </summary>
    [Theory]
    [InlineData("ability_unit_player_mine", null, false)]
    [InlineData("ability_unit_player_mine", 0, false)]
    [InlineData("ability_unit_player_mine", 1, true)]
    [InlineData("ability_unit_player_sparta", null, true)]
    public void IsCanLearnAbility_NeedsAPetForAPetAbility(string id, int? pets, bool expected)
    {
        Assert.Equal(expected, AbilityHelper.IsCanLearnAbility(new Unit(null, pets), Record(id)));
    }

    [Fact]
    public void IsCanLearnAbility_IsFalse_ForAnAbilityTheWeaponRefuses()
    {
        // Both checks pass two pets, so the pet requirement is met and the weapon's ignore list
        // alone can cause the refusal.
        var weapon = new Static.Weapon { Id = "w", AbilityIgnore = ["ability_unit_player_sparta"] };

        Assert.False(AbilityHelper.IsCanLearnAbility(new Unit(weapon, 2), Record("ability_unit_player_sparta")));
        Assert.True(AbilityHelper.IsCanLearnAbility(new Unit(weapon, 2), Record("ability_unit_player_mine")));
    }

    [Fact]
    public void BestAbilities_AreThePresentOnesOfThePool_InThePoolsOrder_FirstRowOfEach()
    {
        var best = AbilityHelper.GetBestAbilities();

        // Triple shot comes first although the sheet lists it after sparta and mine, so the order
        // is the pool's. "ability_other" is in the sheet but not in the pool and is left out.
        Assert.Equal(["ability_unit_player_triple_shot", "ability_unit_player_sparta", "ability_unit_player_mine"], best.Select(a => a.Id));
        Assert.Equal(1, best[1].Level);
    }

    [Fact]
    public void LearnCandidates_AreTheNextLevelsOfTheRegister_ThenEveryOtherIdInTableOrder()
    {
        var register = new Core.Abilities();
        register.Add(Record("ability_unit_player_sparta"));
        Assert.Equal(2, AbilityHelper.GetNextAbilityLevel(register.AbilitiesList["ability_unit_player_sparta"])!.Level);
        // ItemList[5] is sparta level 3, the highest in the sheet, so there is no next level to
        // find.
        Assert.Null(AbilityHelper.GetNextAbilityLevel(new Core.Ability(AbilityProvider.Instance.ItemList[5])));

        var candidates = AbilityHelper.GetRandomLearnAbility(register);

        // Sparta is registered at level 1 and is offered once, at level 2; its level 1 and level 3
        // rows do not appear. The unregistered ids follow at level 1, compared in exact order.
        Assert.Equal(
            [("ability_unit_player_sparta", 2), ("ability_unit_player_mine", 1), ("ability_unit_player_triple_shot", 1), ("ability_other", 1)],
            candidates.Select(a => (a.Id, a.Level)));
    }
}
