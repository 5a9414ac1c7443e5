namespace Duskwater.Ironvale;

/// <summary>The preloader as the network-time query sees it: shown without hints or a close button, closed without a sound.</summary>
internal sealed class WindowPreloaderView(WindowManager manager) : IPreloaderView
{
    public bool IsOpen => manager.IsOpen<WindowPreloader>();

    public void Show() => manager.Show<WindowPreloader>()?.Initialize(false, null);

    public void Close() => manager.Close<WindowPreloader>(false, false);
}
