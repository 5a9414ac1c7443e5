using System.Collections;
using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Fills a level with enemies, wave after wave: from the level start a game-time timer tries one
/// spawn per tick within the wave's spawn table and kill goals, a cap on live enemies, a frame-rate
/// guard and a boss cadence. It counts kills per goal, ends a wave once its goals are met and no enemy
/// is left, and after the last wave reports the level's fight as completed. It also places the player.
/// </summary>
/// <remarks>Idle until <see cref="BattleSceneStartEvent"/>; never restarts within a scene. Main thread only.</remarks>
public sealed class BattleFieldSceneSpawner : Component
{
    /// <summary>Spawns are held while more than this many enemies live and the frame rate is at or below the guard.</summary>
    public const int FpsGuardUnits = 3;

    /// <summary>The wait of delayed spawn points, whatever their own delay.</summary>
    public const float LateShowSeconds = 1f;

    /// <summary>The unit of a stage that names no player.</summary>
    public const string DefaultPlayer = "unit_player_1";

    /// <summary>Raised after a counted spawn or death, and when a wave changes; the HUD listens.</summary>
    public Action? WaveUpdateEvent;

    private BattleFieldSpawnerPoint[] _spawns = [];
    private Static.Stage? _stage;
    private List<Static.StageLevel> _waves = [];
    private readonly List<BattleSceneEntity> _units = [];
    private float _periodTimer;
    private float _bossPeriodTimer;
    private bool _isStarted;
    private int _currentWaveIndex;
    private Static.StageLevel? _currentWave;
    private Dictionary<string, Prefab> _loadedAssets = [];
    private readonly Dictionary<string, int> _goalSpawnProgress = [];
    private readonly Dictionary<string, int> _goalKillProgress = [];
    private BattleSceneController? _controller;
    private int _fpsLimit;
    private readonly List<Static.Spawn> _chosen = [];

    /// <summary>Kills counted towards the current wave's goals, each goal capped at its amount.</summary>
    public int CurrentWaveEnemyKilled { get; private set; }

    /// <summary>The sum of the current wave's goal amounts.</summary>
    public int TargetWaveEnemyCount { get; private set; }

    /// <summary>The last wave has ended.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>The number of waves of the level.</summary>
    public int WaveCounts => _waves.Count;

    /// <summary>The index of the current wave.</summary>
    public int CurrentWaveIndex => _currentWaveIndex;

    public Static.StageLevel? CurrentWave => _currentWave;

    /// <summary>Spawning is running.</summary>
    public bool IsStarted => _isStarted;

    /// <summary>The live enemies of the level (some may have died since the last tick).</summary>
    public IReadOnlyList<BattleSceneEntity> Units => _units;

    /// <summary>The spawn points of the scene, collected when the spawner was created.</summary>
    public IReadOnlyList<BattleFieldSpawnerPoint> Points => _spawns;

    /// <summary>Usual spawns since the last boss turn; -1 right after a boss turn.</summary>
    public float BossPeriodTimer => _bossPeriodTimer;

    /// <summary>Gives the spawner its level: the controller, the stage and the wave rows, at wave index 0.</summary>
    public void Initialize(BattleSceneController controller, Static.Stage stage, List<Static.StageLevel> waves)
    {
        _controller = controller;
        _stage = stage;
        _waves = waves ?? [];
        _currentWaveIndex = 0;
    }

    /// <summary>Collects the scene's spawn points again and sets whether each touches ground.</summary>
    public void Refresh()
    {
        _spawns = [.. Runtime.FindObjectsOfType<BattleFieldSpawnerPoint>()];
        foreach (var point in _spawns)
            point.CheckIsGrounded();
    }

