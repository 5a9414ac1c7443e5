using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The local reminders over the phone's notification service, on one channel registered with a new
/// random id at every start. Times are the device's local time. Main thread only.
/// </summary>
public sealed class LocalPushNotificationServiceAdapter : ILocalPushNotificationService
{
    public const string ChannelName = "Marrowick";
    public const string ChannelDescription = "None";
    public const string SmallIcon = "icon_small";

    private readonly ILocalNotificationPlatform _platform;
    private readonly Func<DateTime> _localNow;
    private readonly RandomSource _random;
    private string _channelId = "0";

    /// <param name="platform">The notification service the reminders go to.</param>
    /// <param name="localNow">The device's local time; the runtime's wall clock in local time unless given.</param>
    /// <param name="random">Draws the channel id; a new source unless given.</param>
    public LocalPushNotificationServiceAdapter(ILocalNotificationPlatform platform, Func<DateTime>? localNow = null, RandomSource? random = null)
    {
        _platform = platform ?? throw new ArgumentNullException(nameof(platform));
        _localNow = localNow ?? LocalNowOfCurrentRuntime;
        _random = random ?? new RandomSource();
    }

    public string ChannelId => _channelId;

    /// <summary>The local time of the current runtime's wall clock.</summary>
    public static DateTime LocalNowOfCurrentRuntime() =>
        (GameRuntime.Current is { } runtime ? WallClock.Of(runtime) : WallClock.System).UtcNow.ToLocalTime();

    public void Initialize()
    {
        _channelId = _random.Range(0, 99_999).ToString(CultureInfo.InvariantCulture);
        _platform.RegisterChannel(_channelId, ChannelName, ChannelDescription, NotificationImportance.High);
    }

    public string Push(string title, string text, DateTime time)
    {
        if (_localNow() > time)
            return "-1";
        var id = _platform.SendNotification(new LocalNotification(title, text, time, SmallIcon), _channelId);
        return id.ToString(CultureInfo.InvariantCulture);
    }

    public string Push(string title, string text, TimeSpan delay)
    {
        if (delay < TimeSpan.Zero)
            return "-1";
        var id = _platform.SendNotification(new LocalNotification(title, text, _localNow() + delay, SmallIcon), _channelId);
        return id.ToString(CultureInfo.InvariantCulture);
    }

    public void Cancel(string notId)
    {
        if (int.TryParse(notId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            _platform.CancelNotification(id);
    }

    public void CancelAll() => _platform.CancelAllNotifications();
}
