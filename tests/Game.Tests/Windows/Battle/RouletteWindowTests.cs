/*
 * Spins WindowBattleSceneRoulette to a stop and checks that the reward, the wallet, the messages
 * and the end callback agree. Show opens the window in one of its modes and counts end calls in
 * _ended; a test then taps a spin or close button and runs frames until the window reaches the
 * awaited state. Where the content would make the outcome unclear, a test puts its own rows, built
 * by Row, into FortuneProvider.Instance.ItemList. This must happen before Show, since the window
 * takes its sectors from there. The landing sector is not fixed, so asserts follow whichever
 * sector won or accept each possible one.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>The roulette: the sector paid is the one under the arrow at any frame rate, the random mode's second spin, the summary and the guards.</summary>
public class RouletteWindowTests : IDisposable
{
    private readonly BattleWindowRig _rig = new();
    private int _ended;

    public RouletteWindowTests()
    {
        // Limits one frame's game time to 1/60 second, which is shorter than a whole frame in the
        // 30 fps case below.
        _rig.Runtime.Clock.MaximumDeltaTime = 1f / 60f;
        _rig.Run();
    }

    public void Dispose() => _rig.Dispose();

    private WindowBattleSceneRoulette Show(WindowBattleSceneRoulette.RouletteMode mode, int stage = 0)
    {
        var window = _rig.Show<WindowBattleSceneRoulette>();
        window.Initialize(null, stage, mode, 5f, () => _ended++);
        return window;
    }

    private bool Open => _rig.Windows.IsOpen<WindowBattleSceneRoulette>();

    /// <summary>
    /// Gold and crystals are summed so that one comparison works whichever currency the wheel pays:
    /// the total rises by the sector's Count either way.
    /// </summary>
    private long Money => _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold) + _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Crystals);

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void FreeSpin_PaysTheSectorUnderTheArrow_WhateverTheFrameRate(int fps)
    {
        _rig.T.Host.FrameSeconds = 1f / fps;
        var window = Show(WindowBattleSceneRoulette.RouletteMode.Lucky);
        var sectors = window.Sectors.ToList();
        // The strip repeats the sector list three times. A cell's sibling index modulo the sector
        // count therefore gives its sector: with 8 sectors, child 19 is 19 % 8 = 3.
        Assert.Equal(sectors.Count * 3, window.Strip.Transform.Children.Count);
        Assert.Equal(sectors.Count, sectors.Select(s => s.Id).Distinct().Count());
        var before = Money;

        _rig.Tap(window.FreeSpinButton);
        Assert.False(window.FreeSpinButton.GameObject.ActiveSelf);
        // The limit counts frames, so it is scaled by fps to allow the same 20 seconds at each
        // rate.
        _rig.T.RunUntil(() => window.Reward is not null && window.UnderArrow is not null, "the wheel stops", 20 * fps);

        var under = window.UnderArrow!.Transform.GetSiblingIndex() % sectors.Count;
        Assert.Same(sectors[under], window.Reward);
        // No remainder means the strip came to rest on a whole cell, not between two.
        Assert.Equal(0f, window.StripY % WindowBattleSceneRoulette.CellSize, 0.01f);
        _rig.T.RunUntil(() => !Open, "the window closes", 5 * fps);
        Assert.Equal(1, _ended);
        // An ability sector pays no currency, so only the other kinds can be checked against the
        // wallet.
        if (sectors[under].Type != FortuneRewardType.Ability)
            Assert.Equal(before + sectors[under].Count, Money);
    }

    [Fact]
    public void RandomMode_ReopensForAVideoSpin_AndShowsBothSpinsSummaryOnceWithOneEndCall()
    {
        var money = Row(("gold", FortuneRewardType.Gold, 150), ("crystals", FortuneRewardType.Crystals, 3));
        // The same row fills all three places, so each spin lands on 150 gold or 3 crystals
        // whichever row its mode picks.
        FortuneProvider.Instance.ItemList = [money, money, money];
        var run = Dto.GameData.Get()!;
        run.AddGoal(Dto.GameData.Goal.RouletteFree);
        run.Save();
        var window = Show(WindowBattleSceneRoulette.RouletteMode.Random);
        _rig.Tap(window.FreeSpinButton);
        // The first spin does not end the roulette. It uses up the RouletteFree goal, keeps its
        // message in the window and switches the mode to Ads, with _ended still 0.
        _rig.T.RunUntil(() => window.Mode == WindowBattleSceneRoulette.RouletteMode.Ads, "the second offer", 1200);

        Assert.True(Open);
        Assert.True(window.AdsSpinButton.GameObject.ActiveSelf && window.CloseButton.GameObject.ActiveSelf);
        Assert.False(window.FreeSpinButton.GameObject.ActiveSelf);
        Assert.False(Dto.GameData.Get()!.HasGoal(Dto.GameData.Goal.RouletteFree));
        Assert.Single(window.Messages);
        Assert.Equal(0, _ended);

        // Neither a watched video of another placement nor an unfinished GetFreeSpin one may start
        // the wheel.
        _rig.Ads.Complete(AdSource.GetBooster, true);
        _rig.Ads.Complete(AdSource.GetFreeSpin, false);
        Assert.False(window.IsSpinning);
        _rig.Tap(window.AdsSpinButton);
        Assert.Equal([AdSource.GetFreeSpin], _rig.Ads.Requested);
        _rig.Ads.Complete(AdSource.GetFreeSpin, true);
        // The way out is hidden during the spin, so the window cannot be closed before the reward
        // is paid.
        Assert.False(window.CloseButton.GameObject.ActiveSelf);
        _rig.T.RunUntil(() => !Open, "the second spin's close", 1200);

        Assert.Equal(1, _ended);
        var banner = _rig.Windows.Get<WindowBattleSceneMessage>()!;
        Assert.Equal(2, banner.Queue.Count);
        // Both results are random, so the pattern accepts either sector's text for each of the two
        // messages.
        Assert.All(banner.Queue, text => Assert.Matches("^(" + LocalizationHelper.GetLocale("Gold") + " : 150|" + LocalizationHelper.GetLocale("Crystals") + " : 3)$", text));
    }

    [Fact]
    public void AdsMode_ClosedWithoutWatching_EndsOncePayingNothingAndShowingNothing()
    {
        var before = Money;
        var window = Show(WindowBattleSceneRoulette.RouletteMode.Ads);
        Assert.False(window.FreeSpinButton.GameObject.ActiveSelf);
        _rig.Tap(window.CloseButton);

        Assert.False(Open);
        Assert.Equal(1, _ended);
        Assert.Equal(before, Money);
        Assert.False(_rig.Windows.IsOpen<WindowBattleSceneMessage>());
        // Closing also lets go of the video listener, so a later video cannot reach this window.
        Assert.Equal(0, _rig.Ads.Listeners);
    }

    [Fact]
    public void AStagePastTheAmounts_TakesTheLastOne_AndASingleSectorStillSpinsAndPays()
    {
        FortuneProvider.Instance.ItemList = [Row(("gold", FortuneRewardType.Gold, 150))];
        var before = _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        // Row gives a sector one amount, at index 0. Stage 3 lies past it, so the last amount,
        // 150, is paid and a log line says so.
        var window = Show(WindowBattleSceneRoulette.RouletteMode.Lucky, stage: 3);
        _rig.Tap(window.FreeSpinButton);
        _rig.T.RunUntil(() => !Open, "the single sector's spin", 1200);

        Assert.Equal(before + 150, _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.Equal(LocalizationHelper.GetLocale("Gold") + " : 150", _rig.Windows.Get<WindowBattleSceneMessage>()!.Title.Text);
        Assert.True(_rig.T.Log.Contains("its last is used"));
    }

    [Theory]
    [InlineData("no row", "No fortune row for the roulette mode Ads")]
    [InlineData("no sector", "has no sector to spin")]
    public void NothingToSpin_ClosesAtOnceWithTheEndCall(string fault, string error)
    {
        // Rows are picked by mode, and Ads needs the second one: a single row leaves it without
        // any, while the second fault gives it one ability sector whose only id is unknown,
        // leaving nothing to spin.
        FortuneProvider.Instance.ItemList = fault == "no row" ? [Row()] : [Row(), Row(("heal", FortuneRewardType.Ability, 0))];
        if (fault == "no sector")
            FortuneProvider.Instance.ItemList[1].FortuneRewards[0].Array = ["no_such_ability"];
        _rig.T.Log.ExpectError(error);
        Show(WindowBattleSceneRoulette.RouletteMode.Ads);
        // No frame runs after Initialize, so the window has to close and call back within that
        // call.
        Assert.False(Open);
        Assert.Equal(1, _ended);
        Assert.True(_rig.T.Log.Contains(error));
    }

    [Fact]
    public void TwoAbilitySectors_NeverOfferTheSameAbility_AndTheHealIsNeverLearned()
    {
        var ids = new[] { "ability_unit_player_double_shot", "ability_unit_player_aoe" };
        // Two sectors draw from the same two ids, so a careless draw could show one ability twice;
        // the third can only be the heal.
        FortuneProvider.Instance.ItemList = [Row(("a", FortuneRewardType.Ability, 0), ("b", FortuneRewardType.Ability, 0), ("h", FortuneRewardType.Ability, 0))];
        FortuneProvider.Instance.ItemList[0].FortuneRewards[0].Array = ids;
        FortuneProvider.Instance.ItemList[0].FortuneRewards[1].Array = ids;
        FortuneProvider.Instance.ItemList[0].FortuneRewards[2].Array = [AbilityOffer.HealId];
        // The draw and the landing are random, so four rounds are played, all in the same run. The
        // heal may win, but it must not enter the run's ability list.
        for (var i = 0; i < 4; i++)
        {
            var window = Show(WindowBattleSceneRoulette.RouletteMode.Lucky);
            var abilities = window.Sectors.Select(s => s.Id).ToList();
            Assert.Equal(abilities.Count, abilities.Distinct().Count());
            _rig.Tap(window.FreeSpinButton);
            _rig.T.RunUntil(() => !Open, "the spin", 1200);
            Assert.DoesNotContain(AbilityOffer.HealId, Dto.GameData.Get()!.Abilities);
        }
    }

    /// <summary>
    /// Builds a row from (id, type, amount) tuples. Array stays unset, so a test with ability
    /// sectors fills it in afterwards; no arguments give a row without sectors.
    /// </summary>
    private static Static.Fortune Row(params (string Id, FortuneRewardType Type, int Amount)[] sectors) => new()
    {
        Id = "fortune_test",
        FortuneRewards = [.. sectors.Select(s => new Static.FortuneReward { Id = s.Id, Type = s.Type, RewardByStage = [s.Amount] })],
    };
}
