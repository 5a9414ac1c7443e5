using System.Globalization;

namespace Duskwater.Ironvale;

/// <summary>The command line: --headless, --frames N, --screenshot PATH, --data-dir DIR, --debug, --seed N, --battle TYPE STAGE LEVEL, --play-level SCENE, --check-content, --sandbox NAME, --bake-grids [--refresh|--canvases|--unbake] [SCENE...], --help.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; private set; }

    public int Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? DataDir { get; private set; }

    public bool Debug { get; private set; }

    /// <summary>The seed every battle uses (for replaying one); null lets each battle draw its own.</summary>
    public int? Seed { get; private set; }

    /// <summary>The developer sandbox to open instead of the game (one of <see cref="Sandboxes.Names"/>).</summary>
    public string? Sandbox { get; private set; }

    /// <summary>The level to start right after start-up (debug runs only), instead of the agreement and the first scene.</summary>
    public BattleLaunch? Battle { get; private set; }

    /// <summary>The scene to open right after start-up (debug runs only); the level of that scene then starts.</summary>
    public string? PlayLevel { get; private set; }

    /// <summary>Check the shipped balance tables and exit, instead of running the game.</summary>
    public bool CheckContent { get; private set; }

    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; private set; }

    /// <summary>Probe and write the grid files of level scenes, instead of running the game.</summary>
    public bool BakeGrids { get; private set; }

    /// <summary>The scenes to bake; empty for every level scene.</summary>
    public List<string> BakeScenes { get; } = [];

    /// <summary>What --bake-grids does: the grid files alone, or one of the level tools' modes.</summary>
    public GridBakeMode BakeMode { get; private set; } = GridBakeMode.Grids;

    public static string Usage =>
        "Usage: Marrowick [--headless] [--frames N] [--screenshot PATH] [--data-dir DIR] [--debug] [--seed N] [--sandbox NAME] [--battle TYPE STAGE LEVEL] [--play-level SCENE]\n" +
        "       Marrowick --check-content   (check the balance tables, print what is wrong, exit 1 on an error)\n" +
        "       Marrowick --bake-grids [SCENE...]   (from the project root: probe and write the level grid files)\n" +
        "       Marrowick --bake-grids --refresh|--canvases|--unbake [SCENE...]   (from the project root: refresh the field pieces, bake or restore the canvases)\n" +
        "       Marrowick --help            (print this and exit)";

    /// <summary>Reads the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--debug":
                    o.Debug = true;
                    break;
                case "--check-content":
                    o.CheckContent = true;
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--bake-grids" or "--refresh" or "--canvases" or "--unbake":
                    if (a == "--bake-grids")
                    {
                        o.BakeGrids = true;
                    }
                    else if (o.BakeMode != GridBakeMode.Grids)
                    {
                        error = "--refresh, --canvases and --unbake are modes of --bake-grids: give one.";
                        return null;
                    }
                    else
                    {
                        o.BakeMode = a switch { "--refresh" => GridBakeMode.Refresh, "--canvases" => GridBakeMode.Canvases, _ => GridBakeMode.UnBake };
                    }
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        o.BakeScenes.Add(args[++i]);
                    break;
                case "--frames":
                    var f = Value();
                    if (f is null || !int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        error = "--frames needs a whole number from 1 to 2,147,483,647.";
                        return null;
                    }
                    o.Frames = n;
                    break;
                case "--seed":
                    var s = Value();
                    if (s is null || !int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number from 0 to 2,147,483,647.";
                        return null;
                    }
                    o.Seed = seed;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath))
                    {
                        error = "--screenshot needs a file path.";
                        return null;
                    }
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir))
                    {
                        error = "--data-dir needs a folder.";
                        return null;
                    }
                    break;
                case "--sandbox":
                    o.Sandbox = Value();
                    if (!Sandboxes.Exists(o.Sandbox))
                    {
                        error = $"--sandbox needs one of: {string.Join(", ", Sandboxes.Names)}.";
                        return null;
                    }
                    break;
                case "--battle":
                    var type = Value();
                    var stage = Value();
                    var level = Value();
                    o.Battle = BattleLaunch.Parse(type, stage, level, out error);
                    if (o.Battle is null)
                        return null;
                    break;
                case "--play-level":
                    o.PlayLevel = Value();
                    if (o.PlayLevel is null || !BattleSceneGraphBuilder.IsValidSceneName(o.PlayLevel))
                    {
                        error = "--play-level needs a scene name of letters, digits, '_' and '-'.";
                        return null;
                    }
                    break;
                default:
                    error = $"Unknown option \"{a}\".";
                    return null;
            }
        }
        if (o.BakeMode != GridBakeMode.Grids && !o.BakeGrids)
        {
            error = "--refresh, --canvases and --unbake are modes of --bake-grids: add --bake-grids.";
            return null;
        }
        if (o.Battle is not null && !o.Debug)
        {
            error = "--battle is for debug runs: add --debug.";
            return null;
        }
        if (o.PlayLevel is not null && !o.Debug)
        {
            error = "--play-level is for debug runs: add --debug.";
            return null;
        }
        if (o.PlayLevel is not null && o.Battle is not null)
        {
            error = "--play-level and --battle each start a level: give one.";
            return null;
        }
        return o;
    }
}
