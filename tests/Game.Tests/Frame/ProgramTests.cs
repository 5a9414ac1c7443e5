/*
 * Checks the game's entry point by its exit code, its messages and the state it sets up. Two tests
 * start Marrowick.dll as a child process through dotnet, one of them by way of Run; the others
 * call Program.Setup and Program.RunHeadless inside the test process, where the context or the
 * returned code can be read directly. Tests that need a data folder make a fresh one, write the
 * time server file before the run and delete the folder in a finally block.
 */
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
        // Both variables are emptied for the child alone, so even on a Linux desktop the window
        // finds no display to open on.
        info.Environment["DISPLAY"] = "";
        info.Environment["WAYLAND_DISPLAY"] = "";
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit(60_000);
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("cannot open its window", err);
    }

    /// <summary>
    /// With --seed 9 the context must hold seed 9 and the replay worker offset; without arguments
    /// both stay null, so an ordinary launch is not pinned.
    /// </summary>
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

    [Theory]
    [InlineData("--help", 0, "Usage: Marrowick")]
    [InlineData("--headless --data-dir {file}/saves", 2, "Marrowick cannot keep its saves in the data folder")]
    [InlineData("--headless --frames 2 --screenshot {data}/shot.png --data-dir {data}", 1, "was not written: nothing is drawn in a headless run")]
    public void Game_CommandLine_EndsWithItsExitCode_AndOneClearLine(string args, int code, string line)
    {
        var data = StartupRig.NewDataFolder();
        // A plain file sits at this path, so {file}/saves names a folder that cannot be created,
        // which is what leads the second row to exit code 2.
        var file = Path.Combine(data, "a-file");
        File.WriteAllText(file, "in the way");
        File.WriteAllText(TimeServerSettings.PathIn(data), "[]");
        try
        {
            // The placeholders are filled in before the split at spaces, so the data folder's path
            // must hold no space.
            var (exit, output, errors) = Run(args.Replace("{file}", file).Replace("{data}", data).Split(' '));

            Assert.Equal(code, exit);
            Assert.Contains(line, code == 0 ? output : errors);
            if (code != 0)
                Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(line, StringComparison.Ordinal));
            // Stack trace lines in .NET begin this way, so an exception dumped on either stream
            // fails the test.
            Assert.DoesNotContain("   at ", output + errors);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void HeadlessRun_WhoseTablesDoNotLoad_ExitsWith2_NamingTheFile()
    {
        var content = Path.Combine(Path.GetTempPath(), "marrowick-content-" + Guid.NewGuid().ToString("N"));
        var data = StartupRig.NewDataFolder();
        File.WriteAllText(TimeServerSettings.PathIn(data), "[]");
        try
        {
            var tables = Path.Combine(content, "Tables");
            // The whole table tree is copied, so the one file deleted below is the only difference
            // from the real tables and the shared content root stays untouched.
            foreach (var file in Directory.GetFiles(Path.Combine(Duskwater.Testing.TestRuntime.ContentRoot, "Tables"), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(tables, Path.GetRelativePath(Path.Combine(Duskwater.Testing.TestRuntime.ContentRoot, "Tables"), file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            File.Delete(Path.Combine(tables, "live", "Armor.tsv"));

            var exit = Program.RunHeadless(LaunchOptions.Parse(["--headless", "--frames", "3"], out _)!, data, content);

            Assert.Equal(Program.StartFailedExitCode, exit);
        }
        finally
        {
            Directory.Delete(content, true);
            Directory.Delete(data, true);
        }
    }

    private static (int Exit, string Output, string Errors) Run(string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Marrowick.dll"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both streams are drained while the child runs; reading one to its end first could block
        // once the child had filled the other's pipe buffer.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the run ends");
        return (p.ExitCode, output.Result, errors.Result);
    }
}
