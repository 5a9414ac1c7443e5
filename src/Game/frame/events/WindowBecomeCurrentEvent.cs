namespace Duskwater.Ironvale;

/// <summary>A window is on top again: shown while already open, or the window above it closed.</summary>
public readonly struct WindowBecomeCurrentEvent
{
    public readonly WindowBase Window;

    public WindowBecomeCurrentEvent(WindowBase window)
    {
        Window = window;
    }
}
