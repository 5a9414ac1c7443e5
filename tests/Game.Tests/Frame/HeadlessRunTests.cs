/*
 * Runs the built game as a separate dotnet process and checks what one start leaves in the data
 * folder for the next. Each test makes a fresh folder, calls Run on it several times, compares
 * exit codes, output and files between the runs, and deletes the folder at the end even when an
 * assertion fails.
 */
using System.Diagnostics;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class HeadlessRunTests
{
    [Fact]
    public void HeadlessRun_OnAFreshFolderAndAgain_KeepsOneProfile_AndStartsItOnce_WithTheFirstStartsCompileProfile()
    {
        var data = StartupRig.NewDataFolder();
        try
        {
            var (firstExit, first) = Run(data);
            // The second start plays what the first recorded of its compiling.
            Assert.True(File.Exists(Path.Combine(data, StartupJitProfile.FileName(headless: true))), "the start's compile profile is kept");
            var (secondExit, second) = Run(data);

            Assert.Equal(0, firstExit);
            Assert.Equal(0, secondExit);
            var firstSummary = Summary(first);
            var secondSummary = Summary(second);
            Assert.Matches(@"^Profile [0-9a-f-]{36}: level 1, experience 0/\d+, gold 500, crystals 15, common keys 0, rare keys 0, energy 20/20, scene initializescene$", firstSummary);
            // The summary holds the profile's id, so equal lines mean the second start loaded the
            // first one's profile instead of making a new one.
            Assert.Equal(firstSummary, secondSummary);
            Assert.Contains(SimulatedAnalyticsPlatform.DesignLinePrefix + "start_game", first);
            Assert.DoesNotContain("start_game", second);
            Assert.Single(Directory.GetDirectories(data));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void HeadlessRun_KeepsTheCompileRecordItsBuildMade_AndRecordsOverOneAnotherBuildMade()
    {
        var data = StartupRig.NewDataFolder();
        try
        {
            var record = Path.Combine(data, StartupJitProfile.FileName(headless: true));
            Assert.Equal(0, Run(data).Exit);
            var own = File.ReadAllBytes(record);
            var written = File.GetLastWriteTimeUtc(record);
            Assert.True(StartupJitProfile.NamesThisBuild(own), "the record names the assemblies of the build that made it");

            Assert.Equal(0, Run(data).Exit);
            Assert.Equal(own, File.ReadAllBytes(record));
            // The write time is compared as well because equal bytes alone would not reveal a
            // rewrite with the same content.
            Assert.Equal(written, File.GetLastWriteTimeUtc(record));

            // A record of another build names other module versions: the start records its own.
            File.WriteAllBytes(record, own.Select(b => (byte)~b).ToArray());
            Assert.Equal(0, Run(data).Exit);
            Assert.True(StartupJitProfile.NamesThisBuild(File.ReadAllBytes(record)), "the other build's record is replaced by this build's");
            Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Single fails the test when the summary is missing or printed twice. The carriage return is
    /// trimmed because the caller's pattern ends in $, which does not match before one.
    /// </summary>
    private static string Summary(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Single(l => l.StartsWith(ProfileSummary.Prefix, StringComparison.Ordinal));

    /// <summary>
    /// Returns the exit code and all of standard output followed by all of standard error, so the
    /// order between the two streams is lost.
    /// </summary>
    private static (int Exit, string Output) Run(string data)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Marrowick.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { exe, "--headless", "--frames", "120", "--data-dir", data },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The network-time query stays on this machine.
        File.WriteAllText(TimeServerSettings.PathIn(data), "[]");
        using var process = Process.Start(info)!;
        // Both streams are drained while the game runs; if a pipe filled up, the game would block
        // on writing and never reach its exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the headless run ends");
        return (process.ExitCode, output.Result + errors.Result);
    }
}
