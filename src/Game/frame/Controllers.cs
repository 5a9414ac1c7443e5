using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The plain controllers of the running game, created once by <see cref="App"/> after the services
/// have started and reached as <c>App.Instance.Controllers</c>: the badges, the tutorial and the
/// scheduling of local notifications, created in that order; the scheduling needs the services
/// started, since creating it cancels and schedules the reminders.
/// </summary>
public sealed class Controllers
{
    /// <param name="services">The started services.</param>
    /// <param name="player">The current profile.</param>
    /// <param name="runtime">The runtime whose frame end writes the badge changes; none writes each change at once.</param>
    public Controllers(Services services, Func<IPlayerProfile?> player, GameRuntime? runtime = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        NotificationController = runtime is null ? new NotificationController() : new NotificationController(runtime);
        TutorialController = new TutorialController(() => player() as Core.Player);
        LocalPushNotificationsController = new LocalPushNotificationsController(services.LocalPushNotificationsService, player);
    }

    /// <summary>The badge store.</summary>
    public NotificationController NotificationController { get; }

    /// <summary>The guided tutorial.</summary>
    public TutorialController TutorialController { get; }

    /// <summary>The scheduling of local notifications.</summary>
    public LocalPushNotificationsController LocalPushNotificationsController { get; }

    /// <summary>Reads the profile's state into the controllers: the tutorial first, then the badges.</summary>
    public void Initialize(Core.Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        TutorialController.Initialize(player);
        NotificationController.Initialize(player.Id);
    }
}
