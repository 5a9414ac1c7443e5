using System.Collections;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Asks a time server for the current time over SNTP on a worker task and tells the caller whether it
/// answered. The game uses the query as its online check before it trusts the clock or offers an ad.
/// Main thread only; the exchange itself runs on the worker.
/// </summary>
public sealed class NetworkManager : Singleton<NetworkManager>
{
    /// <summary>Real seconds one query may take before it is given up.</summary>
    public const int QueryTimeOut = 10;

    public const string TimerErrorLog = "Get timer error";

    private ThreadWorker? _work;

    /// <summary>Unix seconds (UTC) returned by the last finished query; 0 when that query failed.</summary>
    public long LastUpdateTime { get; private set; }

    /// <summary>Set once the first query has finished, successfully or not; never cleared.</summary>
    public bool TimeUpdated { get; private set; }

    /// <summary>True from construction; nothing changes it.</summary>
    public bool IsInternetAvailable { get; } = true;

    /// <summary>The device clock's Unix seconds (the clock's, not the fetched network time).</summary>
    public long TimeNow => TimeManager.Instance?.NowUnixSeconds ?? 0;

    /// <summary>The worker of the latest query.</summary>
    internal ThreadWorker? Work => _work;

    /// <summary>
    /// Starts one query. <paramref name="onComplete"/> gets <see cref="TimeNow"/> when a server answered;
    /// <paramref name="onFailed"/> runs when none did, the answer was unusable or the query timed out.
    /// With <paramref name="preloader"/> the preloader is shown while the query runs, unless one is
    /// already open (which is then left open). Several queries may run at once.
    /// </summary>
    public void GetTime(Action<long>? onComplete, Action? onFailed, bool preloader)
    {
        StartRoutine(Query(onComplete, onFailed, preloader));
    }

    protected override void Start() => GetTime(null, null, false);

    private IEnumerator Query(Action<long>? onComplete, Action? onFailed, bool preloader)
    {
        var view = GameContext.Of(Runtime).Preloader;
        var wasOpen = view?.IsOpen ?? false;
        var opened = preloader && view is not null && !wasOpen;
        if (opened)
            view!.Show();

        // The worker thread reads only its own copy of the list and writes only this result.
        var servers = TimeServerSettings.Load(Runtime.App.PersistentDataPath);
        var result = new QueryResult();
        var worker = ThreadHelper.StartAsync(
            () => result.Store(FetchUnixSeconds(servers)),
            isError =>
            {
                if (isError)
                    Log.Info(TimerErrorLog);
            },
            QueryTimeOut,
            true,
            // Outside input and output: never on the main thread, replay or not.
            followsFrameOffset: false);
        _work = worker;

        // The watcher settles time-out against completion; its verdict is final once it stops watching.
        yield return new WaitWhile(() => worker.IsWork);

        var succeeded = worker.IsComplete && !worker.IsError && !worker.IsCancelled;
        TimeUpdated = true;
        LastUpdateTime = succeeded ? result.Seconds : 0;
        if (succeeded)
            onComplete?.Invoke(TimeNow);
        else
            onFailed?.Invoke();
        EventManager.Instance?.Publish(new NetworkTimeUpdatedEvent(succeeded));

        if (opened)
            view!.Close();
    }

    private static long FetchUnixSeconds(IReadOnlyList<string> servers)
    {
        var time = new NetworkTime(servers).GetDateTime();
        var seconds = new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc)).ToUnixTimeSeconds();
        if (seconds <= 0)
            throw new InvalidOperationException("Zero time");
        return seconds;
    }

    private sealed class QueryResult
    {
        private long _seconds;

        public long Seconds => Interlocked.Read(ref _seconds);

        public void Store(long seconds) => Interlocked.Exchange(ref _seconds, seconds);
    }
}
