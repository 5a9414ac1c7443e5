using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The level tools' pieces a scene document may name: they shape a level's objects while it is
/// authored, and a level under work (and the tools' own test level) keeps them in its document.
/// </summary>
public static class LevelEditorComponents
{
    /// <summary>Adds the level tools' pieces to the types <paramref name="types"/> lets documents name.</summary>
    public static void AddTo(SceneComponentTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Add<BattleFieldEditorFieldItem>();
        types.Add<BattleFieldEditorDoor>();
        types.Add<BattleFieldEditorFieldItemSaw>();
        types.Add<BattleFieldEditorFieldItemSpring>();
        types.Add<BattleFieldEditorFieldItemSectioned>();
        types.Add<BattleFieldEditorFieldItemStair>();
        types.Add<BattleFieldEditorFieldItemFilled>();
        types.Add<BattleFieldEditorFieldItemBackgroundWall>();
        types.Add<BattleSceneEditorFieldItemUnit>();
        types.Add<BattleSceneEditorFieldItemSpawn>();
        types.Add<BattleSceneEditorFieldItemSpawnArena>();
        types.Add<BattleSceneEditorFieldItemSpawnNormal>();
        types.Add<BattleFieldEditorFieldItemGirder>();
        types.Add<BattleSceneEditorScenePreset>();
        types.Add<BattleSceneEditorSceneStatic>();
        types.Add<SpriteOutlineFx>();
    }

    /// <summary>Sets the runtime's scene document reader (<see cref="SceneDocumentLoader.Install"/>) with the level tools' pieces on its list.</summary>
    public static SceneDocumentLoader Install(GameRuntime runtime)
    {
        var loader = SceneDocumentLoader.Install(runtime);
        loader.AddTypes(AddTo);
        return loader;
    }
}
