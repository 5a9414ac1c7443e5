using System.Diagnostics;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class ProgramTests
{
    [Fact]
    public void Game_WithoutADisplay_ExitsWithCode2AndAClearMessage()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Marrowick.dll");
        var info = new ProcessStartInfo("dotnet") { ArgumentList = { exe }, RedirectStandardError = true, RedirectStandardOutput = true };
        info.Environment["DISPLAY"] = "";
        info.Environment["WAYLAND_DISPLAY"] = "";
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit(60_000);
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("cannot open its window", err);
    }

    [Theory]
    [InlineData(new[] { "--seed", "9" }, 9, Program.ReplayWorkerFrames)]
    [InlineData(new string[0], null, null)]
    public void Setup_WithASeed_FixesEveryBattlesSeed_AndTheWorkersFrame(string[] args, int? seed, int? workerFrames)
    {
        using var t = new TestRuntime();

        Program.Setup(t.Runtime, LaunchOptions.Parse(args, out _));

        var context = GameContext.Of(t.Runtime);
        Assert.Equal(seed, context.FixedBattleSeed);
        Assert.Equal(workerFrames, context.WorkerFrameOffset);
    }
}
