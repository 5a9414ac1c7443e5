using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>
/// A started debug game on its own data folder with a run in progress, the ad service and the
/// exchange replaced by fakes a test drives by hand, and helpers to show a battle window paused.
/// </summary>
internal sealed class BattleWindowRig : IDisposable
{
    public BattleWindowRig(bool debug = true)
    {
        Rig = new StartupRig(debug: debug).Started();
        // The currency panel that the resurrection shows with it.
        HomeWindowTemplates.RegisterAll(Runtime);
        // The offers a battle registers when it begins.
        BattleWindowTemplates.Register(Runtime);
        var services = BattleWindowServices.Of(Runtime);
        services.Ads = Ads;
        services.Connections = Exchange;
    }

    public StartupRig Rig { get; }

    public FakeBattleAds Ads { get; } = new();

    public FakeExchange Exchange { get; } = new();

    public Duskwater.Testing.TestRuntime T => Rig.T;

    public GameRuntime Runtime => Rig.Runtime;

    public Core.Player Player => Rig.Player;

    public WindowManager Windows => WindowManager.Instance!;

    public bool Paused => Runtime.Clock.TimeScale == 0f;

    /// <summary>A run of the first stage, stored as the current one.</summary>
    public Dto.GameData Run(params string[] abilities)
    {
        var run = new Dto.GameData("stage_0", 0, 10);
        run.SetHealth(100);
        foreach (var id in abilities)
            run.AddAbility(id);
        run.Save();
        return run;
    }

    /// <summary>
    /// The player's unit with the modules the battle windows reach (damage handler, actions, abilities);
    /// its creation still reports the movement and attack modules it does not have.
    /// </summary>
    public BattleSceneUnitPlayer PlayerUnit()
    {
        T.Log.ExpectError("Not existed module !! ");
        return new UnitBody<BattleSceneUnitPlayer>(Runtime, "player")
            .WithModule<BattleSceneUnitDamageModuleHandler>("damage")
            .WithModule<BattleSceneUnitModuleAction>("action")
            .WithModule<BattleSceneUnitModuleAbility>("ability")
            .Build();
    }

    public T Show<T>(bool pause = true, bool currencyPanel = false) where T : WindowBase =>
        Windows.Show<T>(new WindowManager.WindowSettings { Pause = pause, CurrencyPanel = currencyPanel })!;

    public void Tap(Component target)
    {
        Runtime.Ui.UpdateCanvases();
        T.Tap(target);
    }

    public static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().Center;

    public void Dispose() => Rig.Dispose();
}

/// <summary>An ad service whose videos a test finishes by hand.</summary>
internal sealed class FakeBattleAds : IAdvertisementService
{
    private int _requests;

    public event Action<AdSource, bool>? OnVideoCompleted;

    public List<AdSource> Requested { get; } = [];

    public int Listeners => OnVideoCompleted?.GetInvocationList().Length ?? 0;

    public bool IsAdsEnable { get; set; } = true;

    public bool IsCanShowInterstitial => false;

    public void Complete(AdSource source, bool shown) => OnVideoCompleted?.Invoke(source, shown);

    public void Initialize(string userId)
    {
    }

    public void ShowRewardedVideo(AdSource source, string extraField) => Requested.Add(source);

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

    public AdRequest RequestRewardedVideo(AdSource source, string extraField, Action<bool>? onCompleted) => new(++_requests, source, null);

    public AdRequest RequestInterstitialVideo(AdSource source, string extraField, Action<bool>? onCompleted) => new(++_requests, source, null);
}

/// <summary>A crystal or gold exchange that stays open until the test completes it.</summary>
internal sealed class FakeExchange : IBattleWindowConnections
{
    private Action? _onBuy;
    private bool _gold;

    public bool IsExchangeOpen => _onBuy is not null;

    public List<int> Asked { get; } = [];

    public List<long> AskedGold { get; } = [];

    /// <summary>Which exchanges opened, in order: "crystals" or "gold".</summary>
    public List<string> Opened { get; } = [];

    public void ShowExchangeCrystals(int needCrystals, Action onBuy)
    {
        Asked.Add(needCrystals);
        Opened.Add("crystals");
        _onBuy = onBuy;
        _gold = false;
    }

    public void ShowExchangeGold(long needGold, Action onBuy)
    {
        AskedGold.Add(needGold);
        Opened.Add("gold");
        _onBuy = onBuy;
        _gold = true;
    }

    /// <summary>The exchange done: the crystals (or the gold, for one crystal) are put in the wallet and the purchase runs again.</summary>
    public void Complete(Core.Player player)
    {
        var onBuy = _onBuy!;
        _onBuy = null;
        if (_gold)
        {
            player.Wallet.Remove(ProfilerWalletCurrencyType.Crystals, 1);
            player.Wallet.Add(ProfilerWalletCurrencyType.Gold, AskedGold[^1]);
        }
        else
        {
            player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, Asked[^1]);
        }
        onBuy();
    }
}