    /// <summary>Makes the wave of that index current, loads its unit templates and publishes <see cref="BattleSceneInitializeWaveEvent"/>.</summary>
    public void InitializeWave(int index)
    {
        _periodTimer = 0f;
        ClearPools();
        _currentWaveIndex = index;
        _currentWave = index >= 0 && index < _waves.Count ? _waves[index] : null;
        _goalSpawnProgress.Clear();
        _goalKillProgress.Clear();
        var wave = _currentWave;
        if (wave is null)
        {
            Log.Error($"Spawner: the level has no wave {index.ToString(CultureInfo.InvariantCulture)}.");
            return;
        }
        var assets = new Dictionary<string, Prefab>(StringComparer.Ordinal);
        foreach (var spawn in wave.SpawnsUsual.Concat(wave.SpawnsBosses))
        {
            var data = UnitProvider.Instance.GetItem(spawn.Id);
            if (data is null || assets.ContainsKey(data.Model))
                continue;
            var template = _loadedAssets.GetValueOrDefault(data.Model) ?? Runtime.Resources.Load<Prefab>(UnitProvider.TemplateFolder + data.Model);
            if (template is not null)
                assets[data.Model] = template;
        }
        _loadedAssets = assets;
        foreach (var (model, template) in assets)
            _controller?.UnitsFactory?.InitializePool(model, template);
        foreach (var goal in wave.Goal)
        {
            _goalSpawnProgress[goal.Id] = 0;
            _goalKillProgress[goal.Id] = 0;
        }
        TargetWaveEnemyCount = wave.Goal.Sum(g => g.Amount);
        CurrentWaveEnemyKilled = 0;
        if (_stage is not null)
            EventManager.Instance?.Publish(new BattleSceneInitializeWaveEvent(this, _stage, wave));
        WaveUpdateEvent?.Invoke();
    }

    /// <summary>
    /// Stands the spawner at the end of a level already won (a continued run): its last wave, every goal
    /// killed, completed, so nothing spawns and the counters show the win.
    /// </summary>
    public void StandAsWon()
    {
        _isStarted = false;
        _periodTimer = 0f;
        _currentWaveIndex = Math.Max(0, _waves.Count - 1);
        _currentWave = _waves.Count > 0 ? _waves[^1] : null;
        _goalSpawnProgress.Clear();
        _goalKillProgress.Clear();
        var target = 0;
        if (_currentWave is { } wave)
        {
            foreach (var goal in wave.Goal)
            {
                _goalSpawnProgress[goal.Id] = goal.Amount;
                _goalKillProgress[goal.Id] = goal.Amount;
                target += Math.Max(0, goal.Amount);
            }
        }
        TargetWaveEnemyCount = target;
        CurrentWaveEnemyKilled = target;
        IsCompleted = true;
        WaveUpdateEvent?.Invoke();
    }

    /// <summary>Places the player's unit at a player point.</summary>
    /// <exception cref="InvalidOperationException">The scene has no spawn point at all, or the unit could not be made.</exception>
    public BattleSceneUnitPlayer SpawnPlayer()
    {
        var point = GetPoint(BattleFieldSpawnerPoint.PointType.Player);
        if (point is null)
        {
            Log.Error("Can't find player spawn point!");
            throw new InvalidOperationException("Can't find player spawn point!");
        }
        var id = string.IsNullOrEmpty(_stage?.Player) ? DefaultPlayer : _stage.Player;
        var data = UnitProvider.Instance.GetItem(id) ?? UnitProvider.Instance.GetItem(DefaultPlayer)
            ?? throw new InvalidOperationException($"no unit record \"{id}\" for the player");
        var position = point.Transform.Position with { Z = 0f };
        var unit = _controller?.UnitsFactory?.InstantUnit(data, position, null);
        if (unit is not BattleSceneUnitPlayer player)
            throw new InvalidOperationException($"the unit \"{id}\" is not a player's unit");
        player.SetTeam(0);
        return player;
    }

    protected override void Awake()
    {
        _spawns = [.. Runtime.FindObjectsOfType<BattleFieldSpawnerPoint>()];
        this.Subscribe<BattleSceneStartEvent>(OnStart);
        this.Subscribe<BattleSceneUnitSpawnEvent>(OnUnitSpawn);
        this.Subscribe<BattleSceneUnitDeathEvent>(OnUnitDeath);
    }

    protected override void Update()
    {
        if (!_isStarted)
            return;
        if (_periodTimer > 0f)
        {
            _periodTimer -= Runtime.Clock.DeltaTime;
            return;
        }
        var delay = _currentWave?.SpawnDelay ?? 1f;
        _periodTimer = Random.Range(0.5f * delay, 1.5f * delay);
        Tick();
    }

    private RandomSource Random => _controller?.Battle?.Random ?? Runtime.Random;

    private void OnStart(BattleSceneStartEvent e)
    {
        if (IsCompleted)
            return;
        _fpsLimit = SettingsProvider.Instance.Settings.FpsLimit5;
        _isStarted = true;
        Tick();
        if (GoalsKilled())
            EndWave();
    }

