/*
 * Checks how the battle picks abilities to offer and what happens when one is chosen. The
 * constructor replaces the ability table with a small one, Run starts a battle run with the given
 * learned ids, and an AbilityOffer with a seeded random source builds pools and draws from them.
 * The pool tests pass a fake learner, so weapon and pet limits are set by hand; the tests of
 * Choose that grant something use the rig's real player unit. The run has to be started before a
 * pool is built, since the learned abilities come from it.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>The battle's ability offer on a small table: what is offered, how it is drawn and granted.</summary>
public class AbilityOfferTests : IDisposable
{
    private readonly BattleWindowRig _rig = new();
    private readonly FakeLearner _learner = new();

    public AbilityOfferTests()
    {
        // The table belongs to a shared provider, and xUnit makes a new instance of this class for
        // each test, so rows added by one test are gone again in the next.
        AbilityProvider.Instance.ItemList =
        [
            Row("a_1", "a", 1), Row("a_2", "a", 2), Row("a_3", "a", 3),
            Row("b_1", "b", 1), Row("b_2", "b", 2),
            // Listed high level first: the lowest level still wins, and of equal levels the first listed.
            Row("c_2", "c", 2), Row("c_x", "c", 1), Row("c_y", "c", 1),
            Row("w_1", "w", 1),
            Row("p_1", "p", 1, requirements: AbilitiesRequirementsType.Pet),
            Row("s_1", "s", 1, AbilitiesFilterType.PlayerStatic),
            Row("g_1", "g", 1, AbilitiesFilterType.AngelAbilities), Row("g_2", "g", 2, AbilitiesFilterType.AngelAbilities),
            Row(AbilityOffer.HealId, AbilityOffer.HealId, 1, AbilitiesFilterType.AngelAbilities, useEffect: "effect_heal"),
        ];
        // Bars w_1 through the current weapon, so it is missing wherever the fake learner is
        // asked.
        _learner.Weapon.AbilityIgnore.Add("w_1");
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Rows have no requirements and belong to the level-up filter unless told otherwise, so a test
    /// names only what matters to it.
    /// </summary>
    private static Static.Ability Row(string id, string parent, int level, AbilitiesFilterType filter = AbilitiesFilterType.PlayerUpgrade, string useEffect = "", params AbilitiesRequirementsType[] requirements) =>
        new() { Id = id, Parent = parent, Level = level, Filter = filter, UseEffect = useEffect, Requirements = requirements };

    /// <summary>
    /// Each call starts a new random source, so two offers with the same seed begin from the same
    /// state.
    /// </summary>
    private AbilityOffer Offer(int seed) => new(_learner, new RandomSource(seed));

    /// <summary>
    /// Sorted by ordinal, so the expected lists don't depend on the pool's order or on the seed.
    /// </summary>
    private static string[] Ids(IEnumerable<Static.Ability> rows) => [.. rows.Select(r => r.Id).Order(StringComparer.Ordinal)];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(77)]
    public void LevelUpPool_OffersEachFamilysNextLevel_NeverALearnedTopIgnoredPetOrHealRow(int seed)
    {
        _rig.Run("a_2", "b_2", "gone_from_the_table");

        var pool = Offer(seed).LevelUpPool();

        // With a_2 learned, family a goes on at a_3, and b is at its top. Family c gives c_x, the
        // first listed of its level 1 rows. The weapon bars w_1, the learner has no pets for p_1,
        // s_1 has another filter, and the heal is left out. The angel row g_1 does belong to the
        // pool.
        Assert.Equal(["a_3", "c_x", "g_1"], Ids(pool));
    }

    [Fact]
    public void Pools_WithoutAUnit_RefuseNothingForLearnability()
    {
        _rig.Run();

        // Without a unit there is nobody to ask about weapon or pets, so w_1 and p_1 come in as
        // well.
        var pool = new AbilityOffer(null, new RandomSource(5)).LevelUpPool();

        // The static row and the heal stay out even now: the table's own rules exclude them, not
        // the learner.
        Assert.Equal(["a_1", "b_1", "c_x", "g_1", "p_1", "w_1"], Ids(pool));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void FreePick_DrawsFromTheBestAbilities_OnlyWhenMoreThanTwoExist(int best, bool fromBest)
    {
        _rig.Run();
        // The rows get the talent filter, so the usual pool doesn't take them. With two of them it
        // stays at its four rows: a_1, b_1, c_x and g_1.
        foreach (var id in AbilityHelper.BestAbilityIds.Take(best))
            AbilityProvider.Instance.ItemList.Add(Row(id, id, 1, AbilitiesFilterType.PlayerTalents));

        var pool = Offer(9).LevelUpPool(free: true);

        Assert.Equal(fromBest, pool.All(r => AbilityHelper.BestAbilityIds.Contains(r.Id)));
        // Three best rows are more than two, so the pool is just those three; two are too few and
        // the usual four are offered.
        Assert.Equal(fromBest ? best : 4, pool.Count);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(11)]
    public void Draws_AreDistinctRowsOfThePool_AndSlotsTakeTheLaterPoolPositionFirst(int seed)
    {
        _rig.Run();
        var offer = Offer(seed);
        var pool = offer.LevelUpPool();

        var slots = offer.DrawForSlots(pool, 3);
        // Asking for 3 out of 2 rows must end with both rows and neither repeat one nor wait for a
        // third.
        var few = offer.GetRandomAbilities(pool.Take(2).ToList(), 3);

        Assert.Equal(3, slots.Distinct().Count());
        Assert.All(slots, r => Assert.Contains(r, pool));
        // The positions must fall from slot to slot: rows drawn from places 0, 3 and 2 would be
        // shown as 3, 2, 0.
        var positions = slots.Select(r => pool.IndexOf(r)).ToList();
        Assert.Equal(positions.OrderDescending(), positions);
        Assert.Equal(2, few.Distinct().Count());
    }

    [Fact]
    public void SameSeed_OffersTheSameRowsInTheSameOrder()
    {
        _rig.Run();

        // The first draw gets its pool from another offer of the same seed, the second from the
        // offer that also draws. Both must pick the same rows, so building a pool may not change
        // the pick that follows.
        var first = Offer(31).DrawForSlots(Offer(31).LevelUpPool(), 3);
        var offer = Offer(31);
        var second = offer.DrawForSlots(offer.LevelUpPool(), 3);

        Assert.Equal(Ids(first), Ids(second));
    }

    [Fact]
    public void Booster_TakesEveryLevelOfItsIds_AndOffersTheNextOne()
    {
        _rig.Run("a_1");

        var pool = Offer(2).BoosterPool(["a_1", "a_2", "a_3", "b_2", "w_1"]);

        // a_1 is learned, so a_2 is next. For family b the booster lists only b_2, which is
        // offered although b_1 was never learned: the lowest level is sought among the booster's
        // own ids. The weapon still bars w_1.
        Assert.Equal(["a_2", "b_2"], Ids(pool));
    }

    [Fact]
    public void Angel_OffersOneAngelRowThenTheHeal()
    {
        _rig.Run("g_1");

        // With g_1 learned, g_2 is the one angel row left, so the result is the same for any seed.
        // The heal comes as a separate value and never competes with it.
        var (offer, heal) = Offer(3).AngelOffer();

        Assert.Equal("g_2", offer?.Id);
        Assert.Equal(AbilityOffer.HealId, heal?.Id);
    }

    [Fact]
    public void Roulette_SkipsUnknownIdsAndThoseOnTheWheel_AndMayOfferNothing()
    {
        _rig.Run("b_2");
        var offer = Offer(6);

        // "missing" has no row and a_1 is already on the wheel, which leaves c_x as the only
        // candidate.
        Assert.Equal("c_x", offer.RouletteAbility(["missing", "a_1", "c_x"], ["a_1"])?.Id);
        // The wheel is empty here, but b_2 is learned and so rules out the lower b_1, and the
        // weapon bars w_1. With no candidate left the result is null.
        Assert.Null(offer.RouletteAbility(["b_1", "w_1", "missing"], []));
    }

    [Fact]
    public void Choose_LearnsIntoTheRunAndTheUnit_AndAnnouncesTheDescription()
    {
        var run = _rig.Run();
        var player = _rig.PlayerUnit();
        var module = player.GetModule<BattleSceneUnitModuleAbility>(false, true)!;
        // Choose looks its id up in the table, so the row has to be added first; the real id also
        // has a description to announce.
        AbilityProvider.Instance.ItemList.Add(Row("ability_unit_player_double_shot", "ability_unit_player_double_shot", 1));
        var said = new List<string>();

        Assert.True(new AbilityOffer(player, new RandomSource(1)).Choose("ability_unit_player_double_shot", null, said.Add));

        Assert.Equal(["ability_unit_player_double_shot"], run.Abilities);
        // Loaded back from the preferences: the choice must be saved at once and not only kept in
        // the run object.
        Assert.Equal(["ability_unit_player_double_shot"], PlayerPrefsHelper.Load<Dto.GameData>(PlayerPrefsType.GameData)!.Abilities);
        // The unit's module is the third place to change, as it makes the ability work in the
        // battle that is going on.
        Assert.Equal("ability_unit_player_double_shot", module.GetAbility("ability_unit_player_double_shot")?.StaticAbility.Id);
        Assert.Equal([LocalizationHelper.GetLocale("ability_unit_player_double_shot_description")], said);
    }

    [Theory]
    [InlineData("ability_unit_player_double_shot", "ability_unit_player_double_shot", "ability_unit_player_double_shot_description")]
    [InlineData("ability_unit_player_double_shot_2", "ability_unit_player_double_shot", "ability_unit_player_double_shot_description")]
    [InlineData("no_text", "no_family_text", "no_family_text_description")]
    public void Announcement_IsTheRowsOwnDescription_ElseItsFamilys(string id, string parent, string key)
    {
        var row = Row(id, parent, 2);

        // The second row has no description under its own id and falls back to its parent's. The
        // third finds none for either, yet the key is still the parent's.
        Assert.Equal(key, AbilityOffer.AnnouncementKey(row));
        // A key without a text gives an empty string, so the key itself is never announced.
        Assert.Equal(LocalizationHelper.IsLocaleExist(key) ? LocalizationHelper.GetLocale(key) : "", AbilityOffer.AnnouncementText(row));
    }

    [Fact]
    public void Heal_IsNeverLearned_ItsEffectIsMadeOnTheUnitAtOnce()
    {
        var run = _rig.Run();
        var player = _rig.PlayerUnit();
        var effects = new FakeEffects();

        // Returns true although nothing is learned: the heal counts as granted once its effect is
        // made.
        Assert.True(new AbilityOffer(player, new RandomSource(1)).Choose(AbilityOffer.HealId, effects, null));

        Assert.Empty(run.Abilities);
        // The effect id comes from the row's UseEffect and the owner is the player's unit.
        Assert.Equal([(player, "effect_heal")], effects.Made);
    }

    [Fact]
    public void Choose_OfAnIdWithoutARow_LogsAndGrantsNothing()
    {
        var run = _rig.Run();
        var said = new List<string>();
        // An unknown id is an expected, logged error; the call returns false and leaves the run
        // and the announcement untouched.
        _rig.T.Log.ExpectError("Ability not exist nope");

        Assert.False(Offer(1).Choose("nope", null, said.Add));

        Assert.Empty(run.Abilities);
        Assert.Empty(said);
    }

    private sealed class FakeLearner : IAbilityLearner
    {
        public Static.Weapon Weapon { get; } = new() { Id = "gun" };

        public Static.Weapon? CurrentWeaponData => Weapon;

        /// <summary>
        /// Null means no pets, which keeps rows with the Pet requirement out of the pools.
        /// </summary>
        public int? PetCount => null;
    }

    /// <summary>Records the effects asked for by id.</summary>
    private sealed class FakeEffects : IBattleSceneEffectFactory
    {
        public List<(BattleSceneUnit, string)> Made { get; } = [];

        /// <summary>
        /// Returning null is enough, as the heal test needs only the record of the owner and the
        /// id.
        /// </summary>
        public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, string id)
        {
            Made.Add((owner, id));
            return null;
        }

        /// <summary>
        /// The remaining members throw, so a test fails at once if the offer makes its effect by
        /// any other way than owner and id.
        /// </summary>
        public void Initialize() => throw new NotSupportedException();

        public void Clear() => throw new NotSupportedException();

        public void ToPool(BattleSceneEffect effect) => throw new NotSupportedException();

        public BattleSceneEffect? FromPool(string id) => throw new NotSupportedException();

        public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, Static.Effect data) => throw new NotSupportedException();

        public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, Static.Effect data, Vector3 currentPlace) => throw new NotSupportedException();

        public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, Static.Effect data, Vector3 currentPlace, Vector3 place) => throw new NotSupportedException();

        public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, Static.Effect data, Vector3 currentPlace, Vector3 place, BattleSceneEntity? target) => throw new NotSupportedException();

        public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, Static.Effect data, Vector3 currentPlace, Vector3 place, DamageModuleHandlerTrigger? target) => throw new NotSupportedException();

        public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, string id, Vector3 place) => throw new NotSupportedException();

        public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, string id, Vector3 currentPlace, Vector3 place) => throw new NotSupportedException();

        public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, string id, Vector3 currentPlace, Vector3 place, DamageModuleHandlerTrigger? target) => throw new NotSupportedException();

        public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, string id, Vector3 currentPlace, Vector3 place, BattleSceneEntity? target) => throw new NotSupportedException();
    }
}
