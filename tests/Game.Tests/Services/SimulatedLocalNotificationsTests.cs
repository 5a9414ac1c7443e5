/*
 * Checks the simulated local notifications: a component that keeps its schedule in a file and
 * shows a due reminder as a toast while the game runs. Making a second component on the same
 * runtime plays the part of a restart, as it loads what the first one wrote. Two times are in
 * play: Advance moves the game's frames, while the wall clock that decides what is due moves only
 * when a test sets _utcNow. The schedule can also be read ahead of the component, and the last
 * tests check that this gives the same result and never a stale one.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.Services;

public sealed class SimulatedLocalNotificationsTests : IDisposable
{
    private readonly TestRuntime _t = new(filePreferences: true);
    private DateTime _utcNow = new(2026, 12, 18, 12, 0, 0, DateTimeKind.Utc);

    public SimulatedLocalNotificationsTests()
    {
        // The clock reads the field on each call, so a later change of _utcNow takes effect at
        // once. It is set before any component is made.
        GameContext.Of(_t.Runtime).WallClock = new WallClock(() => _utcNow);
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    private string FilePath => Path.Combine(_t.DataPath, SimulatedLocalNotifications.FileName);

    private SimulatedLocalNotifications Make() => new GameObject(_t.Runtime, "Notifications").AddComponent<SimulatedLocalNotifications>();

    /// <summary>
    /// Takes UTC for easy arithmetic, but the notification gets local time; the component has to
    /// convert it back for its file.
    /// </summary>
    private static LocalNotification At(DateTime utc, string title) => new(title, title + " text", utc.ToLocalTime(), "icon_small");

    [Fact]
    public void Schedule_IsKeptInItsFile_WithIdsThatGoOnIncreasingAfterARestart()
    {
        var first = Make();
        var a = first.SendNotification(At(_utcNow.AddHours(1), "a"), "5");
        var b = first.SendNotification(At(_utcNow.AddHours(2), "b"), "5");
        first.CancelNotification(a);
        Assert.Equal([b], JObject.Parse(File.ReadAllText(FilePath))["Notifications"]!.Select(n => (int)n["Id"]!));

        var second = Make();
        Assert.Equal(["b"], second.Schedule.Select(n => n.Title));
        // Id a was cancelled and b is the last one given, so c gets b + 1. The numbering goes on
        // from the file and does not start again at 1.
        Assert.Equal(b + 1, second.SendNotification(At(_utcNow.AddHours(3), "c"), "6"));
        second.CancelAllNotifications();
        Assert.Empty(Make().Schedule);
    }

    [Fact]
    public void DueReminder_WhileTheGameRuns_IsShownAsAToastWithALogLine_AndForgotten()
    {
        var notifications = Make();
        notifications.SendNotification(At(_utcNow.AddMinutes(1), "Energy restored"), "1");
        // Frames run for 1.5 seconds, but the wall clock stands still, so the reminder a minute
        // ahead is not due.
        _t.Advance(1.5, realTime: true);
        Assert.Null(notifications.Toast);

        // Two minutes on, the reminder is one minute overdue; the next 1.5 seconds of frames let
        // the component notice it.
        _utcNow = _utcNow.AddMinutes(2);
        _t.Advance(1.5, realTime: true);

        Assert.Equal("Energy restored", notifications.Toast!.Title.Text);
        Assert.Contains("Notification shown: Energy restored - Energy restored text", _t.Log.Infos);
        Assert.Empty(notifications.Schedule);
        _t.Advance(NotificationToast.ShowSeconds + 0.5, realTime: true);
        Assert.Null(notifications.Toast);
    }

    // One reminder far ahead, as the file keeps it.
    private const string OneReminder = "{ \"LastId\": 4, \"Notifications\": [ { \"Id\": 4, \"Channel\": \"1\", \"Title\": \"later\", \"FireTimeUtc\": \"2027-01-01T00:00:00Z\" } ] }";

    [Theory]
    [InlineData(null, false)]
    [InlineData(null, true)]
    [InlineData(OneReminder, false)]
    [InlineData(OneReminder, true)]
    [InlineData("null", false)]
    [InlineData("null", true)]
    [InlineData("{ broken", false)]
    [InlineData("{ broken", true)]
    public void ScheduleFile_ReadAheadOrHere_LoadsTheSame_AndOneThatCannotBeReadIsReportedAndStartsEmpty(string? text, bool ahead)
    {
        if (text is not null)
            File.WriteAllText(FilePath, text);
        // Only the broken text is an error. A missing file and the JSON text null both count as an
        // empty schedule without a log line.
        if (text == "{ broken")
            _t.Log.ExpectError("notification schedule");
        if (ahead)
        {
            var read = SimulatedLocalNotifications.StartReadAhead(GameContext.Of(_t.Runtime).ReadAheads, _t.DataPath);
            // Waits for the background read to finish, so that Make surely meets a completed
            // result.
            Assert.True(SpinWait.SpinUntil(() => read.IsCompleted, TimeSpan.FromSeconds(10)), "the read ahead finishes");
        }

        var notifications = Make();

        Assert.Equal(text == OneReminder ? ["later"] : [], notifications.Schedule.Select(n => n.Title));
        // The stored LastId of 4 makes the next id 5; with no usable file the numbering starts at
        // 1.
        Assert.Equal(text == OneReminder ? 5 : 1, notifications.SendNotification(At(_utcNow.AddHours(1), "next"), "1"));
    }

    [Fact]
    public void ScheduleReadAhead_IsDropped_WhenTheScheduleIsWrittenBeforeItsFirstLook()
    {
        var first = Make();
        var read = SimulatedLocalNotifications.StartReadAhead(GameContext.Of(_t.Runtime).ReadAheads, _t.DataPath);
        Assert.True(SpinWait.SpinUntil(() => read.IsCompleted, TimeSpan.FromSeconds(10)), "the read ahead finishes");

        // This write comes after the read ahead took in the old state. If that result were still
        // used, the next component would start without "written".
        first.SendNotification(At(_utcNow.AddHours(1), "written"), "1");

        Assert.Equal(["written"], Make().Schedule.Select(n => n.Title));
    }
}
