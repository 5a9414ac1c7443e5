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
        if (options.Help)
        {
            Console.Out.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.BakeGrids)
            return GridBake.Run(Directory.GetCurrentDirectory(), options.BakeScenes, Console.Out, options.BakeMode, Console.Error);
        if (options.CheckContent)
            return ContentCheck.Run(Path.Combine(AppContext.BaseDirectory, "content"), Console.Out);
        var dataPath = AppInfo.ResolveDataPath(options.DataDir, Product.DataFolderName, Product.DataDirVariable);
        var dataProblem = DataFolder.Problem(dataPath);
        if (dataProblem is not null)
        {
            Console.Error.WriteLine(dataProblem);
            if (options.Headless)
                return StartFailedExitCode;
        }
        if (dataProblem is null && options.Sandbox is null)
            StartupJitProfile.Start(dataPath, options.Headless);
        if (options.Sandbox is { } sandbox)
            return options.Headless
                ? Sandboxes.RunHeadless(sandbox, options.Frames, dataPath, options.Debug)
                : Sandboxes.RunDesktop(sandbox, new DesktopOptions { Title = Product.Name, ProductName = Product.Name, Frames = options.Frames, ScreenshotPath = options.ScreenshotPath, DataPath = dataPath, Debug = options.Debug });
        var exit = options.Headless ? RunHeadless(options, dataPath) : RunDesktop(options, dataPath, dataProblem);
        if (exit == StartFailedExitCode)
            StartupJitProfile.Abandon();
        return exit;
    }

    /// <summary>The game could not start: no display, an unusable data folder, or tables that did not load.</summary>
    public const int StartFailedExitCode = 2;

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
        if (options?.Battle is { } battle)
            GameContext.Of(runtime).BattleLaunch = battle;
        if (options?.PlayLevel is { } playLevel)
            GameContext.Of(runtime).PlayLevel = playLevel;
        App.RegisterScenes(runtime);
        runtime.Scenes.LoadNow(App.InitializeSceneName);
    }

    /// <summary>
    /// A run in a window; exits 2 when the start failed. With an unusable data folder the game does not
    /// start at all; either way the window shows why until it is closed.
    /// </summary>
    internal static int RunDesktop(LaunchOptions options, string dataPath, string? dataProblem, string? contentRoot = null)
    {
        StartupErrorScreen? screen = null;
        var exit = DesktopHost.Run(new DesktopOptions
        {
            Title = Product.Name,
            ProductName = Product.Name,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            DataPath = dataPath,
            ContentRoot = contentRoot,
            Debug = options.Debug,
        }, runtime =>
        {
            screen = StartupErrorScreen.AddTo(runtime);
            if (dataProblem is not null)
                screen.Fail(dataProblem);
            else
                Setup(runtime, options);
        });
        if (exit == 0 && screen?.Failure is { } failure)
        {
            if (dataProblem is null)
                Console.Error.WriteLine("Marrowick could not start. " + failure);
            return StartFailedExitCode;
        }
        // The launch logged its reason to standard error already.
        if (exit == 0 && options.Battle?.Failure is not null)
            return StartFailedExitCode;
        return exit;
    }

    /// <summary>A run without a window; exits 2 when the start failed, 1 when a screenshot was asked for.</summary>
    internal static int RunHeadless(LaunchOptions options, string dataPath, string? contentRoot = null)
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataPath = dataPath, Debug = options.Debug, ContentRoot = contentRoot, ProductName = Product.Name, RandomSeed = options.Seed });
        var screen = StartupErrorScreen.AddTo(host.Runtime);
        if (options.Battle is { } battle)
            battle.AnswersOffers = true;
        Setup(host.Runtime, options);
        host.Step(options.Frames > 0 ? options.Frames : 60);
        Log.Info(ProfileSummary.Describe(host.Runtime));
        if (options.Battle is not null)
            Console.Out.WriteLine(BattleRunRecord.Of(host.Runtime).Describe());
        host.Runtime.Quit();
        Log.Info($"Headless run finished after {host.Runtime.Clock.FrameCount} frames.");
        if (screen.Failure is { } failure)
        {
            Console.Error.WriteLine("Marrowick could not start. " + failure);
            return StartFailedExitCode;
        }
        if (options.Battle?.Failure is not null)
            return StartFailedExitCode;
        if (options.ScreenshotPath is not null)
        {
            Console.Error.WriteLine($"Marrowick: the screenshot \"{options.ScreenshotPath}\" was not written: nothing is drawn in a headless run.");
            return DesktopHost.ScreenshotFailedExitCode;
        }
        return 0;
    }
}
