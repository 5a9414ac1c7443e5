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
}
