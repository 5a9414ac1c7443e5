using System.Collections;
using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The one component of a level scene that runs the level. It begins the battle scope when it is
/// created and ends it when it is destroyed, so everything made in the battle (pools, registries,
/// subscriptions, the rule random source) lives exactly as long as the level. It builds the HUD and
/// the player's unit, starts the spawner on the first wave and shows the start-of-level windows, and
/// it ends the level and the run.
/// </summary>
/// <remarks>
/// States: <see cref="BattleSceneStateType.UnStarted"/> until the level starts with enemies to fight,
/// then <see cref="BattleSceneStateType.InProgress"/>, <see cref="BattleSceneStateType.Finished"/> once
/// won (<see cref="GameFinished"/>) and <see cref="BattleSceneStateType.EndGame"/> once the run is over
/// (<see cref="EndGame"/>). The run itself lives in the run state, which the level initializer stored
/// before the scene loaded. Main thread only.
/// </remarks>
public sealed partial class BattleSceneController : Component
{
    public const string UiTemplate = "Prefabs/Ui/GameUI/BattleSceneUi";
    public const string ZombiePresenceTrack = "zombie_presence";
    public const string AmbientTrack = "ambient";
    public const string FieldItemsName = "field_items";

    private BattleSceneGameType _gameType;
    private BattleSceneGraphBuilder? _graphBuilder;
    private BattleSceneUnitPlayer? _player;
    private BattleFieldSceneSpawner? _spawner;
    private Transform? _itemContainer;
    private BattleSceneStateType _state;
    private bool _isLoose;
    private AudioManager.AudioTrack? _zombiePresentAudio;
    private AudioManager.AudioTrack? _ambientAudio;
    private Static.Settings? _settings;
    private bool _isLoadNextLevel;
    private IBattleWindows? _windows;
    private readonly List<Dto.GameData.Goal> _scratchGoals = [];

    public IBattleSceneEffectFactory? EffectsFactory { get; private set; }

    public IBattleSceneParticleFactory? ParticlesFactory { get; private set; }

    public IBattleSceneUnitFactory? UnitsFactory { get; private set; }

    public IBattleSceneAmmoFactory? AmmoFactory { get; private set; }

    public BattleSceneGameType GameType { get => _gameType; set => _gameType = value; }

    /// <summary>The level's navigation grid (scene data).</summary>
    public BattleSceneGraphBuilder? GraphBuilder { get => _graphBuilder; set => _graphBuilder = value; }

    /// <summary>The level's wave spawner (scene data; else found in the scene by <see cref="Refresh"/>).</summary>
    public BattleFieldSceneSpawner? Spawner { get => _spawner; set => _spawner = value; }

    /// <summary>The player's unit, once spawned.</summary>
    public BattleSceneUnitPlayer? Player => _player;

    public BattleSceneStateType State => _state;

    /// <summary>The HUD, once the level has started to load.</summary>
    public BattleSceneUi? Ui { get; private set; }

    /// <summary>The stage being played, once the level has read its run.</summary>
    public Static.Stage? Stage { get; set; }

    /// <summary>The rows of the current level, one per wave.</summary>
    public List<Static.StageLevel> Waves { get; private set; } = [];

    public int StageLevelNumber { get; private set; }

    /// <summary>The 1-based number of the current wave.</summary>
    public int CurrentWaveIndex { get; private set; }

    /// <summary>Enemies killed in this level.</summary>
    public int TotalKilled { get; private set; }

    /// <summary>Bonus gold gathered in the level; after a won level, the level's whole payout.</summary>
    public uint GoldDrop { get; private set; }

    /// <summary>The drops lying on the field.</summary>
    public List<BattleSceneUnitDrop> Drop { get; private set; } = [];

    /// <summary>The run is lost (a death without resurrection, or an unfinished level left).</summary>
    public bool IsLoose => _isLoose;

    /// <summary>The exit door has been taken.</summary>
    public bool IsLoadNextLevel => _isLoadNextLevel;

    /// <summary>The windows this battle opens, taken from the game's context when the controller is created.</summary>
    public IBattleWindows Windows => _windows ??= GameContext.Of(Runtime).BattleWindows;

    /// <summary>The battle this controller runs; null before its creation and after its destruction.</summary>
    public BattleScope? Battle { get; private set; }

    /// <summary>Finds the scene's wave spawner, keeps it, and sets whether each spawn point touches ground.</summary>
    public void Refresh()
    {
        _spawner = Runtime.FindObjectOfType<BattleFieldSceneSpawner>();
        _spawner?.Refresh();
    }

