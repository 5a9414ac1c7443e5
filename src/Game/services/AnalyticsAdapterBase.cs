using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// What the release and the development analytics adapters share: the game's calls turned into
/// platform events, and the counters file "analitycs" with its attempt-numbered events. The
/// counters follow the current profile: when another profile has become current since the last
/// read, its own file is read before counting. Main thread only.
/// </summary>
public abstract class AnalyticsAdapterBase<TData, TLevel> : IAnalyticsService, IDisposable
    where TData : AnalyticsCounters<TLevel>, new()
    where TLevel : class, IAnalyticsStageLevel, new()
{
    public const string CountersFileName = "analitycs";
    public const string AdNetworkLabel = "simulated_mediation";

    private readonly SubscriptionScope _subscriptions = new();
    private JsonDiskStorageService? _storage;
    private string _playerId = "";

    protected AnalyticsAdapterBase(IAnalyticsPlatform platform)
    {
        Platform = platform ?? throw new ArgumentNullException(nameof(platform));
    }

    public IAnalyticsPlatform Platform { get; }

    /// <summary>The counters in memory; written after every battle start, level end and death.</summary>
    public TData Data { get; private set; } = new();

    /// <summary>Where the interstitial cool-down from remote configuration goes; the services' ad service unless set.</summary>
    public IAdvertisementService? Advertisement { get; set; }

    public void Initialize(string playerId)
    {
        Platform.SetCustomId(playerId);
        if (UsesRemoteConfig)
            Platform.RemoteConfigsUpdated += OnRemoveConfigUpdateEvent;
        OpenCounters(playerId);
        Platform.Initialize();
        SubscribeBus(_subscriptions);
        if (UsesRemoteConfig)
            OnRemoveConfigUpdateEvent();
    }

    private string? _refusedInterstitial;

    /// <summary>The longest interstitial cool-down a remote setting may ask for, in seconds: a day.</summary>
    public const int MaxInterstitialSeconds = 86_400;

    /// <summary>
    /// Reads the remote "ads_inter_t" and gives it to the ad service as the interstitial cool-down: 0
    /// when missing, and 0 with an error line when it is not a whole number of seconds from 0 to
    /// <see cref="MaxInterstitialSeconds"/>.
    /// </summary>
    public void OnRemoveConfigUpdateEvent()
    {
        Log.Info("Remove Config Updated");
        var text = Platform.GetRemoteConfigsValueAsString("ads_inter_t");
        var seconds = 0;
        if (text is not null && (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out seconds) || seconds > MaxInterstitialSeconds))
        {
            // The start reads the settings twice (the platform's announcement and our own look): one line per value.
            if (text != _refusedInterstitial)
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture,
                    $"The remote setting ads_inter_t \"{Extensions.ToPrintable(text)}\" is not a whole number of seconds from 0 to {MaxInterstitialSeconds}; it is refused and 0 is kept."));
            }
            _refusedInterstitial = text;
            seconds = 0;
        }
        else
        {
            _refusedInterstitial = null;
        }
        (Advertisement ?? CurrentAdvertisement())?.SetInterstitialTimer(seconds);
    }

    public void SetTutorialStep(int step) => Design(Format("tutorial_step_completed_{0}", step));

    public void BuyShopPack(string pack) => Design("buy_shop_pack_" + pack);

    public void BuyCurrency(string currencyType, int amount, string itemType, string itemId) =>
        Design(Format("buy_currency_{0}_{1}_{2}_{3}", currencyType, amount, itemType, itemId));

    /// <summary>A real-money purchase as a business event in US cents, rounded to the nearest cent; nothing for a pack without a real price.</summary>
    public void RealBuy(Static.ShopPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        if (pack.RealPrice <= 0f)
            return;
        Platform.NewBusinessEvent("USD", Cents(pack.RealPrice), pack.Type.ToString(), pack.Id, "");
    }

    /// <summary>A dollar price in whole cents; the decimal form of the price keeps 4.99 at 499.</summary>
    public static int Cents(float price) => (int)Math.Round((decimal)price * 100m, MidpointRounding.AwayFromZero);

    public void FirstDeath() => Design("first_death");

    public void StartGame() => Design("start_game");

    public void CustomEvent(string eventName, float val) => Platform.NewDesignEvent(eventName, val);

    public void CustomEvent(string eventName) => Design(eventName);

    public void StartGame(string levelInfo) => Platform.NewProgressionEvent(AnalyticsProgressionStatus.Start, levelInfo);

    public void EndGame(string levelInfo, bool isWin) =>
        Platform.NewProgressionEvent(isWin ? AnalyticsProgressionStatus.Complete : AnalyticsProgressionStatus.Fail, levelInfo);

    public void Resurrection(int type) => Design("resurrection_" + (type == 0 ? "free" : type == 1 ? "ads" : "cost"));

    public void BuyEnergy(int type) => Design("buy_energy_" + (type == 0 ? "ads" : "cost"));

    public void Roulette(int type) => Design("roulette_spin_" + (type == 0 ? "free" : "ads"));

    public void Death(Static.Stage stage, int level)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Design(Format("game_death_{0}_{1}_{2}", stage.Type, stage.Number, level));
    }

    public void ExitGame(Static.Stage stage, int level, bool death)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Design(Format("game_exist_{0}_{1}_{2}_isAlive_", stage.Type, stage.Number, level) + (death ? "False" : "True"));
    }

    public void OpenChest(Static.Chest chest, ShopPackBuyType buyType, bool sale)
    {
        ArgumentNullException.ThrowIfNull(chest);
        Design(Format("chest_open_{0}_{1}_{2}", chest.Rarity, buyType, sale ? "sale" : "no_sale"));
    }

    public void AdEvent(AnalyticsAdAction action, AnalyticsAdType type, string placement, int duration) =>
        Platform.NewAdEvent(action, type, AdNetworkLabel, placement, duration);

    /// <summary>A level of a stage started: the session and day attempt events; saved.</summary>
    public void OnStartBattleScene(int stage, int level)
    {
        FollowProfile();
        foreach (var name in Data.SetStart(stage, level))
            Design(name);
        Save();
    }

    /// <summary>A level was finished: its unique end event the first time; saved.</summary>
    public void OnEndBattleScene(int stage, int level)
    {
        FollowProfile();
        if (LogsSetEnd)
            Log.Info("Set SetEnd");
        if (Data.SetEnd(stage, level) is { } name)
            Design(name);
        Save();
    }

    /// <summary>The player's unit died on a level: its death event up to the fourth death; saved.</summary>
    public void OnPlayerDead(int stage, int level)
    {
        FollowProfile();
        if (Data.SetDeath(stage, level) is { } name)
            Design(name);
        Save();
    }

    public void OnStartBattleScene(BattleSceneStartEvent e)
    {
        if (e.Controller?.Stage is { } stage)
            OnStartBattleScene(stage.Number, e.Controller.StageLevelNumber);
    }

    public void OnEndBattleScene(BattleSceneEndEvent e)
    {
        if (e.Controller?.Stage is { } stage)
            OnEndBattleScene(stage.Number, e.Controller.StageLevelNumber);
    }

    public void OnPlayerDead(BattleScenePlayerDeadEvent e)
    {
        if (e.Controller?.Stage is { } stage)
            OnPlayerDead(stage.Number, e.Controller.StageLevelNumber);
    }

    public void OnTutorialCompleted(TutorialStepType step) => Design("tutorial_completed_step_" + step);

    public void OnTutorialCompleted(TutorialStepCompleteEvent e)
    {
        if (e.Tutorial is { } step)
            OnTutorialCompleted(step.Id);
    }

    public void OnLevelUp(LevelUpEvent e)
    {
        var level = ProfileContext.Current.Player?.Level ?? 0;
        if (level > 0)
            Design(Format("level_up_{0}", level));
    }

    // A counters file that could be neither read nor kept aside is never written over.
    private bool _held;

    /// <summary>Reads the counters file; a missing one gives empty counters, a bad one is kept aside first.</summary>
    public void Load()
    {
        _held = false;
        Data = _storage?.ReadOrKeepAside<TData>(CountersFileName, "analytics counters", GameContext.Current.WallClock.UtcNow, out _held) ?? new TData();
    }

    /// <summary>Writes the whole counters file.</summary>
    public void Save()
    {
        if (_storage is null || _held)
            return;
        try
        {
            _storage.Save(CountersFileName, Data);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("The analytics counters cannot be saved: " + ex.Message);
        }
    }

    /// <summary>Releases the bus subscriptions.</summary>
    public void Dispose()
    {
        _subscriptions.Dispose();
        if (UsesRemoteConfig)
            Platform.RemoteConfigsUpdated -= OnRemoveConfigUpdateEvent;
        GC.SuppressFinalize(this);
    }

    /// <summary>Whether remote configuration is read and applied.</summary>
    protected abstract bool UsesRemoteConfig { get; }

    /// <summary>Whether the level-end handler writes its log line.</summary>
    protected abstract bool LogsSetEnd { get; }

    /// <summary>Subscribes the bus handlers in the adapter's order.</summary>
    protected abstract void SubscribeBus(SubscriptionScope scope);

    /// <summary>Runs after the day list was reset.</summary>
    protected virtual void OnDayReset()
    {
    }

    protected void Design(string name) => Platform.NewDesignEvent(name);

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static IAdvertisementService? CurrentAdvertisement() =>
        GameRuntime.Current is { } runtime ? ProfileContext.Of(runtime).Advertisement : null;

    private static long NowUnixSeconds => TimeManager.Instance?.NowUnixSeconds ?? 0;

    /// <summary>
    /// Points the counters at the player's folder and starts a session: read, day check, session
    /// emptied, written back (so the file exists, with the day reset kept, from the first start on).
    /// </summary>
    private void OpenCounters(string playerId)
    {
        _playerId = playerId ?? "";
        _storage = JsonDiskStorageService.IsProfileId(_playerId) ? new JsonDiskStorageService(_playerId) : null;
        Load();
        var now = NowUnixSeconds;
        if (Data.SetDate(now, now))
            OnDayReset();
        Data.Initialize();
        Save();
    }

    private void FollowProfile()
    {
        var current = GameRuntime.Current is { } runtime ? ProfileContext.Of(runtime).Player?.Id : null;
        if (current is not null && current != _playerId)
            OpenCounters(current);
    }
}
