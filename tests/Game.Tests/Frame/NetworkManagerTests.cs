/*
 * Drives NetworkManager's time query against local SNTP test servers, closed entries or an empty
 * list. RuntimeAsking writes the list, fixes the device clock and returns the runtime, where a
 * first query runs without being asked for. Tests that need a settled state pump until TimeUpdated
 * and only then call GetTime, so requests and error lines are counted for two queries. The
 * server's time ends up in LastUpdateTime, while callbacks receive the device clock.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class NetworkManagerTests
{
    /// <summary>
    /// Seconds since 1900, as SNTP counts them. Less the 2,208,988,800 seconds from 1900 to 1970
    /// this is Unix time 1,704,067,200, the value the tests expect in LastUpdateTime.
    /// </summary>
    private const uint NewYear2024 = 3_913_056_000;

    // The device clock is far from the server's 2024, so the two cannot be confused.
    private static readonly DateTime _deviceNow = new(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Counts Show and Close calls apart from the open state, so a test can tell a preloader that
    /// was left alone from one that was closed and opened again.
    /// </summary>
    private sealed class FakePreloader : IPreloaderView
    {
        public bool IsOpen { get; set; }

        public int Shown { get; private set; }

        public int Closed { get; private set; }

        public void Show()
        {
            Shown++;
            IsOpen = true;
        }

        public void Close()
        {
            Closed++;
            IsOpen = false;
        }
    }

    /// <summary>A runtime whose time-server list is written before the manager exists.</summary>
    private static TestRuntime RuntimeAsking(params string[] servers)
    {
        var t = new TestRuntime();
        File.WriteAllText(TimeServerSettings.PathIn(t.DataPath), Newtonsoft.Json.JsonConvert.SerializeObject(servers));
        GameContext.Of(t.Runtime).WallClock = new WallClock(() => _deviceNow);
        TimeManager.Instance!.Touch();
        return t;
    }

    [Fact]
    public void GetTime_WithAnAnsweringServer_StoresItsTime_AndReportsTheDeviceClock()
    {
        using var server = new SntpTestServer(SntpTestServer.ReplyWith(NewYear2024, 0));
        using var t = RuntimeAsking(server.Entry);
        var manager = NetworkManager.Instance!;
        t.PumpWorkers(() => manager.TimeUpdated, "the start query");
        Assert.Equal(1_704_067_200, manager.LastUpdateTime);

        long? completed = null;
        var failed = 0;
        manager.GetTime(s => completed = s, () => failed++, false);
        t.PumpWorkers(() => completed is not null, "the second query");

        Assert.Equal(new DateTimeOffset(_deviceNow).ToUnixTimeSeconds(), completed);
        Assert.Equal(manager.TimeNow, completed);
        Assert.Equal(0, failed);
        Assert.Equal(1_704_067_200, manager.LastUpdateTime);
        // One request from the start query and one from GetTime.
        Assert.Equal(2, server.Requests.Count);
        Assert.False(t.Log.Contains(NetworkManager.TimerErrorLog));
        Assert.True(manager.IsInternetAvailable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GetTime_WithNoServerOrAShortReply_LogsTheError_AndFails(bool shortReply)
    {
        // Twenty bytes end well before the transmit timestamp at byte 40, so the server answers
        // but gives no time.
        using var server = new SntpTestServer(SntpTestServer.ReplyWith(NewYear2024, 0)[..20]);
        var entries = shortReply ? [server.Entry] : Enumerable.Range(0, 3).Select(_ => SntpTestServer.ClosedEntry()).ToArray();
        using var t = RuntimeAsking(entries);
        var manager = NetworkManager.Instance!;
        t.PumpWorkers(() => manager.TimeUpdated, "the start query");
        var started = t.Runtime.Clock.RealtimeSinceStartup;

        var failed = 0;
        var completed = 0;
        manager.GetTime(_ => completed++, () => failed++, false);
        t.PumpWorkers(() => failed > 0, "the query to fail");

        Assert.Equal(0, completed);
        Assert.Equal(0, manager.LastUpdateTime);
        // The failure has to arrive within the limit, which shows that the query itself failed and
        // was not ended by the time-out. The time-out path logs no error line.
        Assert.InRange(t.Runtime.Clock.RealtimeSinceStartup - started, 0, NetworkManager.QueryTimeOut);
        // The start query fails in the same way, hence two lines.
        Assert.Equal(2, t.Log.Infos.Count(l => l == NetworkManager.TimerErrorLog));
        if (shortReply)
            Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public void GetTime_ThatOutlastsTheLimit_FailsWithoutTheErrorLine_AndDropsTheLateResult()
    {
        using var silent = new SntpTestServer(null);
        using var t = RuntimeAsking(silent.Entry);
        var manager = NetworkManager.Instance!;
        var failed = 0;
        manager.GetTime(null, () => failed++, false);
        // Taken while the query is still running, so that its flags can be read after the manager
        // has given up on it.
        var worker = manager.Work!;

        // Engine real time runs far ahead of the blocked receive.
        t.Host.FrameSeconds = 0.5f;
        // 19 steps of 0.5 s make 9.5 s and the next two make 10.5 s, so the limit must fall
        // between them.
        t.Step(19);
        Assert.Equal(0, failed);
        t.Step(2);

        Assert.Equal(1, failed);
        Assert.True(manager.TimeUpdated);
        Assert.Equal(0, manager.LastUpdateTime);
        Assert.True(worker.IsCancelled);
        Assert.True(worker.IsError);
        Assert.False(t.Log.Contains(NetworkManager.TimerErrorLog));
    }

    [Fact]
    public void Start_RunsOneQueryWithoutCallbacks_AndAnEmptyListFailsIt()
    {
        using var t = RuntimeAsking();
        var manager = NetworkManager.Instance!;
        Assert.False(manager.TimeUpdated);

        t.PumpWorkers(() => manager.TimeUpdated, "the start query");

        Assert.NotNull(manager.Work);
        Assert.Equal(0, manager.LastUpdateTime);
        // An empty list counts as a failed query and logs the same line as servers that do not
        // answer.
        Assert.Single(t.Log.Infos, l => l == NetworkManager.TimerErrorLog);
    }

    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 0)]
    public void GetTime_ShowsThePreloaderOnlyWhenAskedAndNoneIsOpen_AndClosesOnlyItsOwn(bool alreadyOpen, bool ask, int shows)
    {
        using var t = RuntimeAsking();
        var preloader = new FakePreloader { IsOpen = alreadyOpen };
        GameContext.Of(t.Runtime).Preloader = preloader;
        var manager = NetworkManager.Instance!;
        t.PumpWorkers(() => manager.TimeUpdated, "the start query");

        var seenOpen = false;
        var failed = false;
        manager.GetTime(null, () =>
        {
            // Recorded inside the callback: a preloader that GetTime opened is still open when the
            // failure is reported, and is closed only afterwards.
            seenOpen = preloader.IsOpen;
            failed = true;
        }, ask);
        // Checked before any pumping, so GetTime must open the preloader before it returns.
        Assert.Equal(alreadyOpen || ask, preloader.IsOpen);
        t.PumpWorkers(() => failed, "the query to fail");

        Assert.Equal(shows, preloader.Shown);
        // With a preloader that was already open both counts stay 0: the query must not close what
        // it did not open.
        Assert.Equal(shows, preloader.Closed);
        Assert.Equal(alreadyOpen || ask, seenOpen);
        Assert.Equal(alreadyOpen, preloader.IsOpen);
    }
}
