namespace Duskwater.Ironvale;

/// <summary>A window was closed, hidden or destroyed; published by the window manager after its close steps.</summary>
public readonly struct WindowCloseEvent
{
    public readonly WindowBase Window;

    public WindowCloseEvent(WindowBase window)
    {
        Window = window;
    }
}