    protected override void Awake()
    {
        _windows = GameContext.Of(Runtime).BattleWindows;
        Battle = GameContext.Of(Runtime).BeginBattle(Runtime);
        // A tool that opens a level without the balance tables (the grid bake) gets the plain scene.
        if (GameContext.Of(Runtime).HasManager(typeof(ProviderManager)) || Runtime.Resources.FileExists(DataBaseHelper.ConfigFile))
        {
            BattleTemplates.Register(Runtime);
            DropTemplates.Register(Runtime);
            Windows.RegisterTemplates(Runtime);
            _settings = SettingsProvider.Instance.Settings;
        }
        // A level opened by a tool or a sandbox has no game around it: no texts and no black cover. The
        // battle keeps the texts it opened, so a window kept from the last level serves this one too.
        if (App.Existing?.Player is not null && Windows.ShowBattleTextsAndFadeIn() is { } texts)
            Battle.Set(texts);
        Drop = [];
        _itemContainer = new GameObject(Runtime, FieldItemsName).Transform;
        // The documented order: effects, particles, units, ammo.
        EffectsFactory = Battle.GetOrAdd<IBattleSceneEffectFactory>(() => new BattleSceneEffectFactory(this));
        ParticlesFactory = Battle.GetOrAdd<IBattleSceneParticleFactory>(() => new BattleSceneParticleFactory(this));
        UnitsFactory = Battle.GetOrAdd<IBattleSceneUnitFactory>(() => new BattleSceneUnitFactory(this));
        AmmoFactory = Battle.GetOrAdd<IBattleSceneAmmoFactory>(() => new BattleSceneAmmoFactory(this));
    }

    protected override void Start() => StartRoutine(StartBattle());

    protected override void OnDestroy()
    {
        BattleRunRecord.Of(Runtime).Capture(this);
        StopAllRoutines();
        if (AudioManager.IsExist && AudioManager.Instance is { } audio)
        {
            audio.RemoveTrack(_zombiePresentAudio);
            audio.RemoveTrack(_ambientAudio);
        }
        if (_itemContainer is { } items && IsAlive(items.GameObject))
            items.GameObject.Destroy();
        var context = GameContext.Of(Runtime);
        // A battle begun since by another scene is that scene's to end.
        if (ReferenceEquals(context.Battle, Battle))
            context.EndBattle();
        else
            Battle?.Dispose();
        Battle = null;
    }

    private Services? Services => GameContext.Of(Runtime).Services;

    private IEnumerator StartBattle()
    {
        if (App.Existing?.Player is null)
            yield break;
        Windows.CloseHome();
        yield return new WaitForSecondsRealtime(0.1f);
        if (Runtime.Resources.Exists<Prefab>(UiTemplate) || Runtime.Resources.HasTemplate(UiTemplate))
        {
            Ui = Runtime.Instantiate(Runtime.Resources.Load<Prefab>(UiTemplate)!).GetComponent<BattleSceneUi>();
            if (Ui?.InputHandler is { } input)
                input.Battle = Battle;
            // The HUD comes with the health-bar canvas under it.
            if (Ui is not null)
                Windows.ShowHealthCanvas();
        }
        var data = Dto.GameData.Get();
        if (data is null)
        {
            Log.Error("Game data not exist");
            yield break;
        }
        Waves = StageLevelProvider.Instance.GetItemByStageLevelAll(data.Stage, data.StageLevel);
        StageLevelNumber = data.StageLevel;
        Stage = StageProvider.Instance.GetItem(data.Stage, true);
        CurrentWaveIndex = 1;
        if (Stage is null)
        {
            Log.Error($"Game data names the stage \"{data.Stage}\", which the stage table does not hold; the level does not start.");
            yield break;
        }
        this.Subscribe<BattleSceneUnitPreDeathEvent>(OnUnitPreDeath);
        this.Subscribe<BattleSceneUnitDeathEvent>(OnUnitDeath);
        this.Subscribe<BattleSceneUnitSpawnEvent>(OnUnitSpawn);
        this.Subscribe<BattleSceneUnitEnterExitEvent>(_ => EnteredDoor());
        this.Subscribe<BattleSceneInitializeWaveEvent>(OnInitializeWave);
        this.Subscribe<BattleSceneEndWaveEvent>(OnEndWave);
        // A level already won (a continued run) was announced with its win, and its fight is over.
        var won = data.IsLevelCompleted;
        if (!won)
        {
            var analytics = Services?.AnalyticsService;
            analytics?.CustomEvent(string.Format(CultureInfo.InvariantCulture, "start_game_{0}_{1}_{2}", Stage.Type, Stage.Number, StageLevelNumber));
            analytics?.StartGame(LevelInfo());
        }
        if (!InitializeLevel(won))
            yield break;
        var audio = AudioManager.Instance;
        _zombiePresentAudio = audio?.LoadTrack(ZombiePresenceTrack);
        _ambientAudio = audio?.LoadTrack(AmbientTrack);
        audio?.PlayTrack(_ambientAudio, true, true);
        if (won)
        {
            Windows.CloseFade();
            Services?.AdvertisementService.ShowBanner(false);
            ReopenWonLevel(data);
            yield break;
        }
        yield return null;
        if (Waves.Count > 0 && (data.HasGoal(Dto.GameData.Goal.CheckPoint) || (StageLevelNumber == 0 && Stage.Type == StageType.Usual)))
        {
            Windows.CloseHealthCanvas();
            // The offer lies over the dimmed field as other pop-ups do, not over the black cover.
            Windows.CloseFade();
            Windows.ShowBooster(_player);
            yield return new WaitUntil(() => !Windows.IsBoosterOpen);
            Windows.ShowHealthCanvas();
        }
        Windows.CloseFade();
        StartLevel(data);
        Services?.AdvertisementService.ShowBanner(true);
    }

