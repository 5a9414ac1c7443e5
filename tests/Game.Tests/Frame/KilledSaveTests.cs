using System.Diagnostics;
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
        Assert.Equal(0, Run(killAfterMs: null));
        var id = Assert.Single(Directory.GetDirectories(_data).Select(Path.GetFileName));
        var random = new Random(18);
        var killed = 0;

        for (var i = 0; i < Kills; i++)
        {
            // The start writes the preferences, the profile and the shop's files within its first second or so.
            if (Run(killAfterMs: random.Next(150, 1200)) != 0)
                killed++;

            foreach (var file in Directory.GetFiles(_data, "*.mwk", SearchOption.AllDirectories))
                _ = JToken.Parse(StartupRig.ReadDataFile(file));
            _ = JObject.Parse(File.ReadAllText(Path.Combine(_data, "preferences.json")));
        }

        Assert.True(killed >= Kills / 2, $"only {killed} of {Kills} runs were killed before they ended");
        using var rig = new StartupRig(_data).Started();
        Assert.Equal(id, rig.Player.Id);
        Assert.DoesNotContain(Directory.GetFiles(_data, "*", SearchOption.AllDirectories), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>A headless run of the built game; killed outright after the delay when one is given.</summary>
    private int Run(int? killAfterMs)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Marrowick.dll"), "--headless", "--frames", "600", "--data-dir", _data },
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