    /// <summary>One spawn attempt; true when a unit was spawned.</summary>
    public bool Tick()
    {
        var wave = _currentWave;
        if (wave is null)
            return false;
        // A finished level takes no more enemies: one spawned now would be removed in the middle of its
        // own set-up, which then goes on for a pooled unit.
        if (_controller?.State == BattleSceneStateType.Finished)
            return false;
        _units.RemoveAll(static u => !IsAlive(u) || !u.GameObject.ActiveSelf || u.GetState(UnitStateType.IsDead));
        if (_units.Count >= wave.Max)
            return false;
        if (_units.Count > FpsGuardUnits && _fpsLimit >= (TimeManager.Instance?.AverageFps ?? int.MaxValue))
            return false;
        if (AllReached(wave, _goalSpawnProgress))
            return false;
        var usual = true;
        var list = wave.SpawnsUsual;
        if (_bossPeriodTimer >= wave.SpawnBossPeriod)
        {
            if (wave.SpawnsBosses.Count > 0)
            {
                list = wave.SpawnsBosses;
                usual = false;
            }
            _bossPeriodTimer = -1f;
        }
        list.ShuffleList(Random);
        var missed = false;
        foreach (var spawn in list)
        {
            var goal = GoalOf(wave, spawn.Id);
            if (goal is not null && _goalSpawnProgress.GetValueOrDefault(goal.Id) >= goal.Amount)
                continue;
            if (Random.Range(0, 100) < spawn.Chance)
            {
                SpawnUnit(spawn.Id, usual);
                return true;
            }
            missed = true;
        }
        if (!missed && usual)
            _bossPeriodTimer = wave.SpawnBossPeriod;
        return false;
    }

