/*
 * Checks that the attribution adapter connects its platform once at the start and again whenever
 * the application resumes.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Services;

public class AttributionTests
{
    [Fact]
    public void Attribution_ConnectsWhenItStarts_AndEachTimeTheGameComesBack()
    {
        using var t = new TestRuntime();
        var platform = new LoggingAttributionPlatform();
        // Platform is assigned before the first step, because that step starts the component and
        // makes it connect.
        new GameObject(t.Runtime, AttributionServiceAdapter.ObjectName).AddComponent<AttributionServiceAdapter>().Platform = platform;
        t.Step();
        Assert.Equal(1, platform.Connects);

        t.Runtime.SetApplicationPaused(true);
        Assert.Equal(1, platform.Connects);
        t.Runtime.SetApplicationPaused(false);
        Assert.Equal(2, platform.Connects);
    }
}
