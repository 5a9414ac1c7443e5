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
        Assert.Equal(["before", "inside", "inside error", "after"], t.Log.Entries.Select(e => e.Message).Where(m => m is "before" or "inside" or "inside error" or "after"));
        t.Log.ExpectError("inside error");
    }
}
