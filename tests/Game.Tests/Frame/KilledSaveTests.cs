using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

/// <summary>The game killed at random moments of its start, when it writes every stored file.</summary>
public sealed class KilledSaveTests : IDisposable
{
    private const int Kills = 8;

    private readonly string _data = StartupRig.NewDataFolder();

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void GameKilledWhileSaving_LeavesNoTornFile_AndTheNextStartKeepsTheProfile()
    {
        File.WriteAllText(TimeServerSettings.PathIn(_data), "[]");
        var clock = Stopwatch.StartNew();
        Assert.Equal(0, Run(killAfterMs: null));
        // The start writes the preferences, the profile and the shop's files; how long it takes depends on
        // the machine, so the kills are drawn across this machine's whole first run, into runs that cannot
        // end before them (headless frames cost microseconds: even a million pass within about a second).
        var startMs = Math.Max(100, (int)clock.ElapsedMilliseconds);
        var id = Assert.Single(Directory.GetDirectories(_data).Select(Path.GetFileName));
        var random = new Random(18);
        var killed = 0;

        for (var i = 0; i < Kills; i++)
        {
            if (Run(killAfterMs: random.Next(startMs / 10, startMs)) != 0)
                killed++;

            foreach (var file in Directory.GetFiles(_data, "*.mwk", SearchOption.AllDirectories))
                _ = JToken.Parse(StartupRig.ReadDataFile(file));
            _ = JObject.Parse(File.ReadAllText(Path.Combine(_data, "preferences.json")));
        }

        Assert.Equal(Kills, killed);
        using var rig = new StartupRig(_data).Started();
        Assert.Equal(id, rig.Player.Id);
        Assert.DoesNotContain(Directory.GetFiles(_data, "*", SearchOption.AllDirectories), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>A headless run of the built game of 600 frames; with a delay, a run of as many frames as can be asked, killed outright after it.</summary>
    private int Run(int? killAfterMs)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Marrowick.dll"), "--headless", "--frames", killAfterMs is null ? "600" : int.MaxValue.ToString(CultureInfo.InvariantCulture), "--data-dir", _data },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (killAfterMs is { } delay && !process.WaitForExit(delay))
            process.Kill();
        Assert.True(process.WaitForExit(120_000), "the run ends");
        _ = output.Result + errors.Result;
        return process.ExitCode;
    }
}
