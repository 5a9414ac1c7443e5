/*
 * Covers the grid bake's extra modes, refresh, unbake and canvases, along with their command line
 * and the check of mesh files. The constructor builds a temporary project root from shipped
 * documents, and the tests run a mode on it, either in process through GridBake.Run or as a
 * separate game process when the standard streams matter. They then compare the level documents
 * with their earlier state. In these tests exit code 0 means done, 1 that a scene failed, and 2
 * that the request itself was refused.
 */
using Duskwater.Testing;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Levels;

/// <summary>--bake-grids --refresh and --unbake on a copy of the project root; the level documents they write back.</summary>
public sealed class LevelToolModeTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marrowick-tools-root-" + Guid.NewGuid().ToString("N"));

    public LevelToolModeTests()
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes", "Layouts"));
        File.WriteAllText(Path.Combine(_root, "Marrowick.slnx"), "<Solution />\n");
        var shipped = TestRuntime.ContentRoot;
        // Two ordinary levels and devbake, a tools scene that the bake of all levels leaves out
        // but that can be baked by name.
        foreach (var scene in new[] { "stage_0_0", "stage_1_4", "devbake" })
            File.Copy(Path.Combine(shipped, "Scenes", scene + ".json"), Scene(scene));
        foreach (var layout in Directory.EnumerateFiles(Path.Combine(shipped, "Scenes", "Layouts")))
            File.Copy(layout, Path.Combine(content, "Scenes", "Layouts", Path.GetFileName(layout)));
        Directory.CreateDirectory(Path.Combine(content, "Materials"));
        File.Copy(Path.Combine(shipped, "Materials", "FieldItemMaterial.json"), Path.Combine(content, "Materials", "FieldItemMaterial.json"));
    }

    public void Dispose() => Directory.Delete(_root, true);

    private string Scene(string name) => Path.Combine(_root, "content", "Scenes", name + ".json");

    /// <summary>
    /// Comparing bytes rather than parsed JSON also catches changes in spacing, number format or
    /// line ends, which would otherwise turn up as noise in the shipped documents.
    /// </summary>
    [Theory]
    [InlineData("stage_0_0")]
    [InlineData("stage_1_4")]
    [InlineData("devbake")]
    public void Refresh_OnALevelWithNothingToChange_LeavesItsDocumentByteForByte(string scene)
    {
        var before = File.ReadAllBytes(Scene(scene));
        var output = new StringWriter();

        Assert.Equal(0, GridBake.Run(_root, [scene], output, GridBakeMode.Refresh));

        Assert.Matches($@"^{scene}: refreshed \d+ field pieces, level document unchanged$", output.ToString().Trim());
        Assert.Equal(before, File.ReadAllBytes(Scene(scene)));
    }

    [Fact]
    public void Refresh_WritesWhatThePiecesChanged_AndNothingElse()
    {
        var document = JObject.Parse(File.ReadAllText(Scene("devbake")));
        var field = (JArray)document["objects"]!.First(o => (string?)o["name"] == "Field")["children"]!;
        // The new piece carries just a name and its component type. The layer and the sorting
        // group checked below are therefore what the refresh added.
        field.Add(new JObject
        {
            ["name"] = "Saw",
            ["components"] = new JArray(new JObject { ["type"] = "BattleFieldEditorFieldItemSaw" }),
        });
        // Written with the level writer's own formatting, the same class of document the refresh
        // has to read.
        File.WriteAllText(Scene("devbake"), SceneDocumentWriter.Format(document));
        var output = new StringWriter();

        Assert.Equal(0, GridBake.Run(_root, ["devbake"], output, GridBakeMode.Refresh));

        Assert.Equal("devbake: refreshed 1 field pieces, level document written", output.ToString().Trim());
        var written = JObject.Parse(File.ReadAllText(Scene("devbake")));
        var saw = written["objects"]!.First(o => (string?)o["name"] == "Field")["children"]!.Last!;
        Assert.Equal(19, (int)saw["layer"]!);
        var group = saw["components"]!.Single(c => (string?)c["type"] == "SortingGroup");
        Assert.Equal("Field", (string?)group["SortingLayerName"]);
        // Everything but the piece reads as it did.
        ((JArray)written["objects"]!.First(o => (string?)o["name"] == "Field")["children"]!).Last!.Remove();
        field.Last!.Remove();
        Assert.True(JToken.DeepEquals(document, written));
    }

    /// <summary>
    /// The copied root has no Prefabs folder, so there is nothing to restore from. The run has to
    /// report this and leave both the level document and the grid files untouched.
    /// </summary>
    [Fact]
    public void UnBake_WithoutTheSourceDocuments_FailsNamingThem_AndWritesNothing()
    {
        var before = File.ReadAllBytes(Scene("devbake"));
        var output = new StringWriter();

        Assert.Equal(1, GridBake.Run(_root, ["devbake"], output, GridBakeMode.UnBake));

        var text = output.ToString();
        Assert.Contains("devbake: Decorations no exist", text, StringComparison.Ordinal);
        Assert.Contains("devbake: failed: the sources could not be restored from \"Prefabs/Fields/devbake/\"", text, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(Scene("devbake")));
        Assert.False(File.Exists(Path.Combine(_root, "content", "Data", "Fields", "devbake.txt")));
    }

    [Fact]
    public void UnBake_OnALevelWithoutAPreset_Fails()
    {
        var output = new StringWriter();
        Assert.Equal(1, GridBake.Run(_root, ["stage_0_0"], output, GridBakeMode.UnBake));
        Assert.Contains("has no BattleSceneEditorScenePreset", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A plain bake takes an empty list as every level, but these modes refuse it with exit code 2
    /// and ask for names.
    /// </summary>
    [Theory]
    [InlineData(GridBakeMode.Canvases)]
    [InlineData(GridBakeMode.UnBake)]
    public void CanvasModes_NeedTheScenesByName(GridBakeMode mode)
    {
        var output = new StringWriter();
        Assert.Equal(2, GridBake.Run(_root, [], output, mode));
        Assert.Contains("need the scenes to work on by name", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs as a process of its own so that the two streams can be told apart: the failure belongs
    /// on standard error only, and its advice must not mention --headless, which would not give the
    /// canvases a window.
    /// </summary>
    [Fact]
    public void Canvases_WithoutADisplay_FailOnStandardError_WithTheBakesOwnAdviceAlone()
    {
        var (exit, output, errors) = GameProcess.RunWithoutDisplay(_root, "--bake-grids", "--canvases", "devbake");

        Assert.Equal(1, exit);
        Assert.Contains("devbake: failed: --canvases renders in a window: run it on a desktop or under xvfb-run", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("--headless", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("failed", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Standard output stays empty, so a script that reads it does not mistake the refusal for a
    /// result.
    /// </summary>
    [Fact]
    public void ABakeOfANameThatIsNoLevel_SaysSoOnStandardError()
    {
        var (exit, output, errors) = GameProcess.RunWithoutDisplay(_root, "--bake-grids", "no_such_level");

        Assert.Equal(2, exit);
        Assert.Contains("\"no_such_level\" is no level scene", errors, StringComparison.Ordinal);
        Assert.Equal("", output.Trim());
    }

    /// <summary>
    /// SceneNames supplies the levels for a bake without names. Leaving devbake out there must not
    /// stop a bake that names it, and that bake has to reproduce the shipped grid file.
    /// </summary>
    [Fact]
    public void EveryLevelScene_LeavesTheToolsScenesOut_ButTheyBakeByName()
    {
        Assert.DoesNotContain("devbake", GridBake.SceneNames(Path.Combine(_root, "content")));
        var output = new StringWriter();
        Assert.Equal(0, GridBake.Run(_root, ["devbake"], output));
        Assert.Equal(
            File.ReadAllText(Path.Combine(TestRuntime.ContentRoot, "Data", "Fields", "devbake.txt")),
            File.ReadAllText(Path.Combine(_root, "content", "Data", "Fields", "devbake.txt")));
    }

    /// <summary>
    /// Scenes may follow the mode option or --bake-grids, and the two options may come in either
    /// order: in the last case devbake follows --unbake and --bake-grids comes at the end.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bake-grids", "--canvases", "devbake" }, GridBakeMode.Canvases, new[] { "devbake" })]
    [InlineData(new[] { "--bake-grids", "stage_0_0", "--refresh" }, GridBakeMode.Refresh, new[] { "stage_0_0" })]
    [InlineData(new[] { "--unbake", "devbake", "--bake-grids" }, GridBakeMode.UnBake, new[] { "devbake" })]
    public void LaunchOptions_ReadTheModeAndItsScenes(string[] args, GridBakeMode mode, string[] scenes)
    {
        var options = LaunchOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.True(options!.BakeGrids);
        Assert.Equal(mode, options.BakeMode);
        Assert.Equal(scenes, options.BakeScenes);
    }

    /// <summary>
    /// A refused command line gives null options and a reason in error. A mode needs --bake-grids
    /// beside it, and two modes at once are turned down.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--canvases", "devbake" }, "add --bake-grids")]
    [InlineData(new[] { "--bake-grids", "--canvases", "--unbake", "devbake" }, "give one")]
    public void LaunchOptions_RefuseAModeAlone_OrTwoModes(string[] args, string reason)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases in turn: index 3 where three vertices allow only 0 to 2; five numbers, which do
    /// not divide into x, y, z triples; two indices, which make no triangle; and no vertices at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("""{"vertices": [0, 0, 0, 1, 0, 0, 0, 1, 0], "triangles": [0, 1, 3]}""")]
    [InlineData("""{"vertices": [0, 0, 0, 1, 0], "triangles": [0, 1, 2]}""")]
    [InlineData("""{"vertices": [0, 0, 0, 1, 0, 0, 0, 1, 0], "triangles": [0, 1]}""")]
    [InlineData("""{"triangles": []}""")]
    public void MeshFile_ThatDoesNotDescribeAMesh_IsRefused(string json)
    {
        var path = Path.Combine(_root, "mesh.json");
        File.WriteAllText(path, json);
        Assert.Throws<InvalidDataException>(() => MeshDocument.Read(path, "mesh"));
    }
}
