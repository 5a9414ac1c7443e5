using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The sandboxes by name; a new one plugs in with one line here.</summary>
public static class Sandboxes
{
    private static readonly Dictionary<string, Func<Sandbox>> _builders = new(StringComparer.Ordinal)
    {
        ["combat"] = () => new CombatSandbox(),
        ["units"] = () => new UnitsSandbox(),
        ["movement"] = () => new MovementSandbox(),
        ["enemies"] = () => new EnemiesSandbox(),
        ["bench"] = () => new BenchSandbox(),
    };

    public static IEnumerable<string> Names => _builders.Keys;

    public static bool Exists(string? name) => name is not null && _builders.ContainsKey(name);

    /// <summary>A new sandbox of that name; the name must be one of <see cref="Names"/>.</summary>
    public static Sandbox Create(string name) =>
        _builders.TryGetValue(name, out var build) ? build() : throw new ArgumentException($"No sandbox \"{name}\".", nameof(name));

    /// <summary>Registers the sandbox's scene and opens it.</summary>
    public static void Open(GameRuntime runtime, Sandbox sandbox)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(sandbox);
        var scene = "sandbox_" + sandbox.GetType().Name;
        runtime.Scenes.Register(scene, _ => sandbox.Build(runtime));
        runtime.Scenes.LoadNow(scene);
    }

    /// <summary>Runs a sandbox headless for a number of frames and prints its summary line.</summary>
    public static int RunHeadless(string name, int frames, string dataPath, bool debug)
    {
        var log = new CountingLogSink(ConsoleLogSink.Instance);
        using var host = new HeadlessHost(new RuntimeOptions { DataPath = dataPath, Debug = debug, InMemoryPreferences = true, ProductName = Product.Name, LogSink = log });
        var sandbox = Create(name);
        sandbox.Log = log;
        Open(host.Runtime, sandbox);
        host.Step(frames > 0 ? frames : 60);
        var summary = sandbox.Summary(host);
        Console.WriteLine(summary);
        host.Runtime.Quit();
        return 0;
    }

    /// <summary>Runs a sandbox in the window.</summary>
    public static int RunDesktop(string name, DesktopOptions options) =>
        DesktopHost.Run(options, runtime => Open(runtime, Create(name)));
}
