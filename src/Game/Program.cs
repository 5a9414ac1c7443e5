using Duskwater.Engine;

namespace Duskwater.Ironvale;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.CheckContent)
            return ContentCheck.Run(Path.Combine(AppContext.BaseDirectory, "content"), Console.Out);
        var dataPath = AppInfo.ResolveDataPath(options.DataDir);
        if (options.Sandbox is { } sandbox)
            return options.Headless
                ? Sandboxes.RunHeadless(sandbox, options.Frames, dataPath, options.Debug)
                : Sandboxes.RunDesktop(sandbox, new DesktopOptions { Frames = options.Frames, ScreenshotPath = options.ScreenshotPath, DataPath = dataPath, Debug = options.Debug });
        return options.Headless ? RunHeadless(options, dataPath) : RunDesktop(options, dataPath);
    }

    /// <summary>Registers the scenes and opens the start-up scene, whose component starts the game.</summary>
    public static void Setup(GameRuntime runtime)
    {
        App.RegisterScenes(runtime);
        runtime.Scenes.LoadNow(App.InitializeSceneName);
    }

    private static int RunDesktop(LaunchOptions options, string dataPath) =>
        DesktopHost.Run(new DesktopOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            DataPath = dataPath,
            Debug = options.Debug,
        }, Setup);

    private static int RunHeadless(LaunchOptions options, string dataPath)
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataPath = dataPath, Debug = options.Debug });
        Setup(host.Runtime);
        host.Step(options.Frames > 0 ? options.Frames : 60);
        if (options.ScreenshotPath is not null)
            Log.Error("No screenshot in a headless run: nothing is drawn without a window.");
        Log.Info(ProfileSummary.Describe(host.Runtime));
        host.Runtime.Quit();
        Log.Info($"Headless run finished after {host.Runtime.Clock.FrameCount} frames.");
        return 0;
    }
}
