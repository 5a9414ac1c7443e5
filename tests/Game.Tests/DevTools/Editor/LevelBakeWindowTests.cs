/*
 * Runs the built game as a process of its own on a throwaway project folder and judges it by exit
 * code, output and the files it leaves. The constructor lays that folder out before a test and
 * Dispose deletes it after. The main test bakes the level, loads the result in a runtime of its
 * own, then unbakes it and expects the first bytes back. The others block a write beforehand and
 * check that the failure names the file and leaves the level document untouched.
 */
using System.Runtime.Versioning;
using Duskwater.Engine;
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Testing;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.DevTools.Editor;

/// <summary>
/// The built game's --bake-grids --canvases and --unbake on the devbake level, in a copy of the
/// project root, as a level author runs them. The bake draws in a window of its own; it steps by
/// frames, never by time, so a slow machine only makes it take longer.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class LevelBakeWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marrowick-levelbake-" + Guid.NewGuid().ToString("N"));

    public LevelBakeWindowTests()
    {
        // CreateDirectory runs while the path is being put together, so the root exists by the
        // time the solution file is written into it.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(_root).FullName, "Marrowick.slnx"), "<Solution />\n");
        Copy(TestRuntime.ContentRoot, Content, top: true);
    }

    private string Content => Path.Combine(_root, "content");

    private string Folder => Path.Combine(Content, "Prefabs", "Fields", "devbake");

    private string Document => Path.Combine(Content, "Scenes", "devbake.json");

    public void Dispose()
    {
        // The read-only test takes the write permission from this folder, and without it the
        // entries inside could not be deleted. Windows has no such modes, and a test that failed
        // early may have left no folder.
        if (!OperatingSystem.IsWindows() && Directory.Exists(Folder))
            File.SetUnixFileMode(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_root, true);
    }

    /// <summary>The shipped content without the other levels' grids and sounds, which the bake never reads.</summary>
    private static void Copy(string from, string to, bool top)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            var name = Path.GetFileName(dir);
            // The skip holds only at the outermost level; a deeper folder named Audio or Data is
            // still copied.
            if (top && name is "Audio" or "Data")
                continue;
            Copy(dir, Path.Combine(to, name), false);
        }
        // Made again but left empty, so the grid compared after the bake can only be one that the
        // bake wrote.
        if (top)
            Directory.CreateDirectory(Path.Combine(to, "Data", "Fields"));
    }

    [WindowFact]
    public void Canvases_BakeTheImagesColliderAndGrid_AndUnbakeGivesTheLevelBack()
    {
        // Read before the bake, which rewrites this document in place.
        var original = File.ReadAllBytes(Document);

        var (exit, output) = GameProcess.Run(_root, false, "--bake-grids", "--canvases", "devbake");

        Assert.True(exit == 0, output);
        Assert.Contains("devbake: baked 2 canvases of 1080x1920 (canvas_0.png, canvas_1.png), wall collider of 24 triangles, grid 29x33 cells", output, StringComparison.Ordinal);
        foreach (var canvas in new[] { "canvas_0", "canvas_1" })
        {
            var image = RaylibImageCodec.Decode(Path.Combine(Folder, canvas + ".png"), canvas)!;
            Assert.Equal((1080, 1920), (image.Width, image.Height));
            var drawn = 0;
            // A pixel takes four bytes with alpha last, hence the start at 3 and the step of 4.
            // The 20,000 pixels asked for are about one in a hundred of the 1080 x 1920.
            for (var i = 3; i < image.Pixels.Length; i += 4)
                drawn += image.Pixels[i] > 128 ? 1 : 0;
            // Each canvas holds pieces a few hundred pixels across; an empty or failed draw gives none.
            Assert.True(drawn > 20_000, $"{canvas} shows its pieces ({drawn} drawn pixels)");
        }
        var collider = MeshDocument.Read(Path.Combine(Folder, "collider.json"), "collider");
        // Three indices for each of the 24 triangles in the output.
        Assert.Equal(72, collider.Triangles.Length);
        Assert.Equal(-7.25f, collider.Bounds.Min.X, 3);
        Assert.Equal(7.25f, collider.Bounds.Max.X, 3);
        // The grid is the one the pieces give, as the committed grid of the level says.
        Assert.Equal(
            File.ReadAllText(Path.Combine(TestRuntime.ContentRoot, "Data", "Fields", "devbake.txt")),
            File.ReadAllText(Path.Combine(Content, "Data", "Fields", "devbake.txt")));

        var baked = JObject.Parse(File.ReadAllText(Document));
        var field = baked["objects"]!.Single(o => (string?)o["name"] == "Field");
        var walls = field["children"]!.Single(o => (string?)o["name"] == "Walls");
        Assert.Empty(walls["children"]!);
        // The level names the mesh by its path below the content folder, without the .json ending.
        Assert.Equal("Prefabs/Fields/devbake/collider", (string?)walls["components"]!.Single(c => (string?)c["type"] == "MeshCollider")["Mesh"]);
        var canvases = field["children"]!.Single(o => (string?)o["name"] == "Decorations")["children"]!;
        Assert.All(canvases, c => Assert.Empty(c["children"]!));
        // Has to come between bake and unbake, since the restored level has its wall pieces back
        // in place of the baked mesh.
        LoadsWithItsCollider();

        (exit, output) = GameProcess.Run(_root, false, "--bake-grids", "--unbake", "devbake");

        Assert.True(exit == 0, output);
        Assert.Contains("devbake: restored 2 canvases with 5 pieces and 2 wall pieces", output, StringComparison.Ordinal);
        // Comparing bytes means the document's layout must come back too, not just its objects.
        Assert.Equal(original, File.ReadAllBytes(Document));
    }

    /// <summary>The baked level opens with its walls colliding through the baked mesh.</summary>
    private void LoadsWithItsCollider()
    {
        using var test = new TestRuntime(Content);
        // Component types and the probe template are registered before LoadNow, which creates the
        // level's objects.
        LevelEditorComponents.Install(test.Runtime);
        BattleSceneGraphBuilder.RegisterProbeTemplate(test.Runtime);
        test.Runtime.Scenes.LoadNow("devbake");
        var walls = test.Runtime.FindObjectOfType<BattleSceneEditorScenePreset>()!.Walls!;
        Assert.Equal(72, walls.GetComponent<MeshCollider>()!.Mesh!.Triangles.Length);
        Assert.Empty(test.Log.Errors);
    }

    [WindowPermissionFact]
    [SupportedOSPlatform("linux")]
    public void Canvases_IntoAReadOnlyFolder_FailsNamingTheFile_AndLeavesTheLevel()
    {
        var original = File.ReadAllBytes(Document);
        Directory.CreateDirectory(Folder);
        // Everyone may read and enter the folder but nobody may write. It has to exist before the
        // bake, which would otherwise create it with write permission.
        File.SetUnixFileMode(Folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        var (exit, output) = GameProcess.Run(_root, true, "--bake-grids", "--canvases", "devbake");

        Assert.True(exit == 1, $"exit {exit}: {output}");
        // The bake stops at a source document, with no image in the folder and the level
        // unchanged: the pieces must be saved there before the level can give them up.
        Assert.Contains($"Cannot write \"{Path.Combine(Folder, "Decorations.json")}\"", output, StringComparison.Ordinal);
        Assert.Contains("devbake: failed: the source documents could not be written", output, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(Document));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Folder));
    }

    [WindowFact]
    public void Canvases_WhenAnImageCannotBeWritten_FailsNamingIt_AndKeepsTheSources()
    {
        var original = File.ReadAllBytes(Document);
        // A folder where the image belongs: no rename can put a file there, whoever runs the bake.
        Directory.CreateDirectory(Path.Combine(Folder, "canvas_1.png"));

        var (exit, output) = GameProcess.Run(_root, false, "--bake-grids", "--canvases", "devbake");

        Assert.True(exit == 1, $"exit {exit}: {output}");
        Assert.Contains($"Bake failed: cannot write \"{Path.Combine(Folder, "canvas_1.png")}\"", output, StringComparison.Ordinal);
        Assert.Contains("devbake: failed:", output, StringComparison.Ordinal);
        // The second image is blocked and the first is not, so the bake fails halfway. The
        // finished image stays, while the level is left as it was.
        Assert.True(File.Exists(Path.Combine(Folder, "canvas_0.png")), "the first canvas was written whole");
        Assert.Equal(original, File.ReadAllBytes(Document));
        // EnumerateFiles passes over folders, so the one planted as canvas_1.png does not count;
        // the patterns look for temporary files left by an unfinished write.
        Assert.Empty(Directory.EnumerateFiles(Folder, "*.tmp").Concat(Directory.EnumerateFiles(Folder, ".*")));
    }
}
