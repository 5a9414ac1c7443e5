using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Core;

/// <summary>
/// Objects switched on and off many times between two frames (pooled shots) must not grow the
/// engine's registries by a slot each time, also in runs that draw nothing.
/// </summary>
public sealed class ToggleBurstTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Ticking : Component
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    [Fact]
    public void TogglingBetweenFrames_AllocatesNothing_AndTheObjectStillRunsOnce()
    {
        var go = new GameObject("shot");
        var ticking = go.AddComponent<Ticking>();
        go.AddComponent<SpriteRenderer>();
        // Warm: the code is compiled and the registries have the room they keep from here on.
        for (var i = 0; i < 10_000; i++)
        {
            go.SetActive(false);
            go.SetActive(true);
        }
        _t.Step();
        ticking.Updates = 0;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++)
        {
            go.SetActive(false);
            go.SetActive(true);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _t.Step();

        Assert.Equal(0, allocated);
        Assert.Equal(1, ticking.Updates);
        Assert.Equal(2, _t.Runtime.ComponentCount);
    }
}
