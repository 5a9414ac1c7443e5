namespace Duskwater.Ironvale;

/// <summary>A window was shown: created, re-opened after being hidden.</summary>
public readonly struct WindowOpenEvent
{
    public readonly WindowBase Window;

    public WindowOpenEvent(WindowBase window)
    {
        Window = window;
    }
}
