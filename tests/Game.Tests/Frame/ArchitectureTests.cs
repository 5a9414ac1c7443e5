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
