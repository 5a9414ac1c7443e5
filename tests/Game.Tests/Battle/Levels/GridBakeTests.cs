/*
 * Runs the grid bake against a temporary project root and compares what it writes with the shipped
 * grid files. The constructor builds that root from two shipped scenes and the layouts, each test
 * calls GridBake.Run on it and checks exit code, output and the Fields folder, and Dispose removes
 * it. The last theory needs no files: it checks how the command line becomes the list of scenes.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Levels;

/// <summary>--bake-grids on a copy of the project root holding two shipped level scenes.</summary>
public sealed class GridBakeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh Guid gives each case a folder of
    /// its own and no case sees another's grid files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marrowick-bake-root-" + Guid.NewGuid().ToString("N"));

    public GridBakeTests()
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes", "Layouts"));
        File.WriteAllText(Path.Combine(_root, "Marrowick.slnx"), "<Solution />\n");
        var shipped = TestRuntime.ContentRoot;
        foreach (var scene in new[] { "stage_0_0", "tutorial_0_1" })
            File.Copy(Path.Combine(shipped, "Scenes", scene + ".json"), Path.Combine(content, "Scenes", scene + ".json"));
        foreach (var layout in Directory.EnumerateFiles(Path.Combine(shipped, "Scenes", "Layouts")))
            File.Copy(layout, Path.Combine(content, "Scenes", "Layouts", Path.GetFileName(layout)));
    }

    private string Fields => Path.Combine(_root, "content", "Data", "Fields");

    [Fact]
    public void Run_BakesEveryLevelScene_IntoTheShippedGridFiles()
    {
        var output = new StringWriter();

        // An empty scene list stands for every level scene under the root.
        var exit = GridBake.Run(_root, [], output);

        Assert.Equal(0, exit);
        // The output holds one line per scene, starting with its name and a colon, and a summary
        // as the last line; hence the split into [..^1] and [^1].
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(["stage_0_0", "tutorial_0_1"], lines[..^1].Select(l => l.Split(':')[0]));
        Assert.All(lines[..^1], l => Assert.Matches(@"^\w+: \d+x\d+ cells, \d+ free, \d+ ground, \d+ wall-face, \d+ linked, \d+ warps$", l));
        Assert.Equal("Baked 2 scenes", lines[^1]);
        // The text must match the shipped files exactly, so a change to the bake's result also
        // needs the shipped grid files baked again.
        foreach (var scene in new[] { "stage_0_0", "tutorial_0_1" })
            Assert.Equal(File.ReadAllText(Path.Combine(TestRuntime.ContentRoot, "Data", "Fields", scene + ".txt")), File.ReadAllText(Path.Combine(Fields, scene + ".txt")));
        Assert.Equal(2, Directory.EnumerateFiles(Fields).Count());
    }

    [Fact]
    public void Run_BakesOnlyTheNamedScenes()
    {
        var output = new StringWriter();
        Assert.Equal(0, GridBake.Run(_root, ["tutorial_0_1"], output));
        Assert.EndsWith("Baked 1 scenes", output.ToString().Trim(), StringComparison.Ordinal);
        Assert.Equal(["tutorial_0_1.txt"], Directory.EnumerateFiles(Fields).Select(Path.GetFileName));
    }

    /// <summary>
    /// The valid stage_0_0 comes first in the list, yet no Fields folder may appear: the names are
    /// checked before the first scene is baked. The cases cover an unknown level, a path out of the
    /// folder, a stray character and a layout.
    /// </summary>
    [Theory]
    [InlineData("stage_9_9")]
    [InlineData("../stage_0_0")]
    [InlineData("stage_0_0;rm")]
    [InlineData("Layouts/halls_a")]
    public void Run_WithANameThatIsNoLevelScene_ExitsWith2_AndWritesNothing(string scene)
    {
        var output = new StringWriter();
        Assert.Equal(2, GridBake.Run(_root, ["stage_0_0", scene], output));
        Assert.Contains("is no level scene", output.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists(Fields));
    }

    [Fact]
    public void Run_OffTheProjectRoot_ExitsWith2()
    {
        var output = new StringWriter();
        Assert.Equal(2, GridBake.Run(Path.Combine(_root, "content"), [], output));
        Assert.Contains("runs from the project root", output.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists(Fields));
    }

    /// <summary>
    /// The scene list ends at the next option, so --debug in the last case is not taken for a
    /// scene.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bake-grids" }, new string[0])]
    [InlineData(new[] { "--bake-grids", "stage_0_0", "stage_1_3" }, new[] { "stage_0_0", "stage_1_3" })]
    [InlineData(new[] { "--bake-grids", "stage_0_0", "--debug" }, new[] { "stage_0_0" })]
    public void LaunchOptions_ReadTheScenesAfterBakeGrids(string[] args, string[] scenes)
    {
        var options = LaunchOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.True(options!.BakeGrids);
        Assert.Equal(scenes, options.BakeScenes);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }
}
