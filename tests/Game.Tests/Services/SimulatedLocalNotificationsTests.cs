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
        GameContext.Of(_t.Runtime).WallClock = new WallClock(() => _utcNow);
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    private string FilePath => Path.Combine(_t.DataPath, SimulatedLocalNotifications.FileName);

    private SimulatedLocalNotifications Make() => new GameObject(_t.Runtime, "Notifications").AddComponent<SimulatedLocalNotifications>();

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
        Assert.Equal(b + 1, second.SendNotification(At(_utcNow.AddHours(3), "c"), "6"));
        second.CancelAllNotifications();
        Assert.Empty(Make().Schedule);
    }

    [Fact]
    public void DueReminder_WhileTheGameRuns_IsShownAsAToastWithALogLine_AndForgotten()
    {
        var notifications = Make();
        notifications.SendNotification(At(_utcNow.AddMinutes(1), "Energy restored"), "1");
        _t.Advance(1.5, realTime: true);
        Assert.Null(notifications.Toast);

        _utcNow = _utcNow.AddMinutes(2);
        _t.Advance(1.5, realTime: true);

        Assert.Equal("Energy restored", notifications.Toast!.Title.Text);
        Assert.Contains("Notification shown: Energy restored - Energy restored text", _t.Log.Infos);
        Assert.Empty(notifications.Schedule);
        _t.Advance(NotificationToast.ShowSeconds + 0.5, realTime: true);
        Assert.Null(notifications.Toast);
    }

    [Fact]
    public void ScheduleFile_ThatCannotBeRead_IsReportedAndStartsEmpty()
    {
        File.WriteAllText(FilePath, "{ broken");
        _t.Log.ExpectError("notification schedule");
        Assert.Empty(Make().Schedule);
    }
}
