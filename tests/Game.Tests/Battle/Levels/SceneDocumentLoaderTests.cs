/*
 * Loads small JSON scenes from memory and checks what the scene document loader builds from them.
 * The first test merges a layout with a scene document and reads the values back from live
 * components, which also shows the order of building, filling and waking. The second feeds in one
 * broken document per row and expects a single logged error and an empty scene. Both go through
 * LevelContent, which holds the JSON under a name, loads it and exposes the log and the loader's
 * last error.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Levels;

public sealed class SceneDocumentLoaderTests
{
    /// <summary>
    /// The shared part of the scene, with the area to probe and a floor. The floor is centred on y
    /// 0 with height 1, so its top lies at y 0.5, one grid step above the bottom of the area.
    /// </summary>
    private const string Layout = """
        {"objects": [
          {"name": "Level", "children": [
            {"name": "Area", "transform": {"position": [5, 2, 0]}, "components": [{"type": "BattleSceneGraphArea", "Size": [10, 4, 1]}]},
            {"name": "Floor", "layer": 10, "transform": {"position": [5, 0, 0], "scale": [12, 1, 2]},
             "components": [{"type": "BoxCollider"}, {"type": "BattleFieldSceneWallSoild"}, {"type": "LevelShape", "Role": "Floor"}]}
          ]}
        ]}
        """;

    /// <summary>
    /// References are written as object paths from the root, such as "Level/Area", which lies in
    /// the layout and not in this document. Member keys may name private fields, such as
    /// "startSize". "Hidden" is the one object switched off.
    /// </summary>
    private const string Document = """
        {"layout": "room",
         "objects": [
          {"name": "Palette", "components": [{"type": "LevelPalette", "Floor": "#336699", "Accent": [1, 0.5, 0]}]},
          {"name": "Camera", "tag": "MainCamera", "transform": {"position": [0, 3, -20], "rotation": [0, 0, 0]},
           "components": [{"type": "Camera", "OrthographicSize": 13.1}, {"type": "BattleSceneCamera", "startSize": 12.5, "_offset": [0, 4, 0]}]},
          {"name": "Back", "transform": {"position": [0, 0, 12]},
           "components": [{"type": "BattleSceneParallax", "_offsetPercent": 0.5, "_fallowObject": "Camera"}],
           "children": [{"name": "Hidden", "active": false, "components": [{"type": "LevelShape", "Role": "Back", "Shape": "Sphere"}]}]},
          {"name": "GraphBuilder", "components": [{"type": "BattleSceneGraphBuilder", "Area": "Level/Area", "StepSize": 0.5,
             "GraphTrans": "GraphBuilder/Graphs", "ProbeTemplate": "Prefabs/BattleScene/graph_probe"}],
           "children": [{"name": "Graphs"}]}
         ]}
        """;

    /// <summary>
    /// The waking order is checked through its results: the grid builder probes and the shapes take
    /// their colours when they wake, so a value filled in too late would show up here as a wrong
    /// grid or colour.
    /// </summary>
    [Fact]
    public void Load_BuildsTheLayoutFirst_AndFillsEveryObjectBeforeAnyIsActivated()
    {
        using var level = new LevelContent().Layout("room", Layout).Scene("room_1", Document);

        var scene = level.Load("room_1");

        Assert.Null(level.Loader.LastError);
        // The layout's root comes first and the document's own roots follow in the order they are
        // written.
        Assert.Equal(["Level", "Palette", "Camera", "Back", "GraphBuilder"], scene.RootObjects.Select(r => r.Name));
        // The builder probed its grid while it woke up: its area, step and probe parent were set by then.
        var builder = level.Object("GraphBuilder").GetComponent<BattleSceneGraphBuilder>()!;
        Assert.Same(level.Object("Level/Area").GetComponent<BattleSceneGraphArea>(), builder.Area);
        // Both ends of the area count as cells: 10 / 0.5 + 1 = 21 across and 4 / 0.5 + 1 = 9 up.
        Assert.Equal((21, 9), (builder.SizeX, builder.SizeY));
        Assert.Same(level.Object("GraphBuilder/Graphs").Transform, builder.GraphTrans);
        Assert.Equal(21 * 9, builder.GraphTrans!.ChildCount);
        // Cell [3, 1] lies at x 1.5, y 0.5, right on the top of the floor. It is horizontal only
        // if the floor's collider existed before the builder probed.
        Assert.True(builder.GraphsOriginal![3, 1].IsHorizontal, "the floor of the layout was in the physics when the grid was probed");
        Assert.False(builder.GraphTrans.GameObject.ActiveSelf);

        // Values of every kind reached their members, private editor fields included.
        var camera = level.Object("Camera");
        Assert.Equal("MainCamera", camera.Tag);
        Assert.Equal(12.5f, camera.GetComponent<BattleSceneCamera>()!.StartSize);
        Assert.Equal(10, level.Object("Level/Floor").Layer);
        Assert.Equal(new Vector3(12, 1, 2), level.Object("Level/Floor").Transform.LocalScale);
        var palette = level.Object("Palette").GetComponent<LevelPalette>()!;
        Assert.Equal(new Color(1f, 0.5f, 0f), palette.Accent);
        Assert.Equal(Color.FromBytes(0x33, 0x66, 0x99), palette.Floor);
        // The floor belongs to the layout and stands before the palette in the root order, yet it
        // has the palette's colour. That works only when the palette's values are set before the
        // floor's shape wakes.
        Assert.Equal(palette.Floor, level.Object("Level/Floor").GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(0.5f, level.Object("Back").GetComponent<BattleSceneParallax>()!.OffsetPercent);

        // An object the document switches off stays off, and so never woke.
        var hidden = level.Object("Back/Hidden");
        Assert.False(hidden.ActiveSelf);
        // The JSON lists no MeshRenderer for any shape, yet the active floor has one. Its absence
        // here shows that the hidden shape did not wake.
        Assert.Null(hidden.GetComponent<MeshRenderer>());
        Assert.True(level.Object("Back").ActiveInHierarchy);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the document, the part of the error that
    /// says where, and the part that says why. Faults in the JSON text itself are placed at
    /// "(document)", for no object can be named yet. A nested object is named by its path, as in
    /// 'Box/Layer', and a nameless child by its parent. 1e308 is a valid double but lies beyond the
    /// float range of about 3.4e38, so it must be refused and not turned into infinity.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "bad JSON", """{"objects": [ {"name": "Box",, } ]}""", "(document)", "bad JSON at line 1" },
        { "a key twice", """{"objects": [ {"name": "Box", "name": "Crate"} ]}""", "(document)", "bad JSON" },
        { "text after the document", """{"objects": [ {"name": "Box"} ]} {"objects": []}""", "(document)", "bad JSON" },
        { "unknown type", """{"objects": [ {"name": "Box", "components": [{"type": "System.IO.File"}]} ]}""", "object 'Box', member 'type'", "unknown component type \"System.IO.File\"" },
        { "unknown member", """{"objects": [ {"name": "Box", "components": [{"type": "LevelShape", "Colour": "#ff0000"}]} ]}""", "object 'Box', member 'LevelShape.Colour'", "has no member \"Colour\"" },
        { "engine internals", """{"objects": [ {"name": "Box", "components": [{"type": "Camera", "_enabled": false}]} ]}""", "member 'Camera._enabled'", "has no member" },
        { "unknown reference", """{"objects": [ {"name": "Box", "children": [{"name": "Layer", "components": [{"type": "BattleSceneParallax", "_fallowObject": "Nowhere/Camera"}]}]} ]}""", "object 'Box/Layer', member 'BattleSceneParallax._fallowObject'", "no object at \"Nowhere/Camera\"" },
        { "reference without the component", """{"objects": [ {"name": "Box", "components": [{"type": "BattleSceneParallax", "_fallowObject": "Box"}]} ]}""", "member 'BattleSceneParallax._fallowObject'", "has no BattleSceneCamera" },
        { "wrong kind of value", """{"objects": [ {"name": "Box", "components": [{"type": "LevelShape", "Brightness": "bright"}]} ]}""", "member 'LevelShape.Brightness'", "expected a number, found string" },
        { "unknown enum value", """{"objects": [ {"name": "Box", "components": [{"type": "LevelShape", "Role": "Roof"}]} ]}""", "member 'LevelShape.Role'", "expected one of Floor, Wall" },
        { "position past any float", """{"objects": [ {"name": "Box", "transform": {"position": [1e308, 0, 0]}} ]}""", "member 'transform.position'", "1E+308 is not a finite number" },
        { "short vector", """{"objects": [ {"name": "Box", "transform": {"position": [1, 2]}} ]}""", "member 'transform.position'", "expected a list of 3 numbers" },
        { "unknown template", """{"objects": [ {"name": "Box", "components": [{"type": "BattleSceneGraphBuilder", "ProbeTemplate": "Prefabs/none"}]} ]}""", "member 'BattleSceneGraphBuilder.ProbeTemplate'", "no template \"Prefabs/none\"" },
        { "unknown layout", """{"layout": "missing", "objects": []}""", "object '(document)', member 'layout'", "no layout \"Scenes/Layouts/missing.json\"" },
        { "layout outside its folder", """{"layout": "../secret", "objects": []}""", "member 'layout'", "letters, digits" },
        { "unknown object key", """{"objects": [ {"name": "Box", "colour": "red"} ]}""", "object 'Box', member 'colour'", "unknown key" },
        { "layer out of range", """{"objects": [ {"name": "Box", "layer": 40} ]}""", "member 'layer'", "layers are 0-31" },
        { "nameless object", """{"objects": [ {"name": "Box", "children": [{"tag": "x"}]} ]}""", "object 'Box', member 'name'", "needs a name" },
    };

    /// <summary>
    /// A fault anywhere must stop the whole scene, including the sound objects written before it.
    /// Load still returns a scene, but one without root objects.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Load_WithAFault_LogsOneErrorNamingSceneObjectAndMember_AndBuildsNothing(string fault, string body, string where, string reason)
    {
        // A well-formed object comes first, so a half-built scene would show.
        var json = body.Replace("{\"objects\": [", "{\"objects\": [ {\"name\": \"Good\", \"components\": [{\"type\": \"LevelShape\"}]},", StringComparison.Ordinal);
        // The replacement matches only where the objects key directly follows the opening brace,
        // so the rows that start with a layout key reach the loader unchanged.
        using var level = new LevelContent().Scene("broken_1", json);
        level.Log.ExpectError("Scene 'broken_1'");

        var scene = level.Load("broken_1");

        // Exactly one error is allowed: a loader that went on after the fault and logged what
        // followed from it would fail here.
        var error = Assert.Single(level.Log.Errors);
        Assert.StartsWith("Scene 'broken_1': ", error, StringComparison.Ordinal);
        Assert.Contains(where, error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // LastError holds the same full text as the log, scene prefix included.
        Assert.Equal(error, level.Loader.LastError);
        Assert.True(scene.RootObjects.Count == 0, $"{fault}: nothing of the scene may be built");
        // The shape of "Good" would have registered a renderer on waking, so this also catches
        // objects that were built and then dropped from the root list.
        Assert.Empty(level.Runtime.Rendering.Renderers);
    }
}
