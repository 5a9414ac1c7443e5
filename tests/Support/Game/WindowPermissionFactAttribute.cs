using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>A <see cref="PermissionFactAttribute"/> test that also needs a real window: skipped without a display too.</summary>
internal sealed class WindowPermissionFactAttribute : FactAttribute
{
    public WindowPermissionFactAttribute()
    {
        Skip = new PermissionFactAttribute().Skip;
        if (Skip is null && !DisplayCheck.CanOpenWindow(out var reason))
            Skip = $"No display: {reason}.";
    }
}
