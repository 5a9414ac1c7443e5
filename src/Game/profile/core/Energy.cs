namespace Duskwater.Ironvale.Core;

/// <summary>
/// The player's energy: a thin wrapper over the "energy" counter of the profile's timer. It refreshes
/// the counter once per second of game time and publishes <see cref="EnergyChangeEvent"/> on every
/// change of the value. It keeps no state of its own in the save. Main thread only.
/// </summary>
public sealed class Energy
{
    public const string EnergyCounterId = "energy";
    public const string EnergyAdsCounterId = "energy_ads";
    public const int EnergyPeriod = 540;
    public const int EnergyMax = 20;
    public const int EnergyAdsMax = 5;

    private int _lastValue;
    private Static.Settings _settings;
    private Buffs? _buffs;
    private readonly SubscriptionScope _subscriptions = new();

    public Energy(Static.Settings settings)
    {
        _settings = settings;
    }

    /// <summary>The saved record holds nothing; energy lives in the timer's counters.</summary>
    public Energy(Dto.Energy? record, Static.Settings settings)
        : this(settings)
    {
    }

    /// <summary>The bound "energy" counter; null before <see cref="Initialize"/>.</summary>
    public TimeCounter? Counter { get; private set; }

    /// <summary>The bound "energy_ads" counter, which refills only once the network time is known; null before <see cref="Initialize"/>.</summary>
    public TimeCounter? AdsCounter { get; private set; }

    /// <summary>
    /// Creates the "energy" and "energy_ads" counters in the profile's <paramref name="timer"/> when they
    /// are missing, binds <see cref="Counter"/> and <see cref="AdsCounter"/> and starts the per-second
    /// refresh. The profile's <paramref name="buffs"/> are asked about unlimited energy when energy is
    /// spent. A network-gated counter needs the network time, so the query is made when none was.
    /// </summary>
    public void Initialize(Static.Settings settings, Timer timer, Buffs buffs)
    {
        ArgumentNullException.ThrowIfNull(timer);
        ArgumentNullException.ThrowIfNull(buffs);
        _settings = settings;
        _buffs = buffs;
        if (!timer.IsTimerExist(EnergyCounterId))
            timer.AddTimer(EnergyCounterId, EnergyPeriod, EnergyMax, EnergyMax, true, true);
        if (!timer.IsTimerExist(EnergyAdsCounterId))
            timer.AddTimer(EnergyAdsCounterId, EnergyPeriod, EnergyAdsMax, EnergyAdsMax, false, false);
        Counter = timer.GetTimer(EnergyCounterId);
        AdsCounter = timer.GetTimer(EnergyAdsCounterId);
        Subscribe();
        // The network manager queries once when it starts; a new profile's start would never make it.
        if (AdsCounter is { Offline: false } && NetworkManager.Instance is { TimeUpdated: false } network)
            network.Touch();
    }

    /// <summary>Registers the per-second refresh once, however often it is called.</summary>
    public void Subscribe()
    {
        _subscriptions.Clear();
        _subscriptions.Subscribe<SecondsTickEvent>(OnTimeTick);
        _subscriptions.Subscribe<NetworkTimeUpdatedEvent>(_ => CheckAds());
    }

    /// <summary>Stops the per-second refresh; the profile does it when it is replaced.</summary>
    public void Release() => _subscriptions.Clear();

    public void AddEnergy(int amount, bool fromTimer)
    {
        var counter = Bound();
        counter.Add(amount, fromTimer);
        Publish(counter.Current);
    }

    /// <summary>
    /// Spends energy. With the unlimited-energy buff active nothing is charged and nothing published.
    /// Otherwise the result of the counter's take is returned, and the value is published either way.
    /// </summary>
    public bool RemoveEnergy(int amount)
    {
        var counter = Bound();
        if (_buffs is not null && _buffs.IsBuffExist(Buffs.UnlimitedEnergy))
            return true;
        var ok = counter.Extract(amount);
        Publish(counter.Current);
        return ok;
    }

    public void SetMax(int amount)
    {
        var counter = Bound();
        counter.SetMax(amount);
        Publish(counter.Current);
    }

    /// <summary>
    /// Credits the ads counter's periods once the network time is known; checked before that, it would
    /// start a query every second.
    /// </summary>
    private void CheckAds()
    {
        if (AdsCounter is { } ads && NetworkManager.Instance is { TimeUpdated: true })
            ads.Check();
    }

    private void OnTimeTick(SecondsTickEvent tick)
    {
        CheckAds();
        var counter = Counter;
        if (counter is null)
            return;
        counter.Check();
        if (counter.Current == _lastValue)
            return;
        // Only this refresh moves the last value, so a change made elsewhere is published here once more.
        _lastValue = counter.Current;
        Publish(_lastValue);
    }

    private static void Publish(int value) => EventManager.Instance?.Publish(new EnergyChangeEvent(value));

    private TimeCounter Bound() =>
        Counter ?? throw new InvalidOperationException("Energy is used before it was initialised with the profile's timer.");
}
