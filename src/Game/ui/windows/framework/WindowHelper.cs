namespace Duskwater.Ironvale;

/// <summary>Stacking questions about the home screen.</summary>
public static class WindowHelper
{
    /// <summary>
    /// True when the home window is open and nothing lies above it but the tutorial assistants and the
    /// currency panel; the shop asks it before popping up an offer.
    /// </summary>
    public static bool IsWindowHomeIsUpper()
    {
        var manager = WindowManager.Instance;
        var home = manager?.Windows.FirstOrDefault(w => WindowRoleAttribute.Is(w, WindowRole.Home) && w.IsAliveAndOpen());
        if (manager is null || home is null)
            return false;
        var order = home.Canvas.SortingOrder;
        if (order == WindowManager.SortingOrder)
            return true;
        return manager.GetAllWindowsWithLayerMore(order)
            .All(w => WindowRoleAttribute.Is(w, WindowRole.TutorialAssistant) || WindowRoleAttribute.Is(w, WindowRole.CurrencyPanel));
    }

    private static bool IsAliveAndOpen(this WindowBase window) => Duskwater.Engine.EngineObject.IsAlive(window) && window.GameObject.ActiveSelf;
}
