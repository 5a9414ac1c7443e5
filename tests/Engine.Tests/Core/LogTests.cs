/*
 * Checks how the static Log shares its lines between the current runtime's sink and listeners
 * added for a scope. Listen adds a sink until its result is disposed, and IsListening answers for
 * the runtime's sink and the listeners together.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void Listen_HearsTheLinesOfItsScope_WhileTheyStillReachTheRuntimesSink()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        var heard = new TestLogSink();

        Log.Info("before");
        using (Log.Listen(heard))
        {
            Log.Info("inside");
            Log.Error("inside error");
        }
        Log.Info("after");

        Assert.Equal(["inside", "inside error"], heard.Entries.Select(e => e.Message));
        // Filtered to this test's own messages, so other lines in the runtime's log cannot upset
        // the comparison.
        Assert.Equal(["before", "inside", "inside error", "after"], t.Log.Entries.Select(e => e.Message).Where(m => m is "before" or "inside" or "inside error" or "after"));
        t.Log.ExpectError("inside error");
    }

    // Lines whose text costs something are built only when a sink keeps their level.
    [Fact]
    public void IsListening_FollowsTheLevelsTheSinksKeep_ListenersIncluded()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogSink = new ErrorsOnly(), InMemoryPreferences = true });
        host.Runtime.MakeCurrent();

        Assert.False(Log.IsListening(LogLevel.Info));
        Assert.True(Log.IsListening(LogLevel.Error));
        // The runtime's sink keeps errors only, so Info is heard solely through this listener and
        // goes unheard again once it is disposed.
        using (Log.Listen(new TestLogSink()))
            Assert.True(Log.IsListening(LogLevel.Info));
        Assert.False(Log.IsListening(LogLevel.Info));
    }

    private sealed class ErrorsOnly : ILogSink
    {
        public bool Accepts(LogLevel level) => level == LogLevel.Error;

        public void Write(LogEntry entry)
        {
        }
    }
}
