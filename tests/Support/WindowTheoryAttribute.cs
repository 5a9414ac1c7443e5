using Duskwater.Engine;
using Xunit;

namespace Duskwater.Testing;

/// <summary>A theory that needs a real window; skips itself like <see cref="WindowFactAttribute"/> when no display can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.CanOpenWindow(out var reason))
            Skip = $"No display: {reason}.";
    }
}
