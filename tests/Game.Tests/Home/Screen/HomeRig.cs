using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale.Tests.Home.Screen;

/// <summary>
/// A started game at its home window, the agreement accepted by a tap. The tutorial and the outside
/// connections can be replaced before the home window opens.
/// </summary>
internal sealed class HomeRig : IDisposable
{
    public HomeRig(FakeTutorial? tutorial = null, FakeConnections? connections = null, FakeAds? ads = null, Action<GameRuntime>? beforeStart = null)
    {
        Tutorial = tutorial ?? new FakeTutorial();
        Connections = connections ?? new FakeConnections();
        Ads = ads ?? new FakeAds();
        Rig = new StartupRig(beforeStart: runtime =>
        {
            var services = HomeServices.Of(runtime);
            services.Tutorial = Tutorial;
            services.Connections = Connections;
            services.Ads = Ads;
            beforeStart?.Invoke(runtime);
        }).Started();
        Rig.AcceptAgreement();
        Rig.AtHome();
        T.RunUntil(() => Windows.IsOpen<WindowHome>() && Windows.IsOpen<WindowCurrency>(), "the home window and its panel", 60);
        T.Step(2);
        CloseOffers();
    }

    /// <summary>Closes the offers a first home screen or new progress brings up, one after another.</summary>
    public void CloseOffers()
    {
        T.Step();
        for (var i = 0; i < 8 && Windows.Get<WindowSpecialOffer>() is { } offer; i++)
        {
            offer.Close();
            T.Step();
        }
        T.Step();
    }

    /// <summary>A player a few levels in: the first stage done to its fifth level and the second open; the first chosen.</summary>
    public void PlayedAFewLevels()
    {
        Player.Progress.AddProgress("stage_0", 4);
        Player.Progress.AddProgress("stage_1", 0);
        Player.SetSelectStage(0);
        CloseOffers();
        Home.Stage.Initialize(Home.Scroll);
    }

    public StartupRig Rig { get; }

    public FakeTutorial Tutorial { get; }

    public FakeConnections Connections { get; }

    public FakeAds Ads { get; }

    public Duskwater.Testing.TestRuntime T => Rig.T;

    public GameRuntime Runtime => Rig.Runtime;

    public Core.Player Player => Rig.Player;

    public WindowManager Windows => WindowManager.Instance!;

    public WindowHome Home => Windows.Get<WindowHome>()!;

    public WindowCurrency Panel => Windows.Get<WindowCurrency>()!;

    public void Tap(Component target)
    {
        Runtime.Ui.UpdateCanvases();
        T.Tap(target);
        T.Step();
    }

    /// <summary>Waits for the pages (or another scroll) to stand still.</summary>
    public void Settle(ScrollSnapUi? scroll = null)
    {
        var s = scroll ?? Home.Scroll;
        T.RunUntil(() => !s.IsBusy && !s.IsDrag, "the pages at rest", 300);
        T.Step();
    }

    /// <summary>Holds the pointer at a point, moves it slowly by dx in steps under a swipe, and lets go.</summary>
    public void Drag(Vector2 from, float dx)
    {
        Runtime.Ui.UpdateCanvases();
        var at = from;
        T.Input.PointerDown(at);
        T.Step();
        var left = dx;
        while (MathF.Abs(left) > 0.001f)
        {
            var step = MathF.Sign(left) * MathF.Min(20f, MathF.Abs(left));
            at += new Vector2(step, 0f);
            T.Input.MovePointer(at);
            T.Step();
            left -= step;
        }
        T.Input.PointerUp(at);
        T.Step();
    }

    public void Dispose() => Rig.Dispose();
}

/// <summary>A tutorial whose done and ready steps a test sets.</summary>
internal sealed class FakeTutorial : ITutorialProgress
{
    public bool IsComplete => false;

    public HashSet<TutorialStepType> Complete { get; } =
        [TutorialStepType.TutorialScene, TutorialStepType.GetStageReward, TutorialStepType.GetFirstTalent, TutorialStepType.OpenChest, TutorialStepType.WearItem, TutorialStepType.StartFight];

    public HashSet<TutorialStepType> Ready { get; } = [];

    public bool IsStepComplete(TutorialStepType step) => Complete.Contains(step);

    public bool IsStepReady(TutorialStepType step) => Ready.Contains(step);
}

/// <summary>Connections that record what the home screen asked for.</summary>
internal sealed class FakeConnections : IHomeConnections
{
    public bool CanStartBattle { get; set; }

    public List<int> Battles { get; } = [];

    public int TimeRewards { get; private set; }

    public int Subscriptions { get; private set; }

    public List<int> Exchanges { get; } = [];

    public Action? LastExchangeContinuation { get; private set; }

    public void InitializeSaveGame(Action onDone, Action onInter) => onInter();

    public void StartBattle(int stage, Action onDone, Action<string> onFail)
    {
        Battles.Add(stage);
        onDone();
    }

    public bool RealTimeReward { get; set; }

    public void ShowTimeReward(Core.TalentTimeReward talent, bool currencyPanel)
    {
        TimeRewards++;
        if (RealTimeReward)
            new HomeConnections().ShowTimeReward(talent, currencyPanel);
    }

    public void ShowSubscription(Static.ShopPack pack) => Subscriptions++;

    public void ShowSpecialOffers(ShopPackCategory category, List<Core.ShopOffer> offers)
    {
    }

    public void ShowDailyReward() => new HomeConnections().ShowDailyReward();

    public void ShowExchangeCrystals(int needCrystals, Action onBuy)
    {
        Exchanges.Add(needCrystals);
        LastExchangeContinuation = onBuy;
    }

    public List<long> GoldExchanges { get; } = [];

    public void ShowExchangeGold(long needGold, Action onBuy)
    {
        GoldExchanges.Add(needGold);
        LastExchangeContinuation = onBuy;
    }
}

/// <summary>Ads whose videos a test completes by hand.</summary>
internal sealed class FakeAds : IHomeAds
{
    public event Action<AdSource, bool>? OnVideoCompleted;

    public List<AdSource> Requested { get; } = [];

    public List<int> EnergyReports { get; } = [];

    public void ShowBanner(bool state)
    {
    }

    public void ShowRewardedVideo(AdSource source) => Requested.Add(source);

    public void BuyEnergy(int type) => EnergyReports.Add(type);

    public void Complete(AdSource source, bool shown) => OnVideoCompleted?.Invoke(source, shown);
}
