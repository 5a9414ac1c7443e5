/*
 * Starts three separate headless game hosts through Home, brings them to the home screen and then
 * steps one of them per benchmark call. The release and debug starts share that one path, so the
 * build flag and the console toggle are what sets them apart. Cleanup disposes the hosts before
 * deleting the folders Home recorded.
 */
using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// One home-screen frame of a debug start with the developer overlay, its console off and on, against
/// the same frame of a release start, which has no overlay (the baseline), in the same run.
/// </summary>
[MemoryDiagnoser]
public class DeveloperOverlayBenchmark
{
    private readonly List<string> _folders = [];
    private HeadlessHost _release = null!;
    private HeadlessHost _consoleOff = null!;
    private HeadlessHost _consoleOn = null!;

    [GlobalSetup]
    public void Setup()
    {
        _release = Home(debug: false);
        _consoleOff = Home(debug: true);
        _consoleOn = Home(debug: true);
        // Comes straight after the third start because the static Instance is relied on to belong
        // to the newest host, _consoleOn.
        DeveloperManager.Instance!.DeveloperController!.ConsoleToggle.IsOn = true;
        _consoleOn.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _release.Dispose();
        _consoleOff.Dispose();
        _consoleOn.Dispose();
        foreach (var folder in _folders)
            BenchFolders.Delete(folder);
    }

    [Benchmark(Baseline = true)]
    public void ReleaseFrame() => _release.Step();

    [Benchmark]
    public void OverlayConsoleOffFrame() => _consoleOff.Step();

    [Benchmark]
    public void OverlayConsoleOnFrame() => _consoleOn.Step();

    private HeadlessHost Home(bool debug)
    {
        var folder = BenchFolders.New();
        _folders.Add(folder);
        var host = BenchFolders.HomeHost(folder);
        host.Runtime.App.IsDebugBuild = debug;
        Ironvale.Program.Setup(host.Runtime);
        host.Step();
        WindowManager.Instance!.Get<WindowAgreement>()!.OnClick();
        host.RunUntil(() => WindowManager.Instance!.IsOpen<WindowHome>(), "the home window", 600);
        // Closes offers one at a time with a frame between, stopping when Get returns null; the
        // cap of 8 keeps setup from looping forever.
        for (var i = 0; i < 8 && WindowManager.Instance!.Get<WindowSpecialOffer>() is { } offer; i++)
        {
            offer.Close();
            host.Step();
        }
        host.Step(60);
        return host;
    }
}
