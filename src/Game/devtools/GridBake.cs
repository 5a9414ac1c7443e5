using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The level tool behind --bake-grids: probes the navigation grid of level scenes headless and writes
/// each grid file to content/Data/Fields/. It runs from the project root, reads the scene documents there
/// and writes nothing outside content/.
/// </summary>
public static partial class GridBake
{
    public const int BadUsageExitCode = 2;

    /// <summary>The project root holds the solution file and the content folder's scenes.</summary>
    public static bool IsProjectRoot(string folder) =>
        File.Exists(Path.Combine(folder, "Marrowick.slnx")) && Directory.Exists(Path.Combine(folder, "content", "Scenes"));

    /// <summary>Scenes kept for the level tools' own checks: bakeable by name, never part of "every level scene".</summary>
    public static readonly IReadOnlySet<string> ToolScenes = new HashSet<string>(StringComparer.Ordinal) { "devbake" };

    /// <summary>Every level scene with a document, by name (the tools' own scenes left out).</summary>
    public static List<string> SceneNames(string contentRoot) =>
        DocumentNames(contentRoot).Where(n => !ToolScenes.Contains(n)).ToList();

    private static List<string> DocumentNames(string contentRoot) =>
        Directory.EnumerateFiles(Path.Combine(contentRoot, "Scenes"), "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Where(BattleSceneGraphBuilder.IsValidSceneName)
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// Bakes the named scenes (all level scenes when none is named), or runs one of the level tools'
    /// modes on them. 0 when every scene went well, 1 when one failed (the ones after it are left),
    /// 2 off the project root or for a name that is no level scene (nothing written). Refusals,
    /// failures and logged errors go to <c>errors</c> (<c>output</c> when null).
    /// </summary>
    public static int Run(string projectRoot, IReadOnlyList<string> scenes, TextWriter output, GridBakeMode mode = GridBakeMode.Grids, TextWriter? errors = null)
    {
        errors ??= output;
        if (!IsProjectRoot(projectRoot))
        {
            errors.WriteLine($"--bake-grids runs from the project root (the folder with Marrowick.slnx and content/Scenes/); \"{projectRoot}\" is not it.");
            return BadUsageExitCode;
        }
        var contentRoot = Path.Combine(projectRoot, "content");
        var known = DocumentNames(contentRoot);
        var names = scenes.Count > 0 ? scenes.ToList() : SceneNames(contentRoot);
        if (mode is GridBakeMode.Canvases or GridBakeMode.UnBake && scenes.Count == 0)
        {
            errors.WriteLine("--canvases and --unbake need the scenes to work on by name.");
            return BadUsageExitCode;
        }
        foreach (var name in names)
        {
            if (!BattleSceneGraphBuilder.IsValidSceneName(name) || !known.Contains(name, StringComparer.Ordinal))
            {
                errors.WriteLine($"\"{name}\" is no level scene: scene names use letters, digits, '_' and '-' and need a document in content/Scenes/.");
                return BadUsageExitCode;
            }
        }

        if (mode != GridBakeMode.Grids)
            return RunMode(contentRoot, names, output, errors, mode);

        var fields = Path.Combine(contentRoot, "Data", "Fields");
        Directory.CreateDirectory(fields);
        var baked = 0;
        foreach (var name in names)
        {
            var text = Bake(contentRoot, name, errors, out var summary);
            if (text is null)
            {
                errors.WriteLine($"{name}: {summary}");
                return 1;
            }
            AtomicFile.WriteAllText(Path.Combine(fields, name + ".txt"), text);
            output.WriteLine($"{name}: {summary}");
            baked++;
        }
        output.WriteLine($"Baked {baked} scenes");
        return 0;
    }

    /// <summary>Loads one scene headless, steps the physics once and probes its grid; the grid file's text, or null. Errors the scene logs go to <c>errors</c>.</summary>
    public static string? Bake(string contentRoot, string scene, TextWriter errors, out string summary)
    {
        var data = Path.Combine(Path.GetTempPath(), "marrowick-bake-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions
            {
                ContentRoot = contentRoot,
                DataPath = data,
                InMemoryPreferences = true,
                LogSink = new ErrorsOnly(scene, errors),
            });
            var runtime = host.Runtime;
            var loader = LevelEditorComponents.Install(runtime);
            BattleSceneGraphBuilder.RegisterProbeTemplate(runtime);
            runtime.Scenes.LoadNow(scene);
            if (loader.LastError is not null)
            {
                summary = loader.LastError;
                return null;
            }
            // One physics step, so every collider of the level is in the world the probes ask.
            host.FrameSeconds = runtime.Clock.FixedDeltaTime;
            var steps = runtime.PhysicsSteps;
            while (runtime.PhysicsSteps == steps)
                host.Step();

            var builder = BattleSceneGraphBuilder.Instance;
            if (builder is null)
            {
                summary = "the scene has no navigation grid builder";
                return null;
            }
            // As the authoring tools do: forget the loaded grid, then probe the level anew.
            builder.IsLoaded = false;
            builder.UpdateGraphsCurrent(true, true);
            var saved = builder.Save();
            if (saved is null || builder.GraphsOriginal is null)
            {
                summary = "the grid could not be built";
                return null;
            }
            summary = Describe(builder);
            return saved.Value.Text;
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }

    internal static string Describe(BattleSceneGraphBuilder builder)
    {
        int free = 0, ground = 0, linked = 0, wall = 0, warps = 0;
        foreach (var cell in builder.GraphsOriginalList)
        {
            free += cell.IsFree ? 1 : 0;
            ground += cell.IsHorizontal ? 1 : 0;
            linked += cell.IsLinked ? 1 : 0;
            wall += cell.IsVertical ? 1 : 0;
            warps += cell.Warps.Length;
        }
        return $"{builder.SizeX}x{builder.SizeY} cells, {free} free, {ground} ground, {wall} wall-face, {linked} linked, {warps} warps";
    }

    /// <summary>The bake prints its counts; of the scene's own log only the errors are worth showing.</summary>
    public sealed class ErrorsOnly(string scene, TextWriter output) : ILogSink
    {
        /// <summary>Errors logged so far; any of them fails a tool's run.</summary>
        public int Count { get; private set; }

        public string? First { get; private set; }

        public bool Accepts(LogLevel level) => level == LogLevel.Error;

        public void Write(LogEntry entry)
        {
            if (entry.Level != LogLevel.Error)
                return;
            Count++;
            First ??= entry.Message;
            output.WriteLine($"{scene}: {entry.Message}");
        }
    }
}
