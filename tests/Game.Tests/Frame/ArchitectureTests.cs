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
}
