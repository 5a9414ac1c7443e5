using Duskwater.Engine;
using Xunit;

namespace Duskwater.Testing;

/// <summary>
/// A test that needs a real window. It skips itself when no display can be opened; mark it
/// with [Trait("Category", "Window")] as well so CI can run these under Xvfb.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.CanOpenWindow(out var reason))
            Skip = $"No display: {reason}.";
    }
}
