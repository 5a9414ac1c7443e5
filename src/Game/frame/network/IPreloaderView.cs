namespace Duskwater.Ironvale;

/// <summary>
/// The preloader window as the network-time query sees it. The window framework puts its preloader
/// into <see cref="GameContext.Preloader"/>; a runtime without one
/// runs queries with nothing on screen.
/// </summary>
public interface IPreloaderView
{
    bool IsOpen { get; }

    /// <summary>Shows the preloader with default settings, without hints and without a close callback.</summary>
    void Show();

    /// <summary>Closes it without destroying it and without a sound.</summary>
    void Close();
}
