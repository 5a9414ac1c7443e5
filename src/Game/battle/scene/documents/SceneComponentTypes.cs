using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The component types a scene document may name, one list per document reader. A document's type
/// names are looked up here and nowhere else, so a document can never make the game create a type it
/// did not mean to. It starts with the battle's own types; the level tools add theirs where they are
/// wired in, so a runtime without them cannot build an editor piece from a document.
/// </summary>
/// <remarks>Fill it before the first document is read: main thread, during start-up.</remarks>
public sealed class SceneComponentTypes
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly HashSet<Type> _records = [];

    public SceneComponentTypes()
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
    }

    /// <summary>The allowed names, in no particular order.</summary>
    public IReadOnlyCollection<string> Names => _types.Keys;

    /// <summary>The component type a document name stands for; false for every name not on the list.</summary>
    public bool TryGet(string name, out Type type) => _types.TryGetValue(name, out type!);

    /// <summary>
    /// A plain record a component member may hold, written as a JSON object of its fields. Records
    /// are made only where a member of this type stands, never from a name in the document.
    /// </summary>
    public bool IsRecord(Type type) => _records.Contains(type);

    /// <summary>
    /// Lets documents name <typeparamref name="T"/> by its class name. Adding a type twice is harmless;
    /// another type of the same name is refused, since a document could not say which one it means.
    /// </summary>
    public void Add<T>() where T : Component, new()
    {
        if (_types.TryGetValue(typeof(T).Name, out var known) && known != typeof(T))
            throw new InvalidOperationException($"A scene document already names {known.FullName} \"{typeof(T).Name}\"; {typeof(T).FullName} cannot take the name too.");
        _types[typeof(T).Name] = typeof(T);
    }

    /// <summary>Lets a component member of type <typeparamref name="T"/> be written as a record (see <see cref="IsRecord"/>).</summary>
    public void AddRecord<T>() where T : class, new() => _records.Add(typeof(T));
}
