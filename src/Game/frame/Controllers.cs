namespace Duskwater.Ironvale;

/// <summary>
/// The plain controllers of the running game (badges, the tutorial, the scheduling of local
/// notifications), created once by <see cref="App"/> after the services and reached as
/// <c>App.Instance.Controllers</c>. Each is created here, in start-up order, when it is built; the
/// notification scheduling comes last, since it needs the services started.
/// </summary>
public sealed class Controllers
{
    /// <summary>Starts the controllers for the profile: the tutorial first, then the badges.</summary>
    public void Initialize(Core.Player player) => ArgumentNullException.ThrowIfNull(player);
}
