using System.Text.Json;
using Duskwater.Ironvale.Tests.Frame;
using Duskwater.Ironvale.Tests.Home.Screen;

namespace Duskwater.Ironvale.Tests.Home.Shop;

/// <summary>
/// The game started at its home window with the shop page built, the store's simulation and an ad
/// service whose videos the test answers by hand. The network time can be switched on.
/// </summary>
internal sealed class ShopRig : IDisposable
{
    private SntpTestServer? _time;

    public ShopRig(FakeTutorial? tutorial = null)
    {
        Home = new HomeRig(tutorial);
        Ads = new QueuedAds();
        ProfileContext.Of(Runtime).Advertisement = Ads;
        Opened = [];
        Runtime.App.UrlLauncher = new Recorder(Opened);
        ShowPage();
    }

    public HomeRig Home { get; }

    public QueuedAds Ads { get; }

    public List<Uri> Opened { get; }

    public Duskwater.Testing.TestRuntime T => Home.T;

    public Duskwater.Engine.GameRuntime Runtime => Home.Runtime;

    public Core.Player Player => Home.Player;

    public WindowManager Windows => Home.Windows;

    public WindowHomeShop Page => Home.Home.Shop;

    public SimulatedStore Store => InAppPurchaseManager.Instance!.GetComponent<SimulatedStore>()!;

    public long Crystals => Player.Wallet.Get(ProfilerWalletCurrencyType.Crystals);

    public long Gold => Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);

    /// <summary>Waits for the simulated store to list its products.</summary>
    public void StoreReady() =>
        T.RunUntil(() => InAppPurchaseManager.Instance is { IsInitialized: true }, "the store's products", 600);

    /// <summary>Pages the home screen over to the shop and lets it settle there.</summary>
    public void ShowPage()
    {
        Home.Home.Scroll.ScrollTo(0, true);
        Home.Settle();
        T.Step(2);
    }

    /// <summary>Brings the shop's section holding <paramref name="target"/> to the top of the view, as a swipe would, and taps it.</summary>
    public void TapOnPage(Duskwater.Engine.Component target)
    {
        var content = Page.ItemsScroll.Content!.Transform;
        var section = target.Transform;
        while (section.Parent != content)
            section = section.Parent!;
        Page.ScrollTo(section.GetSiblingIndex(), true);
        T.Step();
        T.Tap(target);
    }

    /// <summary>One second on the calendar clock and the game's, so the one-second tick comes.</summary>
    public void Tick(long seconds = 1)
    {
        Home.Rig.Now += seconds;
        T.Advance(1.1);
    }

    /// <summary>Runs the page's refresh as the home window does.</summary>
    public void Refresh() => Page.Initialize(Home.Home.Scroll);

    public void SetCrystals(long amount)
    {
        Player.Wallet.Remove(ProfilerWalletCurrencyType.Crystals, Crystals);
        Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, amount);
    }

    /// <summary>A local time server answers from now on, so network-time checks succeed.</summary>
    public void Online()
    {
        _time ??= new SntpTestServer(SntpTestServer.ReplyWith(3_913_056_000, 0));
        File.WriteAllText(TimeServerSettings.PathIn(T.DataPath), JsonSerializer.Serialize(new[] { _time.Entry }));
    }

    /// <summary>Steps, letting the worker threads answer, until the condition holds (see <see cref="Duskwater.Testing.TestRuntime.PumpWorkers"/>).</summary>
    public void Pump(Func<bool> condition, string what) => T.PumpWorkers(condition, what);

    /// <summary>Closes the reward popups a grant leaves open.</summary>
    public void CloseRewards()
    {
        for (var i = 0; i < 4 && Windows.Get<WindowShopReward>() is { } reward; i++)
        {
            Windows.Close(reward, false, false);
            T.Step();
        }
    }

    public void Dispose()
    {
        Home.Dispose();
        _time?.Dispose();
    }

    private sealed class Recorder(List<Uri> opened) : Duskwater.Engine.IUrlLauncher
    {
        public void Launch(Uri uri) => opened.Add(uri);
    }
}

/// <summary>
/// An ad service whose rewarded requests wait for the test's answer. As the real one, a new request
/// cancels the one still waiting (answered not shown), and every answer also goes to <see cref="OnVideoCompleted"/>.
/// </summary>
internal sealed class QueuedAds : IAdvertisementService
{
    private int _ids;

    public List<AdRequest> Requests { get; } = [];

    public AdRequest? Waiting => Requests.LastOrDefault(r => !r.IsCompleted);

    public bool IsAdsEnable { get; set; } = true;

    public bool IsCanShowInterstitial => false;

    public event Action<AdSource, bool>? OnVideoCompleted;

    public void Initialize(string userId)
    {
    }

    public void ShowRewardedVideo(AdSource source, string extraField) => RequestRewardedVideo(source, extraField, null);

    public void ShowInterstitialVideo(AdSource source, string extraField)
    {
    }

    public void ShowBanner(bool state)
    {
    }

    public void EnableAds(bool state) => IsAdsEnable = state;

    public void SetInterstitialTimer(int seconds)
    {
    }

    public AdRequest RequestRewardedVideo(AdSource source, string extraField, Action<bool>? onCompleted)
    {
        if (Waiting is { } older)
            Answer(older, false);
        var request = new AdRequest(++_ids, source, onCompleted);
        Requests.Add(request);
        return request;
    }

    public AdRequest RequestInterstitialVideo(AdSource source, string extraField, Action<bool>? onCompleted) =>
        RequestRewardedVideo(source, extraField, onCompleted);

    /// <summary>Answers the request still waiting.</summary>
    public void Answer(bool shown) => Answer(Waiting ?? throw new InvalidOperationException("No video is waiting."), shown);

    private void Answer(AdRequest request, bool shown)
    {
        if (request.Complete(shown))
            OnVideoCompleted?.Invoke(request.Source, shown);
    }
}
