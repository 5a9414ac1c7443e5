namespace Duskwater.Ironvale;

/// <summary>
/// The plain controllers of the running game, created once by <see cref="App"/> after the services
/// have started and reached as <c>App.Instance.Controllers</c>: the badges, the tutorial and the
/// scheduling of local notifications. The badges and the tutorial join here, in that order before
/// the notification scheduling, when they are built; the scheduling needs the services started,
/// since creating it cancels and schedules the reminders.
/// </summary>
public sealed class Controllers
{
    /// <param name="services">The started services.</param>
    /// <param name="player">The current profile.</param>
    public Controllers(Services services, Func<IPlayerProfile?> player)
    {
        ArgumentNullException.ThrowIfNull(services);
        LocalPushNotificationsController = new LocalPushNotificationsController(services.LocalPushNotificationsService, player);
    }

    /// <summary>The scheduling of local notifications.</summary>
    public LocalPushNotificationsController LocalPushNotificationsController { get; }
}
