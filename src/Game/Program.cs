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
        var dataPath = AppInfo.ResolveDataPath(options.DataDir, Product.DataFolderName, Product.DataDirVariable);
        return options.Headless ? RunHeadless(options, dataPath) : RunDesktop(options, dataPath);
    }

    /// <summary>Frames after which a worker task of a seeded replay delivers its result.</summary>
    public const int ReplayWorkerFrames = 2;

    /// <summary>Registers the scenes and opens the start-up scene, whose component starts the game.</summary>
    public static void Setup(GameRuntime runtime) => Setup(runtime, null);

    /// <summary>
    /// <see cref="Setup(GameRuntime)"/> with the command line's replay seed: every battle then uses it, and
    /// worker tasks deliver at a fixed frame, so a battle of the same inputs repeats exactly.
    /// </summary>
    public static void Setup(GameRuntime runtime, LaunchOptions? options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (options?.Seed is { } seed)
        {
            var context = GameContext.Of(runtime);
            context.FixedBattleSeed = seed;
            context.WorkerFrameOffset = ReplayWorkerFrames;
        }
        App.RegisterScenes(runtime);
        runtime.Scenes.LoadNow(App.InitializeSceneName);
    }

    private static int RunDesktop(LaunchOptions options, string dataPath) =>
        DesktopHost.Run(new DesktopOptions
        {
            Title = Product.Name,
            ProductName = Product.Name,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            DataPath = dataPath,
            Debug = options.Debug,
        }, runtime => Setup(runtime, options));

    private static int RunHeadless(LaunchOptions options, string dataPath)
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataPath = dataPath, Debug = options.Debug, ProductName = Product.Name });
        Setup(host.Runtime, options);
        host.Step(options.Frames > 0 ? options.Frames : 60);
        if (options.ScreenshotPath is not null)
            Log.Error("No screenshot in a headless run: nothing is drawn without a window.");
        Log.Info(ProfileSummary.Describe(host.Runtime));
        host.Runtime.Quit();
        Log.Info($"Headless run finished after {host.Runtime.Clock.FrameCount} frames.");
        return 0;
    }
}
