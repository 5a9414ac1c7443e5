using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The one list of component types a scene document may name. A document's type names are looked up
/// here and nowhere else, so a document can never make the game create a type it did not mean to.
/// </summary>
public static class SceneComponentTypes
{
    private static readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private static readonly HashSet<Type> _records = [];

    static SceneComponentTypes()
    {
        // Engine pieces a level is made of.
        Add<Camera>();
        Add<BoxCollider>();
        Add<Rigidbody>();
        Add<Animator>();
        Add<SpriteRenderer>();
        Add<ParticleSystem>();
        Add<WorldText>();
        Add<SortingGroup>();
        Add<MeshCollider>();

        // Level geometry, look and navigation.
        Add<LevelPalette>();
        Add<LevelShape>();
        Add<BattleSceneGraphArea>();
        Add<BattleSceneGraphBuilder>();
        Add<BattleFieldSceneWall>();
        Add<BattleFieldSceneWallSoild>();
        Add<BattleFieldSceneWallStair>();

        // Level mechanics: buttons and what they switch, portals, platforms, wall pieces with behaviour.
        Add<LevelAnimation>();
        Add<LevelParticles>();
        Add<BattleSceneInteractionButton>();
        Add<BattleScenePortal>();
        Add<BattleSceneDoor>();
        Add<BattleSceneMovingPlatform>();
        Add<BattleSceneTrapFire>();
        Add<BattleSceneTrapPress>();
        Add<BattleSceneTrapSpikes>();
        Add<BattleFieldSceneWallFieldEnter>();
        Add<BattleFieldSceneBorderWrap>();
        Add<BattleFieldSceneWallAction>();
        Add<BattleFieldSceneWallDeath>();
        Add<BattleFieldSceneWallJump>();
        Add<BattleFieldSceneWallReflect>();
        Add<BattleFieldSceneWallReflectEffect>();
        Add<BattleFieldSceneWallRotateEffect>();
        Add<BattleFieldSceneWallSaw>();
        Add<BattleSceneExitDoor>();
        Add<BattleSceneExitDoorDoubled>();
        Add<BattleSceneExitDoorAbsoluteRemoveLater>();
        Add<BattleSceneDecorationEnterDoor>();
        Add<BattleSceneFortune>();
        Add<BattleSceneRoulette>();
        Add<BattleSceneRouletteCollide>();
        Add<BattleSceneAngel>();

        // Camera and background layers.
        Add<BattleSceneCamera>();
        Add<BattleSceneParallax>();
        Add<Parallax3dCamera>();

        // The battle flow: the level's controller, its wave spawner and the spawn points.
        Add<BattleSceneController>();
        Add<BattleFieldSceneSpawner>();
        Add<BattleFieldSpawnerPoint>();
        Add<SpawnAppearAnimation>();

        // Units placed by hand, hidden until the battle starts them in place.
        Add<BattleSceneUnit>();
        Add<BattleSceneUnitDamageModuleHandler>();
        Add<BattleSceneUnitInitializer>();
        Add<BattleSceneUnitsWithOwnerInitialier>();
        Add<UnitPreAbilitiesGiver>();
        Add<UnitPreInitializer>();
        AddRecord<BattleSceneUnitsWithOwnerInitialier.UnitId>();

        // The level tools' pieces: they shape the objects above while a level is authored.
        Add<BattleFieldEditorFieldItem>();
        Add<BattleFieldEditorDoor>();
        Add<BattleFieldEditorFieldItemSaw>();
        Add<BattleFieldEditorFieldItemSpring>();
        Add<BattleFieldEditorFieldItemSectioned>();
        Add<BattleFieldEditorFieldItemStair>();
        Add<BattleFieldEditorFieldItemFilled>();
        Add<BattleFieldEditorFieldItemBackgroundWall>();
        Add<BattleSceneEditorFieldItemUnit>();
        Add<BattleSceneEditorFieldItemSpawn>();
        Add<BattleSceneEditorFieldItemSpawnArena>();
        Add<BattleSceneEditorFieldItemSpawnNormal>();
        Add<BattleFieldEditorFieldItemGirder>();
        Add<BattleSceneEditorScenePreset>();
        Add<BattleSceneEditorSceneStatic>();
        Add<SpriteOutlineFx>();
    }

    /// <summary>The allowed names, in no particular order.</summary>
    public static IReadOnlyCollection<string> Names => _types.Keys;

    /// <summary>The component type a document name stands for; false for every name not on the list.</summary>
    public static bool TryGet(string name, out Type type) => _types.TryGetValue(name, out type!);

    /// <summary>
    /// A plain record a component member may hold, written as a JSON object of its fields. Records
    /// are made only where a member of this type stands, never from a name in the document.
    /// </summary>
    public static bool IsRecord(Type type) => _records.Contains(type);

    private static void Add<T>() where T : Component, new() => _types.Add(typeof(T).Name, typeof(T));

    private static void AddRecord<T>() where T : class, new() => _records.Add(typeof(T));
}
