namespace Duskwater.Ironvale;

/// <summary>
/// The plain controllers of the running game, created once by <see cref="App"/> after the services
/// have started and reached as <c>App.Instance.Controllers</c>: the badges, the tutorial and the
/// scheduling of local notifications. None of them is in the game yet; each is created here when it
/// is built (badges, then tutorial, then the notification scheduling, which needs the services
/// started), and started for the profile by an <c>Initialize</c> that the start-up then calls.
/// </summary>
public sealed class Controllers
{
}
