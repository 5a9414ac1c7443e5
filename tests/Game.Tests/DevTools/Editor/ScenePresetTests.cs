/*
 * Exercises BattleSceneEditorScenePreset on scenes built object by object in a headless runtime,
 * with a temporary content folder standing behind it. The constructor loads a scene named level_a,
 * Scene builds the field and a preset wired to it, and each test then calls one step of the tool
 * and looks at the objects, log lines and files it leaves. The bake tests start from BakeScene,
 * which adds wall meshes and an outline camera, and drive the work to its end with Run. Files go
 * under Prefabs/Fields/level_a, the folder the preset derives from the loaded scene's name.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.DevTools.Editor;

/// <summary>The scene preset's canvases, state tests, migration and template loading, on small scenes built in code.</summary>
public sealed class ScenePresetTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the Guid gives each test a folder
    /// of its own and no image or template leaks from one into the next.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "marrowick-preset-" + Guid.NewGuid().ToString("N"));
    private readonly TestRuntime _test;

    public ScenePresetTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Scenes"));
        _test = new TestRuntime(_content);
        LevelEditorComponents.Install(_test.Runtime);
        // The preset takes its folder from the loaded scene's name. The literal level_a paths in
        // the tests below depend on this name, so the two must change together.
        _test.Runtime.Scenes.Register("level_a", _ => { });
        _test.Runtime.Scenes.LoadNow("level_a");
    }

    private GameRuntime Runtime => _test.Runtime;

    public void Dispose()
    {
        // The runtime goes before the folder it was given as its content root.
        _test.Dispose();
        Directory.Delete(_content, true);
    }

    /// <summary>Field with Decorations (canvases as given), Walls, Spawns and Triggers, and the preset over them.</summary>
    private BattleSceneEditorScenePreset Scene(params (Vector3 Position, Vector3 Scale, int Pieces)[] canvases)
    {
        // The children are created in the order Decorations, Walls, Spawns, Triggers, which the
        // Load test compares against. The preset stands outside the field, and its Fogs are left
        // unset.
        var field = new GameObject(Runtime, "Field").Transform;
        var decorations = new GameObject(Runtime, "Decorations", field);
        foreach (var (position, scale, pieces) in canvases)
        {
            var canvas = new GameObject(Runtime, "old", decorations.Transform).Transform;
            canvas.LocalPosition = position;
            canvas.LocalScale = scale;
            // Position is the world place and is set after the canvas has been moved and scaled,
            // so the canvas does not shift the pieces. Piece 0 lands at (1, -3, 0), piece 1 at (2,
            // -1, 0) and piece 2 at (3, 1, 0), whatever the canvas.
            for (var i = 0; i < pieces; i++)
                new GameObject(Runtime, "piece" + i, canvas).Transform.Position = new Vector3(i + 1f, 2f * i - 3f, 0f);
        }
        var walls = new GameObject(Runtime, "Walls", field);
        var preset = new GameObject(Runtime, "Preset").AddComponent<BattleSceneEditorScenePreset>();
        preset.Field = field;
        preset.Decorations = decorations;
        preset.Walls = walls;
        preset.Spawns = new GameObject(Runtime, "Spawns", field).Transform;
        preset.Triggers = new GameObject(Runtime, "Triggers", field).Transform;
        return preset;
    }

    private void WriteFile(string relative, string text)
    {
        var path = Path.Combine(_content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void RefreshCanvases_FiveCanvases_AreNamedAndOrderedByIndex_TheFifthKeepsItsOrder()
    {
        // All five already sit at scale one and y 10, so the refresh leaves their place alone and
        // only names, layers and orders are in play.
        var preset = Scene(Enumerable.Repeat((new Vector3(0f, 10f, 0f), Vector3.One, 0), 5).ToArray());
        // The fifth canvas gets its renderer beforehand. The refresh has sorting orders for the
        // first four only, so it must reuse this renderer and leave its 7 alone instead of adding
        // a second one.
        var fifth = preset.Decorations!.Transform.GetChild(4).GameObject.AddComponent<SpriteRenderer>();
        fifth.SortingOrder = 7;

        preset.RefreshCanvases();

        Assert.Equal(["canvas_0", "canvas_1", "canvas_2", "canvas_3", "canvas_4"], preset.Canvases.Select(c => c.GameObject.Name));
        Assert.Equal([50, -20, -19, 51, 7], preset.Canvases.Select(c => c.SortingOrder));
        Assert.All(preset.Canvases, c => Assert.Equal("Field", c.SortingLayerName));
        Assert.Same(fifth, preset.Canvases[4]);
    }

    [Theory]
    [InlineData(0f, 3f, 0f, 1f, 2f)] // off place and scale: normalised
    [InlineData(0f, 10f, 0f, 0.5f, 2f)] // in place but scaled: normalised
    [InlineData(4f, 10f, 0f, 1f, 1f)] // scale 1 at y 10 is left as it is, x and all
    public void RefreshCanvases_NormalisesACanvas_UnlessItSitsAtScaleOneAndYTen_PiecesStayWhereTheyAre(float x, float y, float z, float scale, float expectedScale)
    {
        var preset = Scene((new Vector3(x, y, z), new Vector3(scale), 3));
        var canvas = preset.Decorations!.Transform.GetChild(0);
        // World places are taken before the refresh, because normalising a canvas must rewrite the
        // local places of its pieces. In the first row piece 0 is at local (1, -6, 0) under a
        // canvas at y 3 and scale 1; under y 10 and scale 2 it needs (0.5, -6.5, 0) to stay at
        // world (1, -3, 0).
        var before = canvas.Children.Select(p => p.Position).ToList();
        var kept = canvas.LocalPosition;

        preset.RefreshCanvases();

        Assert.Equal(new Vector3(expectedScale), canvas.LocalScale);
        // The expected scale also tells which place to expect: 1 marks the row whose canvas is
        // left alone, and 2 marks a canvas moved to (0, 10, 0).
        Assert.Equal(expectedScale == 1f ? kept : new Vector3(0f, 10f, 0f), canvas.LocalPosition);
        Assert.Equal(3, canvas.ChildCount);
        foreach (var (piece, position) in canvas.Children.Zip(before))
            Assert.True(Vector3.Distance(piece.Position, position) < 1e-4f, $"{piece.GameObject.Name} kept its world place");
    }

    [Fact]
    public void RefreshCanvases_ShowsTheBakedImages_OnlyOnceTheSourcesAreStripped()
    {
        // The first canvas still holds a piece and the second is empty. Only the second gets an
        // image on disk, so the two halves of the test can tell a missing image from one that is
        // held back.
        var preset = Scene((new Vector3(0f, 10f, 0f), new Vector3(2f), 1), (new Vector3(0f, 10f, 0f), new Vector3(2f), 0));
        // The file name carries the canvas index. Width and height differ so that swapped sides
        // would show in the size check.
        File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(Path.Combine(_content, "Prefabs", "Fields", "level_a")).FullName, "canvas_1.png"),
            PngEncoder.Encode(Texture2D.Solid("c", 4, 8, Color.White)));

        preset.RefreshCanvases();
        // Canvas 1 is empty and has its image, yet shows nothing: one piece left on any canvas
        // holds back the images of all of them.
        Assert.All(preset.Canvases, c => Assert.Null(c.Sprite));

        // The piece has to be gone at once, because the refresh on the next line counts what is
        // still under the canvases.
        Runtime.DestroyImmediate(preset.Canvases[0].Transform.GetChild(0).GameObject);
        preset.RefreshCanvases();

        Assert.Null(preset.Canvases[0].Sprite); // no image was baked for it
        var sprite = preset.Canvases[1].Sprite!;
        Assert.Equal((4, 8), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(87f, sprite.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
    }

    [Fact]
    public void IsUnBakeReady_And_IsBaked_FollowTheSourcesAndTheCombinedRenderer()
    {
        var preset = Scene((new Vector3(0f, 10f, 0f), new Vector3(2f), 1));
        Assert.False(preset.IsUnBakeReady()); // a canvas still holds a piece

        Runtime.DestroyImmediate(preset.Decorations!.Transform.GetChild(0).GetChild(0).GameObject);
        Assert.True(preset.IsUnBakeReady());
        Assert.False(preset.IsBaked()); // no combined renderer on the walls

        // The combined renderer sits on the Walls object itself, not on a child. Its Enabled flag
        // separates the two states: on while a bake is under way, off once it is finished.
        var combined = preset.Walls!.AddComponent<MeshRenderer>();
        Assert.False(preset.IsBaked()); // shown, so still being baked
        combined.Enabled = false;
        Assert.True(preset.IsBaked());

        var piece = new GameObject(Runtime, "Back", preset.Walls.Transform).AddComponent<BattleFieldEditorFieldItemBackgroundWall>();
        Assert.False(preset.IsUnBakeReady()); // a background-wall piece is a source
        Assert.False(preset.IsBaked());
        // The piece is removed again so that the last two checks depend on the missing Walls
        // alone. A container that is gone does not count as one that is empty.
        Runtime.DestroyImmediate(piece.GameObject);

        Runtime.DestroyImmediate(preset.Walls);
        Assert.False(preset.IsUnBakeReady());
        Assert.False(preset.IsBaked());
    }

    [Fact]
    public void Fix1_MigratesAnOldLayout_MovesTheDoorsUnderTriggers_AndRemovesNothing()
    {
        // Built by hand, because Scene would already fill in Decorations and Walls, and those are
        // what the migration has to find here.
        var field = new GameObject(Runtime, "Field").Transform;
        var decorations = new GameObject(Runtime, "Decorations", field);
        new GameObject(Runtime, "Background", decorations.Transform);
        // The old layout calls its wall container Objects. The migration takes this same object
        // over and renames it, so whatever hangs under it stays.
        var objects = new GameObject(Runtime, "Objects", field);
        var exit = new GameObject(Runtime, "Exit").AddComponent<BattleSceneExitDoor>();
        var entry = new GameObject(Runtime, "Entry").AddComponent<BattleSceneDecorationEnterDoor>();
        var related = new GameObject(Runtime, "ExitExtra").AddComponent<BattleSceneExitDoorAbsoluteRemoveLater>();
        var preset = new GameObject(Runtime, "Preset").AddComponent<BattleSceneEditorScenePreset>();
        preset.Field = field;
        preset.Triggers = new GameObject(Runtime, "Triggers", field).Transform;
        // Inactive objects are counted too, so an object that is merely switched off does not look
        // like a removed one.
        var count = Runtime.AllObjects(includeInactive: true).Count();

        preset.Fix1();

        Assert.Same(decorations, preset.Decorations);
        Assert.Equal("canvas_0", decorations.Transform.GetChild(0).GameObject.Name);
        Assert.Same(objects, preset.Walls);
        Assert.Equal("Walls", objects.Name);
        Assert.Equal("Fogs", preset.Fogs!.GameObject.Name);
        Assert.Same(field, preset.Fogs.Parent);
        Assert.Same(preset.Triggers, exit.Transform.Parent);
        Assert.Same(preset.Triggers, entry.Transform.Parent);
        Assert.False(related.IsDestroyed);
        Assert.Equal(count + 1, Runtime.AllObjects(includeInactive: true).Count()); // the new Fogs, nothing gone
        // The scene's folder is made by the migration itself, as nothing in this test writes a
        // file.
        Assert.True(Directory.Exists(Path.Combine(_content, "Prefabs", "Fields", "level_a")));
    }

    [Fact]
    public void Fix1_WithASourceTemplate_LeavesTheDoorsWhereTheyAre()
    {
        // The existing Decorations document is the only thing that sets this apart from the
        // migration above: with it present, the door stays at the root instead of moving under
        // Triggers.
        WriteFile("Prefabs/Fields/level_a/Decorations.json", """{"objects": [{"name": "Decorations"}]}""");
        var preset = Scene();
        var exit = new GameObject(Runtime, "Exit").AddComponent<BattleSceneExitDoor>();

        preset.Fix1();

        Assert.Null(exit.Transform.Parent);
    }

    [Fact]
    public void Load_RestoresBothContainersFromTheirDocuments_InTheirPlaces()
    {
        // The z of -1 and the canvas name c occur only in the document. They show below that the
        // container's place comes from the file and that Load also runs the canvas naming, which
        // turns c into canvas_0.
        WriteFile("Prefabs/Fields/level_a/Decorations.json", """
            {"objects": [{"name": "Decorations", "transform": {"position": [0, 0, -1]}, "children": [
              {"name": "c", "transform": {"position": [0, 10, 0], "scale": [2, 2, 2]}, "children": [{"name": "Sign"}]}]}]}
            """);
        WriteFile("Prefabs/Fields/level_a/Walls.json", """{"objects": [{"name": "Walls", "children": [{"name": "Ground"}, {"name": "Ledge"}]}]}""");
        var preset = Scene((new Vector3(0f, 10f, 0f), new Vector3(2f), 0));
        // Load replaces preset.Walls, so the old object has to be held here to see that it was
        // destroyed.
        var oldWalls = preset.Walls!;

        Assert.True(preset.Load());

        Assert.True(oldWalls.IsDestroyed);
        // The new containers take the sibling places of the old ones. Simply appended, they would
        // come after Spawns and Triggers.
        Assert.Equal(["Decorations", "Walls", "Spawns", "Triggers"], preset.Field!.Children.Select(c => c.GameObject.Name));
        Assert.Equal("canvas_0", preset.Canvases.Single().GameObject.Name);
        Assert.Equal("Sign", preset.Canvases[0].Transform.GetChild(0).GameObject.Name);
        Assert.Equal(new Vector3(0f, 0f, -1f), preset.Decorations!.Transform.LocalPosition);
        Assert.Equal(["Ground", "Ledge"], preset.Walls!.Transform.Children.Select(c => c.GameObject.Name));
    }

    /// <summary>
    /// Decorations is looked for first. With no file at all it is the one named; with its document
    /// written, the search gets as far as Walls.
    /// </summary>
    [Theory]
    [InlineData(false, "Decorations no exist")]
    [InlineData(true, "Walls no exist")]
    public void Load_WithATemplateMissing_SaysWhichAndFails(bool withDecorations, string error)
    {
        if (withDecorations)
            WriteFile("Prefabs/Fields/level_a/Decorations.json", """{"objects": [{"name": "Decorations"}]}""");
        var preset = Scene();
        var walls = preset.Walls;
        _test.Log.ExpectError(error);

        Assert.False(preset.Load());

        Assert.Contains(error, _test.Log.Errors);
        // In both rows the old walls outlive the failed load, so a missing template does not cost
        // the scene its walls.
        Assert.False(walls!.IsDestroyed);
    }

    [Fact]
    public void Initialize_WithoutTheFieldMaterial_LogsErrorAndStops()
    {
        // The content folder holds only what a test writes, so there is no
        // Materials/FieldItemMaterial.json here. A canvas at y 3 is one the refresh would move and
        // rename, which makes an early stop visible.
        var preset = Scene((new Vector3(0f, 3f, 0f), Vector3.One, 1));
        _test.Log.ExpectError("error");

        preset.Initialize();

        Assert.Contains("error", _test.Log.Errors);
        // It stopped before the canvases were refreshed.
        Assert.Equal("old", preset.Decorations!.Transform.GetChild(0).GameObject.Name);
    }

    [Fact]
    public void Initialize_FlattensThePieces_PutsSpritesOnTheWallLayer_AndPlacesTheContainersInFront()
    {
        // Initialize gives up without this material, so it has to be on disk before the call.
        WriteFile("Materials/FieldItemMaterial.json", """{"color": "#ffffff", "shading": "Unlit"}""");
        var preset = Scene((new Vector3(0f, 3f, 0f), Vector3.One, 1));
        var piece = preset.Decorations!.Transform.GetChild(0).GetChild(0);
        // The depth of 5 must vanish: the container goes to z -1 and the piece is flattened
        // against it, which leaves the piece at world z -1 as well.
        piece.Position = new Vector3(1f, 2f, 5f);
        piece.GameObject.AddComponent<SpriteRenderer>();
        // A sprite outside the canvases, to show that the move to the wall layer does not reach
        // what lies under Triggers.
        var trigger = new GameObject(Runtime, "Zone", preset.Triggers).AddComponent<SpriteRenderer>();

        preset.Initialize();

        Assert.Equal(new Vector3(0f, 0f, -1f), preset.Decorations.Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, -1f), preset.Triggers!.Position);
        Assert.Equal(-1f, piece.Position.Z, 4);
        Assert.Equal(Layers.Wall, piece.GameObject.Layer);
        Assert.Equal(0, trigger.GameObject.Layer);
        Assert.Equal("canvas_0", preset.Canvases.Single().GameObject.Name);
    }

    [Fact]
    public void ScenePaths_RefuseANameThatIsNotPlain()
    {
        // The space is enough for the name to be refused. Both the file path and the folder are
        // then null, so callers have to be ready for no path at all.
        _test.Runtime.Scenes.Register("level a", _ => { });
        _test.Runtime.Scenes.LoadNow("level a");
        var preset = Scene();
        _test.Log.ExpectError("Scene name refused");

        Assert.Null(preset.FilePath("canvas_0.png"));
        Assert.Null(preset.ResourceFolder);
    }

    [Fact]
    public void CanvasAndVisibilityHelpers_ShowWhatEachStepOfTheBakeNeeds()
    {
        // Three canvases, so that the one in the middle has a neighbour on each side when it is
        // singled out.
        var preset = Scene((new Vector3(0f, 10f, 0f), new Vector3(2f), 1), (new Vector3(0f, 10f, 0f), new Vector3(2f), 1), (new Vector3(0f, 10f, 0f), new Vector3(2f), 1));
        preset.RefreshCanvases();
        var combined = preset.Walls!.AddComponent<MeshRenderer>();
        var piece = new GameObject(Runtime, "Ground", preset.Walls.Transform);

        // The index names the exception: every canvas gets the given state except that one, which
        // gets the opposite. With -1 no canvas is singled out and all get the state.
        preset.SetCanvasState(false, 1);
        Assert.Equal([false, true, false], preset.Canvases.Select(c => c.GameObject.ActiveSelf));
        preset.SetCanvasState(true, -1);
        Assert.All(preset.Canvases, c => Assert.True(c.GameObject.ActiveSelf));

        // This acts on the pieces under the canvases and not on the canvases, which were all
        // switched on just above.
        preset.SetCanvasInnerState(false);
        Assert.All(preset.Canvases, c => Assert.False(c.Transform.GetChild(0).GameObject.ActiveSelf));

        // Pieces and combined mesh are alternatives: showing the pieces turns the combined
        // renderer off, so the walls are not drawn twice.
        preset.ShowObjectsInner(true);
        Assert.True(piece.ActiveSelf);
        Assert.False(combined.Enabled);
        // The total form also switches the Walls object itself. The piece's own flag goes off too,
        // so switching Walls back on would not by itself bring the piece back.
        preset.ShowObjectsTotal(false);
        Assert.False(piece.ActiveSelf);
        Assert.False(preset.Walls.ActiveSelf);

        preset.PrepareBake();
        Assert.False(preset.Spawns!.GameObject.ActiveSelf);
        Assert.False(preset.Triggers!.GameObject.ActiveSelf);
    }

    /// <summary>A scene ready to bake: canvases in place with one piece each, two wall meshes, spawns, triggers and fogs.</summary>
    private (BattleSceneEditorScenePreset Preset, BattleSceneEditorSceneStatic Static) BakeScene(int canvases)
    {
        // The outline shader is copied from the real content, because this runtime reads from the
        // temporary folder.
        WriteFile("Shaders/sprite_outline.frag", File.ReadAllText(Path.Combine(TestRuntime.ContentRoot, "Shaders", "sprite_outline.frag")));
        var preset = Scene(Enumerable.Repeat((new Vector3(0f, 10f, 0f), new Vector3(2f), 1), canvases).ToArray());
        // Two cubes, since the bake refuses to combine fewer than two meshes. At 12 triangles a
        // cube the combined collider has 24.
        foreach (var x in new[] { -2f, 2f })
        {
            var wall = new GameObject(Runtime, "Wall", preset.Walls!.Transform);
            wall.Transform.Position = new Vector3(x, 0f, 0f);
            MeshRenderer.Create(wall, PrimitiveType.Cube, Color.Gray);
        }
        preset.Fogs = new GameObject(Runtime, "Fogs", preset.Field).Transform;
        preset.RefreshCanvases();
        var root = new GameObject(Runtime, "Static");
        var bake = root.AddComponent<BattleSceneEditorSceneStatic>();
        // Camera and effect sit on a child of their own, so switching that child off leaves the
        // object with the bake component active.
        var outline = new GameObject(Runtime, "Outline", root.Transform);
        outline.AddComponent<Camera>();
        bake.SpriteOutline = outline.AddComponent<SpriteOutlineFx>();
        outline.SetActive(false);
        return (preset, bake);
    }

    /// <summary>
    /// Advances both coroutines by hand, one step each in turn, as no frame loop runs here. The
    /// limit of 200 turns a bake that hangs into a failed assertion. Leaving the loop only means
    /// that the bake is over, not that it succeeded, so callers check the end callback or BakeError
    /// themselves.
    /// </summary>
    private static void Run(BattleSceneEditorScenePreset preset, BattleSceneEditorSceneStatic bake)
    {
        for (var step = 0; step < 200 && preset.IsBaking; step++)
        {
            preset.ExecuteCoroutine();
            bake.ExecuteCoroutine();
        }
        Assert.False(preset.IsBaking, "the bake came to its end");
    }

    [Fact]
    public void Bake_FiveCanvases_WritesEachImageBeforeSayingSo_StripsTheSources_AndEndsBaked()
    {
        var (preset, bake) = BakeScene(5);
        var ends = 0;

        Assert.True(preset.Bake(bake, () => ends++));
        // The fogs are hidden by the call to Bake itself, before any step has run.
        Assert.False(preset.Fogs!.GameObject.ActiveSelf);
        Run(preset, bake);

        Assert.Equal(1, ends);
        var folder = Path.Combine(_content, "Prefabs", "Fields", "level_a");
        Assert.Equal(Enumerable.Range(0, 5).Select(i => Path.Combine(folder, $"canvas_{i}.png")), preset.BakedFiles);
        foreach (var file in preset.BakedFiles)
        {
            var bytes = File.ReadAllBytes(file);
            Assert.Equal((byte)0x89, bytes[0]);
            // In a PNG the width starts at byte 16, after 8 bytes of signature, 4 of chunk length
            // and 4 of chunk type, and the height follows at byte 20. Both are big-endian.
            Assert.Equal((1080, 1920), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20))));
        }
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"bake done canvas_{i}"), _test.Log.Infos.Where(m => m.StartsWith("bake done ", StringComparison.Ordinal)));
        Assert.True(preset.IsBaked());
        // Triangles holds three indices for each triangle, so two cubes give 72 indices and 24
        // triangles.
        Assert.Equal(24, preset.Walls!.GetComponent<MeshCollider>()!.Mesh!.Triangles.Length / 3);
        Assert.True(preset.Fogs.GameObject.ActiveSelf);
        Assert.True(preset.Spawns!.GameObject.ActiveSelf && preset.Triggers!.GameObject.ActiveSelf);
        // The bake ends with bare canvases. Putting the images on them is left to a later
        // RefreshCanvases.
        Assert.All(preset.Canvases, c => Assert.True(c.GameObject.ActiveSelf && c.Sprite is null));
        Assert.Empty(Directory.EnumerateFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Bake_WhenAnImageCannotBeWritten_NamesIt_SaysNothingIsDone_AndKeepsEverySource()
    {
        var (preset, bake) = BakeScene(3);
        var blocked = Path.Combine(_content, "Prefabs", "Fields", "level_a", "canvas_1.png");
        // A folder that bears the image's name makes the write fail. It blocks the middle canvas
        // of three, so one image succeeds before it and the third is not reported.
        Directory.CreateDirectory(blocked);
        _test.Log.ExpectError("Bake failed: cannot write");
        var ends = 0;

        // Bake still returns true, because the failure only comes up steps later. It is reported
        // through BakeError and the log, and the end callback stays silent.
        Assert.True(preset.Bake(bake, () => ends++));
        Run(preset, bake);

        Assert.Equal(0, ends);
        Assert.StartsWith($"cannot write \"{blocked}\"", preset.BakeError, StringComparison.Ordinal);
        Assert.Equal(["bake done canvas_0"], _test.Log.Infos.Where(m => m.StartsWith("bake done ", StringComparison.Ordinal)));
        // Canvas 0 keeps its piece even though its image was written: sources are stripped only
        // after all images are on disk, so a failed bake loses no work.
        Assert.All(preset.Canvases, c => Assert.Equal(1, c.Transform.ChildCount));
        Assert.Equal(2, preset.Walls!.Transform.ChildCount);
        Assert.False(preset.IsUnBakeReady());
        Assert.True(preset.Fogs!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Bake_WithASingleWallMesh_StopsBeforeAnyCanvas()
    {
        var (preset, bake) = BakeScene(1);
        // Leaves one of the two walls. The meshes are combined within the call to Bake, so it
        // returns false at once and there is nothing to run.
        Runtime.DestroyImmediate(preset.Walls!.Transform.GetChild(0).GameObject);
        _test.Log.ExpectError("Bake failed: the wall meshes cannot be combined");

        Assert.False(preset.Bake(bake, () => { }));

        Assert.False(preset.IsBaking);
        Assert.Contains("Only 1 mesh found in children. There's nothing to combine.", _test.Log.Infos);
        Assert.Null(preset.Walls.GetComponent<MeshCollider>());
    }
}
