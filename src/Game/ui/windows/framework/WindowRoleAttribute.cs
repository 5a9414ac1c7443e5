namespace Duskwater.Ironvale;

/// <summary>
/// Names the part a window class plays for the window manager. The currency panel and the
/// battle-text layer never keep a window below them from being current, the home window is the one
/// <see cref="WindowHelper.IsWindowHomeIsUpper"/> asks about, and the currency panel is the window a
/// show with <see cref="WindowManager.WindowSettings.CurrencyPanel"/> brings up. Subclasses inherit it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class WindowRoleAttribute(WindowRole role) : Attribute
{
    public WindowRole Role { get; } = role;

    private static readonly Dictionary<Type, WindowRole?> _roles = [];

    /// <summary>The role of a window class, or null for an ordinary window.</summary>
    public static WindowRole? Of(Type windowType)
    {
        lock (_roles)
        {
            if (!_roles.TryGetValue(windowType, out var role))
                _roles[windowType] = role = ((WindowRoleAttribute?)GetCustomAttribute(windowType, typeof(WindowRoleAttribute), true))?.Role;
            return role;
        }
    }

    public static bool Is(WindowBase? window, WindowRole role) => window is not null && Of(window.GetType()) == role;
}
