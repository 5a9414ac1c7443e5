/*
 * Checks that a scene document can create a level-tool component only through a loader whose type
 * table has been given to LevelEditorComponents.AddTo. One test loads the same small document
 * before and after that call, another looks into the table that App.RegisterScenes leaves in the
 * running game, and the last works on a bare table to see how repeated and clashing names are
 * treated.
 */
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Levels;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.DevTools.Editor;

/// <summary>Where the level tools' pieces may come from a document: only a reader they were added to.</summary>
public sealed class LevelEditorComponentsTests
{
    private const string Girder = """{"objects": [ {"name": "Girder", "components": [{"type": "BattleFieldEditorFieldItemGirder"}]} ]}""";

    [Fact]
    public void AnEditorPiece_IsUnknownToTheBattlesReader_AndReadsOnceTheToolsAreAdded()
    {
        using var level = new LevelContent().Scene("girder", Girder);
        // The unknown type is logged and left out, so the first load ends without the component.
        level.Log.ExpectError("unknown component type \"BattleFieldEditorFieldItemGirder\"");

        level.Load("girder");
        Assert.Null(level.Runtime.FindObjectOfType<BattleFieldEditorFieldItemGirder>(true));

        LevelEditorComponents.AddTo(level.Loader.Types);
        level.Load("girder");
        Assert.Null(level.Loader.LastError);
        Assert.NotNull(level.Runtime.FindObjectOfType<BattleFieldEditorFieldItemGirder>(true));
    }

    // The developer panel opens the tools' level in the game, so the game's reader knows the pieces.
    [Fact]
    public void TheGamesReader_NamesTheEditorPieces()
    {
        using var test = new TestRuntime();

        App.RegisterScenes(test.Runtime);

        var types = test.Runtime.GetService<SceneDocumentLoader>()!.Types;
        Assert.True(types.TryGet(nameof(BattleSceneEditorScenePreset), out var preset));
        Assert.Equal(typeof(BattleSceneEditorScenePreset), preset);
        Assert.True(types.TryGet(nameof(LevelShape), out _));
    }

    [Fact]
    public void Add_KeepsATypeAddedTwice_AndRefusesAnotherTypeOfTheSameName()
    {
        var types = new SceneComponentTypes();
        LevelEditorComponents.AddTo(types);
        LevelEditorComponents.AddTo(types);

        // Types are keyed by their short name, so the nested Other.LevelShape asks for the key
        // that the tools' LevelShape already holds. The refused call must leave the first entry in
        // place, which the lookup below checks.
        var clash = Assert.Throws<InvalidOperationException>(types.Add<Other.LevelShape>);
        Assert.Contains("\"LevelShape\"", clash.Message, StringComparison.Ordinal);
        Assert.True(types.TryGet(nameof(LevelShape), out var kept));
        Assert.Equal(typeof(LevelShape), kept);
    }

    private static class Other
    {
        public sealed class LevelShape : Component;
    }
}