    /// <summary>
    /// Hands the spawner its level (at its first wave, or at the end of its last one for a level already
    /// <paramref name="won"/>), spawns the player and publishes <see cref="BattleSceneInitializeEvent"/>;
    /// false when it could not.
    /// </summary>
    private bool InitializeLevel(bool won)
    {
        if (_spawner is null)
            Refresh();
        if (_spawner is null)
        {
            Log.Error("The level has no wave spawner; it does not start.");
            return false;
        }
        _spawner.Initialize(this, Stage!, Waves);
        if (won)
        {
            _spawner.StandAsWon();
            CurrentWaveIndex = Math.Max(1, Waves.Count);
        }
        else
        {
            _spawner.InitializeWave(0);
        }
        try
        {
            _player = _spawner.SpawnPlayer();
        }
        catch (InvalidOperationException ex)
        {
            Log.Error("The player cannot be placed: " + ex.Message + " The level does not start.");
            return false;
        }
        if (!won)
            ApplyWaveEffects(CurrentWaveIndex - 1, start: true);
        TotalKilled = 0;
        BattleRunRecord.Of(Runtime).Track(this);
        EventManager.Instance?.Publish(new BattleSceneInitializeEvent(this, _player, Stage!, Waves, StageLevelNumber));
        return true;
    }

    private void StartLevel(Dto.GameData data)
    {
        if (_state != BattleSceneStateType.UnStarted)
            return;
        if (!data.IsLevelInitiated)
        {
            data.AddGoal(Dto.GameData.Goal.KillAll);
            data.AddGoal(Dto.GameData.Goal.GetReward);
            data.SetInitializeLevel();
            data.Save();
        }
        if (data.HasGoal(Dto.GameData.Goal.CheckPoint))
        {
            Windows.ShowCheckpointStart(_player, Stage!.Id, StageLevelNumber, GameFinished);
            foreach (var goal in new[] { Dto.GameData.Goal.KillAll, Dto.GameData.Goal.GetReward, Dto.GameData.Goal.Angel, Dto.GameData.Goal.RouletteFree, Dto.GameData.Goal.RouletteAds, Dto.GameData.Goal.LevelUp })
                data.RemoveGoal(goal);
            data.Save();
        }
        else if (StageLevelNumber == 0 && App.Existing?.Player?.Talents.GetTalent(TalentsType.Glory) is not null)
        {
            Windows.ShowLevelUp(null, _player, data.Level, true);
        }
        if (data.HasGoal(Dto.GameData.Goal.LevelUp))
        {
            Windows.ShowLevelUp(() =>
            {
                if (Dto.GameData.Get() is { } run)
                {
                    run.RemoveGoal(Dto.GameData.Goal.LevelUp);
                    run.Save();
                }
            }, _player, data.Level, false);
        }
        RunExperience(atEnd: false);
        if (data.HasGoal(Dto.GameData.Goal.KillAll) && _spawner is { IsCompleted: false })
        {
            _state = BattleSceneStateType.InProgress;
            EventManager.Instance?.Publish(new BattleSceneStartEvent(this));
            return;
        }
        EventManager.Instance?.Publish(new BattleSceneEnemyFinishedEvent());
        _player?.SetState(UnitStateType.IsInvincible, true, true);
        if (_gameType == BattleSceneGameType.KillAll)
            GameFinished();
    }

    /// <summary>Applies the start (or end) effects of the wave at that index to the player; nothing without a player.</summary>
    private void ApplyWaveEffects(int index, bool start)
    {
        if (_player is null || index < 0 || index >= Waves.Count)
            return;
        ApplyEffects(start ? Waves[index].ApplyEffectsStart : Waves[index].ApplyEffectsEnd);
    }

    private void ApplyEffects(List<string> ids)
    {
        if (_player is null || EffectsFactory is null)
            return;
        foreach (var id in ids)
            if (EffectProvider.Instance.GetItem(id) is { } effect)
                EffectsFactory.InstantEffect(_player, effect);
    }

    private void OnInitializeWave(BattleSceneInitializeWaveEvent e)
    {
        if (_player is not null)
            ApplyEffects(e.Wave.ApplyEffectsStart);
        CurrentWaveIndex = e.Wave.WaveNumber + 1;
    }

    private void OnUnitSpawn(BattleSceneUnitSpawnEvent e)
    {
        if (e.Unit.Data is not { } data || data.Type is UnitType.Player or UnitType.Pet || data.Category != UnitCategoryType.Zombie)
            return;
        if (_zombiePresentAudio is { IsPlaying: false } track)
            AudioManager.Instance?.PlayTrack(track, false, false);
    }

    /// <summary>"{type}_{number}_{level}" of the run's stage and level, as the analytics name a level.</summary>
    private string LevelInfo() =>
        string.Format(CultureInfo.InvariantCulture, "game_{0}_{1}_{2}", Stage?.Type, Stage?.Number ?? 0, StageLevelNumber);
}