    private void SpawnUnit(string id, bool usual)
    {
        var data = UnitProvider.Instance.GetItem(id);
        if (data is null)
        {
            Log.Error($"Spawner: unknown unit id \"{id}\".");
            return;
        }
        var type = data.MoveType switch
        {
            UnitMoveType.Free => BattleFieldSpawnerPoint.PointType.Monsters,
            UnitMoveType.Walk => BattleFieldSpawnerPoint.PointType.MonstersWalk,
            UnitMoveType.Fly => BattleFieldSpawnerPoint.PointType.MonstersFly,
            UnitMoveType.Crawl => BattleFieldSpawnerPoint.PointType.MonstersCrawl,
            _ => BattleFieldSpawnerPoint.PointType.All,
        };
        var point = GetPoint(type);
        if (point is null)
        {
            Log.Error($"Spawner: the scene has no spawn point; \"{id}\" is not spawned.");
            return;
        }
        var position = point.Transform.Position with { Z = 0f };
        var unit = _controller?.UnitsFactory?.InstantUnit(data, position, null);
        if (unit is null)
            return;
        unit.SetTeam(1);
        unit.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "{0} [{1}]", id, Random.Range(0, 10000));
        if (point.SpawnDelay > 0f)
            StartRoutine(LateShow(unit, point.IsGrounded));
        else
            unit.Spawn(point.IsGrounded);
        PlayAppearance(point, unit, data.MoveType is UnitMoveType.Walk or UnitMoveType.Crawl);
        if (_goalSpawnProgress.ContainsKey(id))
            _goalSpawnProgress[id]++;
        if (usual)
            _bossPeriodTimer++;
        _periodTimer = _currentWave?.SpawnDelay ?? 0f;
    }

    private static void PlayAppearance(BattleFieldSpawnerPoint point, BattleSceneUnit unit, bool ground)
    {
        var animator = ground ? point.SpawnGroundAnimator : point.SpawnFlyAnimator;
        if (!IsAlive(animator))
            return;
        animator!.GameObject.SetActive(true);
        animator.Enabled = true;
        animator.Rebind();
        if (!ground)
            animator.Transform.Position = unit.Transform.Position;
    }

    private IEnumerator LateShow(BattleSceneUnit unit, bool grounded)
    {
        if (unit.GetState(UnitStateType.IsDead))
            yield break;
        unit.Hide();
        unit.SetReady(false);
        unit.SetStun(LateShowSeconds);
        // Bosses and pets may carry no bar of their own, so look it up quietly.
        var health = unit.GetModule<BattleSceneUnitModuleHealth>(false, false);
        health?.SetEnable(false);
        yield return new WaitForSeconds(LateShowSeconds);
        if (!IsAlive(unit) || unit.GetState(UnitStateType.IsDead))
            yield break;
        health?.SetEnable(true);
        unit.SetReady(true);
        unit.Show();
        unit.Spawn(grounded);
    }

    /// <summary>A random point that may take the type; any point when none may, null when the scene has none.</summary>
    public BattleFieldSpawnerPoint? GetPoint(BattleFieldSpawnerPoint.PointType type)
    {
        if (_spawns.Length == 0)
            return null;
        var candidates = Candidates(type);
        if (candidates.Count == 0 && type is BattleFieldSpawnerPoint.PointType.MonstersWalk or BattleFieldSpawnerPoint.PointType.MonstersCrawl or BattleFieldSpawnerPoint.PointType.MonstersFly)
            candidates = Candidates(BattleFieldSpawnerPoint.PointType.Monsters);
        if (candidates.Count == 0)
        {
            Log.Info("Can't find suite point, set random");
            return _spawns.RandomElement(Random);
        }
        return candidates.RandomElement(Random);
    }

    private List<BattleFieldSpawnerPoint> Candidates(BattleFieldSpawnerPoint.PointType type) => type switch
    {
        BattleFieldSpawnerPoint.PointType.All => [.. _spawns],
        BattleFieldSpawnerPoint.PointType.Monsters => [.. _spawns.Where(p => p.Type is BattleFieldSpawnerPoint.PointType.Monsters or BattleFieldSpawnerPoint.PointType.MonstersWalk)],
        _ => [.. _spawns.Where(p => p.Type == type)],
    };

    private void OnUnitSpawn(BattleSceneUnitSpawnEvent e)
    {
        var unit = e.Unit;
        if (unit.Data is null || unit.Data.Type is UnitType.Player or UnitType.Pet || unit is BattleSceneUnitPlayer)
        {
            unit.SetStageLevel(_currentWave);
        }
        else if (!_units.Contains(unit))
        {
            unit.SetStageLevel(_currentWave);
            unit.SetTeam(1);
            _units.Add(unit);
            if (_controller?.State == BattleSceneStateType.Finished)
            {
                _units.Remove(unit);
                unit.DestroyItemSelf();
            }
        }
        WaveUpdateEvent?.Invoke();
    }

    private void OnUnitDeath(BattleSceneUnitDeathEvent e)
    {
        if (e.Unit is not BattleSceneUnit { Data: { } data } unit || unit is BattleSceneUnitPlayer || data.Type == UnitType.Player)
            return;
        _units.Remove(unit);
        _controller?.UnitsFactory?.ToPool(unit);
        if (_goalKillProgress.ContainsKey(data.Id))
            _goalKillProgress[data.Id]++;
        if (GoalsKilled() && !IsCompleted && _units.Count == 0)
            EndWave();
        var killed = 0;
        if (_currentWave is { } current)
            foreach (var goal in current.Goal)
                killed += Math.Min(_goalKillProgress.GetValueOrDefault(goal.Id), goal.Amount);
        CurrentWaveEnemyKilled = killed;
        WaveUpdateEvent?.Invoke();
    }

    private bool GoalsKilled() => _currentWave is { } wave && AllReached(wave, _goalKillProgress);

    // Loops rather than queries: a tick runs every spawn delay and makes no garbage.
    private static bool AllReached(Static.StageLevel wave, Dictionary<string, int> progress)
    {
        foreach (var goal in wave.Goal)
            if (progress.GetValueOrDefault(goal.Id) < goal.Amount)
                return false;
        return true;
    }

    private static Static.SpawnGoal? GoalOf(Static.StageLevel wave, string id)
    {
        foreach (var goal in wave.Goal)
            if (goal.Id == id)
                return goal;
        return null;
    }

    private void EndWave()
    {
        var wave = _currentWave;
        if (wave is null || IsCompleted)
            return;
        ClearPools();
        if (_currentWaveIndex + 1 < _waves.Count)
        {
            EventManager.Instance?.Publish(new BattleSceneEndWaveEvent(wave));
            InitializeWave(_currentWaveIndex + 1);
            return;
        }
        _controller?.UnitsFactory?.Clear();
        _isStarted = false;
        IsCompleted = true;
        EventManager.Instance?.Publish(new BattleSceneEndWaveEvent(wave));
    }

    private void ClearPools()
    {
        _controller?.EffectsFactory?.Clear();
        _controller?.ParticlesFactory?.Clear();
        _controller?.AmmoFactory?.Clear();
    }
}
