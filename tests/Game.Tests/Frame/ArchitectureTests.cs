using System.Text.RegularExpressions;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class ArchitectureTests
{
    // The game reaches graphics, input and physics only through the engine layer.
    [Theory]
    [InlineData("Raylib-cs")]
    [InlineData("Jitter2")]
    public void Game_DoesNotReferenceThePlatformLibraries(string library)
    {
        var referenced = typeof(Program).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(library, referenced);
        // The engine does use it, so the name is right.
        Assert.Contains(library, typeof(Duskwater.Engine.GameRuntime).Assembly.GetReferencedAssemblies().Select(a => a.Name));
    }

    // The build refuses them too (the engine keeps them private to its compilation); this names the file.
    [Theory]
    [InlineData("Raylib_cs")]
    [InlineData("Jitter2")]
    public void GameSources_DoNotNameThePlatformLibraries(string ns)
    {
        var sources = Path.Combine(RepositoryRoot(), "src", "Game");
        var pattern = new Regex($@"^\s*using\s+(static\s+)?(\w+\s*=\s*)?{ns}\b|\b{ns}\.", RegexOptions.Multiline);
        var offenders = SourceFiles(sources).Where(f => pattern.IsMatch(File.ReadAllText(f))).Select(f => Path.GetRelativePath(sources, f)).ToList();
        Assert.Empty(offenders);
    }

    // The window title, the data folder and the product name come from the game's start-up.
    [Fact]
    public void EngineSources_NameNoGame()
    {
        var sources = Path.Combine(RepositoryRoot(), "src", "Engine");
        var pattern = new Regex(@"marrowick|ironvale", RegexOptions.IgnoreCase);
        var offenders = SourceFiles(sources).Where(f => pattern.IsMatch(File.ReadAllText(f))).Select(f => Path.GetRelativePath(sources, f)).ToList();
        Assert.Empty(offenders);
    }

    private static IEnumerable<string> SourceFiles(string folder)
    {
        Assert.True(Directory.Exists(folder), folder);
        var obj = $"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}";
        var bin = $"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}";
        return Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(obj, StringComparison.Ordinal) && !f.Contains(bin, StringComparison.Ordinal));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Marrowick.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("The tests run outside the repository: Marrowick.slnx not found above " + AppContext.BaseDirectory);
    }

    // The game reads and writes its preferences through PlayerPrefsHelper, so every value has the one
    // stored form; nothing passes the raw store around.
    [Fact]
    public void Game_TakesNoRawPreferencesStoreAsAnArgument()
    {
        var flags = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly;
        var takers = typeof(Program).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(flags).Where(m => m.GetParameters().Any(p => p.ParameterType == typeof(Duskwater.Engine.Preferences)))
                .Select(m => t.Name + "." + m.Name));
        Assert.Empty(takers);
    }

    // The folders each top-level folder of the game may name types of. The battle reaches its windows
    // only through IBattleWindows, which lives with the battle and which the windows implement.
    private static readonly Dictionary<string, string[]> _allowedFolders = new()
    {
        ["(root)"] = ["battle", "devtools", "frame", "gamedata", "platform", "profile", "services", "ui"],
        ["battle"] = ["frame", "gamedata", "profile"],
        ["devtools"] = ["battle", "frame", "gamedata", "platform", "profile", "services", "ui"],
        ["frame"] = ["battle", "devtools", "gamedata", "platform", "profile", "services", "ui"],
        ["gamedata"] = ["frame"],
        ["platform"] = ["frame", "gamedata", "profile", "services", "ui"],
        ["profile"] = ["frame", "gamedata", "platform", "services"],
        ["services"] = ["frame", "gamedata", "platform", "profile", "ui"],
        ["ui"] = ["battle", "frame", "gamedata", "platform", "profile", "services"],
    };

    // Names that break the table and are not mended yet, each a file and the type it names. The list
    // only shrinks: mend one and take it off (the test fails on an entry that no longer happens).
    private static readonly HashSet<(string File, string Type)> _knownOffenders =
    [
        // The table import and the localization read the preferences.
        ("gamedata/import/DataBasePreference.cs", "PlayerPrefsHelper"),
        ("gamedata/import/DataBasePreference.cs", "PlayerPrefsType"),
        ("gamedata/localization/LocalizationHelper.cs", "PlayerPrefsHelper"),
        ("gamedata/localization/LocalizationHelper.cs", "PlayerPrefsType"),
    ];

    [Fact]
    public void GameFolders_NameOnlyTheFoldersTheirRowAllows()
    {
        var references = FolderDependencies.Measure(GameSources());

        Assert.Empty(Offenders(references, _knownOffenders));
        var happening = references.Select(r => (r.File, r.Type)).ToHashSet();
        Assert.Empty(_knownOffenders.Where(e => !happening.Contains(e)).Select(e => $"{e.File} no longer names {e.Type}: take it off the list"));
    }

    // A planted reference is caught with its file and type; comments, texts and member names are not references.
    [Theory]
    [InlineData("gamedata/stages/Planted.cs", "namespace Duskwater.Ironvale.Static;\npublic sealed class Planted { public BattleSceneController? Owner; }", "gamedata/stages/Planted.cs names BattleSceneController (gamedata -> battle)")]
    [InlineData("battle/scene/Planted.cs", "namespace Duskwater.Ironvale;\ninternal static class Planted { public static void Go() => WindowManager.Instance?.Show<WindowPause>(); }", "battle/scene/Planted.cs names WindowManager (battle -> ui)|battle/scene/Planted.cs names WindowPause (battle -> ui)")]
    [InlineData("gamedata/types/Planted.cs", "namespace Duskwater.Ironvale.Static;\npublic sealed class Planted { public Item? Row; public Core.Item? Live; }", "gamedata/types/Planted.cs names Core.Item (gamedata -> profile)")]
    [InlineData("gamedata/stages/Planted.cs", "namespace Duskwater.Ironvale;\npublic enum Planted { WindowHomeShop = 1 }\npublic sealed class Planted2 { public int RewardList = 0; int Hash => RewardList.GetHashCode(); public WindowHome? Shown; bool Same(object o) => o is WindowPause == (o is WindowPause); }", "gamedata/stages/Planted.cs names WindowHome (gamedata -> ui)|gamedata/stages/Planted.cs names WindowPause (gamedata -> ui)")]
    [InlineData("profile/Planted.cs", "namespace Duskwater.Ironvale;\n// WindowHome is where this goes\npublic sealed class Planted { string Name = \"WindowHome\"; object? x; int Y => x.WindowHome; }", "")]
    public void APlantedReference_IsCaught_NamingItsFileAndType(string file, string source, string expected)
    {
        var sources = new Dictionary<string, string>(GameSources()) { [file] = source };

        var found = Offenders(FolderDependencies.Measure(sources), _knownOffenders);

        Assert.Equal(expected.Split('|', StringSplitOptions.RemoveEmptyEntries), found);
    }

    // What lives in a battle reaches its battle, grid, stick and tracker through what made it (its
    // controller, unit or factory). These accessors find "the one of the current runtime" and are kept
    // for callers outside the battle (tools, tests); inside it they would hide which battle is meant.
    private static readonly Regex _ambientBattle = new(
        @"\b(BattleScope\.Current|CombatWarnings\.Current|JoystickInput\.Current|BattleSceneGraphBuilder\.Instance|BattleSceneUnitPlayerTarget\.Instance)\b");

    private static readonly Regex _commentOrText = new(@"//[^\n]*|/\*.*?\*/|@?""(?:\\.|[^""\\\n])*""", RegexOptions.Singleline);

    [Fact]
    public void BattleSources_ReadNoAmbientBattle() => Assert.Empty(AmbientBattleReads(GameSources()));

    [Theory]
    [InlineData("battle/units/ai/Planted.cs", "namespace Duskwater.Ironvale;\ninternal static class Planted { public static int Roll() => BattleScope.Current!.Random.Range(0, 9); }", "battle/units/ai/Planted.cs reads BattleScope.Current")]
    [InlineData("battle/scene/level/Planted.cs", "namespace Duskwater.Ironvale;\ninternal static class Planted { public static object? A => BattleSceneGraphBuilder.Instance?.Area; public static object? S => JoystickInput.Current; }", "battle/scene/level/Planted.cs reads BattleSceneGraphBuilder.Instance|battle/scene/level/Planted.cs reads JoystickInput.Current")]
    [InlineData("ui/windows/Planted.cs", "namespace Duskwater.Ironvale;\ninternal static class Planted { public static object? A => BattleScope.Current; }", "")]
    [InlineData("battle/scene/Planted.cs", "namespace Duskwater.Ironvale;\n// not BattleScope.Current, which hides the battle\ninternal static class Planted { const string Said = \"CombatWarnings.Current\"; }", "")]
    public void APlantedAmbientBattleRead_IsCaught_NamingItsFile(string file, string source, string expected)
    {
        var sources = new Dictionary<string, string>(GameSources()) { [file] = source };

        Assert.Equal(expected.Split('|', StringSplitOptions.RemoveEmptyEntries), AmbientBattleReads(sources));
    }

    private static List<string> AmbientBattleReads(Dictionary<string, string> sources) =>
        [.. sources
            .Where(s => s.Key.StartsWith("battle/", StringComparison.Ordinal))
            .SelectMany(s => _ambientBattle.Matches(_commentOrText.Replace(s.Value, " ")).Select(m => $"{s.Key} reads {m.Value}"))
            .Distinct()
            .Order(StringComparer.Ordinal)];

    private static List<string> Offenders(List<FolderDependencies.Reference> references, HashSet<(string File, string Type)> known) =>
        [.. references
            .Where(r => !(_allowedFolders.TryGetValue(r.From, out var allowed) && allowed.Contains(r.To)) && !known.Contains((r.File, r.Type)))
            .Select(r => $"{r.File} names {r.Type} ({r.From} -> {r.To})")
            .Order(StringComparer.Ordinal)];

    private static Dictionary<string, string> GameSources()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Game");
        return SourceFiles(root).ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText);
    }
}
