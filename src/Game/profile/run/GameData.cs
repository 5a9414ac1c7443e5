using Newtonsoft.Json;

namespace Duskwater.Ironvale.Dto;

/// <summary>
/// The state of the run in progress: one object shared by reference from the in-memory store under
/// "game_data". Writers change it through the operations below and then call <see cref="Save"/>, which
/// also mirrors it into the preference <see cref="PlayerPrefsType.GameData"/> so that an interrupted
/// run survives a killed process. Main thread only.
/// </summary>
/// <remarks>The JSON keys follow the member order below; <see cref="IsLast"/> is written but never read back.</remarks>
public sealed class GameData
{
    /// <summary>The key of the current run in the in-memory store.</summary>
    public const string StorageKey = "game_data";

    /// <summary>A new run of a stage, starting at <paramref name="stageLevel"/> of <paramref name="totalStages"/> levels.</summary>
    public GameData(string stage, int stageLevel, int totalStages)
    {
        Stage = stage;
        StageLevel = stageLevel;
        TotalStages = totalStages;
        // A fury left over from the last run must not start this one.
        RunCarryOver.Forget();
    }

    [JsonConstructor]
    private GameData()
    {
    }

    /// <summary>What is still pending in the current level. Each goal is in the list at most once.</summary>
    public enum Goal
    {
        RouletteFree = 0,
        RouletteAds = 1,
        None = 2,
        KillAll = 3,
        Angel = 4,
        GetReward = 5,
        LevelUp = 6,
        CheckPoint = 7,
    }

    /// <summary>Experience gathered towards the next run level.</summary>
    [JsonProperty(Order = 0)]
    public int ExperienceCurrent { get; private set; }

    /// <summary>The run level; 0 for a new run.</summary>
    [JsonProperty(Order = 1)]
    public int Level { get; private set; }

    /// <summary>Cards picked up in this run, by item id.</summary>
    [JsonProperty(Order = 2)]
    public Dictionary<string, int> ItemDrop { get; private set; } = [];

    /// <summary>The gold of the run's finished levels, for display; the gold itself went to the wallet.</summary>
    [JsonProperty(Order = 3)]
    public long GoldDrop { get; private set; }

    /// <summary>The player's health carried from level to level; 0 after a death.</summary>
    [JsonProperty(Order = 4)]
    public int Health { get; private set; }

    /// <summary>The stage's id.</summary>
    [JsonProperty(Order = 5)]
    public string? Stage { get; private set; }

    /// <summary>The current level within the stage, from 0.</summary>
    [JsonProperty(Order = 6)]
    public int StageLevel { get; private set; }

    /// <summary>The number of distinct levels of the stage.</summary>
    [JsonProperty(Order = 7)]
    public int TotalStages { get; private set; }

    /// <summary>The run's one resurrection has been offered.</summary>
    [JsonProperty(Order = 8)]
    public bool Resurrected { get; private set; }

    [JsonProperty(Order = 9)]
    public bool IsLevelCompleted { get; private set; }

    /// <summary>The current level has been entered once, so its start-of-level goals are in.</summary>
    [JsonProperty(Order = 10)]
    public bool IsLevelInitiated { get; private set; }

    [JsonProperty(Order = 11)]
    public List<Goal> Goals { get; private set; } = [];

    /// <summary>Run abilities whose one-time effect is spent for this run.</summary>
    [JsonProperty(Order = 12)]
    public List<string> AbilitiesEnd { get; private set; } = [];

    /// <summary>The abilities learned in this run, in learning order, without duplicates.</summary>
    [JsonProperty(Order = 13)]
    public List<string> Abilities { get; private set; } = [];

    [JsonProperty(Order = 14)]
    public bool IsLast => StageLevel >= TotalStages - 1;

    /// <summary>The player unit is being built again after a resurrection: its abilities run their learn effects again, as on a fresh unit.</summary>
    [JsonProperty(Order = 15)]
    public bool IsReCreate { get; private set; }

    /// <summary>True when the in-memory store holds a run.</summary>
    public static bool IsExist() => Storage?.IsDataExists(StorageKey) ?? false;

    /// <summary>The current run, or null when none is stored.</summary>
    public static GameData? Get() => Storage?.Load<GameData>(StorageKey);

    /// <summary>
    /// Makes this the current run and mirrors it into the preferences. A run with no saved future (a
    /// tutorial run, a run of an unknown stage, a run that is over) removes the preference instead, as
    /// the profile save does, so a killed process never offers to continue it.
    /// </summary>
    public void Save()
    {
        Storage?.Save(StorageKey, this);
        MirrorToPreferences();
    }

    /// <summary>Writes this run into the preference, or removes the preference when the run is not worth continuing.</summary>
    internal void MirrorToPreferences()
    {
        if (IsWorthContinuing())
            PlayerPrefsHelper.Save(PlayerPrefsType.GameData, this);
        else
            PlayerPrefsHelper.Remove(PlayerPrefsType.GameData);
    }

    /// <summary>A run of a known stage that is not a tutorial and is not over.</summary>
    public bool IsWorthContinuing()
    {
        var stage = StageProvider.Instance.GetItem(Stage, true);
        return stage is not null && stage.Type != StageType.Tutorial && !IsGameOver();
    }

    public bool HasGoal(Goal goal) => Goals.Contains(goal);

    /// <summary>Appends the goal unless it is pending already.</summary>
    public void AddGoal(Goal goal)
    {
        if (!Goals.Contains(goal))
            Goals.Add(goal);
    }

    public void RemoveGoal(Goal goal) => Goals.Remove(goal);

    /// <summary>Adds the goals in list order, each at most once; a null list adds nothing.</summary>
    public void AddGoals(IEnumerable<Goal>? goals)
    {
        if (goals is null)
            return;
        foreach (var goal in goals)
            AddGoal(goal);
    }

    /// <summary>
    /// Starts a level: both level flags cleared and every goal dropped except a pending level-up, so a
    /// choice not yet made is offered again in the next level.
    /// </summary>
    public void SetStartLevel()
    {
        IsLevelCompleted = false;
        IsLevelInitiated = false;
        var levelUp = Goals.Contains(Goal.LevelUp);
        Goals.Clear();
        if (levelUp)
            Goals.Add(Goal.LevelUp);
    }

    public void SetInitializeLevel() => IsLevelInitiated = true;

    public void SetCompleteLevel() => IsLevelCompleted = true;

    /// <summary>Moves on to the next level; false, with nothing changed, on the last one.</summary>
    public bool NextStageLevel()
    {
        if (StageLevel + 1 > TotalStages - 1)
            return false;
        StageLevel++;
        return true;
    }

    /// <summary>Dead, past the last level, or the last level won.</summary>
    public bool IsGameOver() =>
        Health <= 0 || StageLevel >= TotalStages || (StageLevel >= TotalStages - 1 && IsLevelCompleted);

    public void SetHealth(int health) => Health = health;

    public void SetExp(int exp) => ExperienceCurrent = exp;

    public void SetResurrected(bool resurrected) => Resurrected = resurrected;

    public void SetReCreatePlayer(bool reCreate) => IsReCreate = reCreate;

    /// <summary>Takes the run level unless the stored one is negative; a level-up to a level above 0 adds its goal.</summary>
    public void SetLevel(int level, bool levelUp)
    {
        if (Level >= 0)
            Level = level;
        if (levelUp && Level != 0)
            AddGoal(Goal.LevelUp);
    }

    public void AddAbility(string id)
    {
        if (!Abilities.Contains(id))
            Abilities.Add(id);
    }

    public void SetAbilityEnd(string id)
    {
        if (!AbilitiesEnd.Contains(id))
            AbilitiesEnd.Add(id);
    }

    public void AddDrop(string id, int amount) => ItemDrop[id] = ItemDrop.GetValueOrDefault(id) + amount;

    public void AddGoldDrop(long amount) => GoldDrop += amount;

    public override string ToString() => $"{Stage}:{StageLevel}/{TotalStages} health {Health} level {Level}";

    // A stored run written by hand or by an older build may hold nulls where lists are expected.
    [System.Runtime.Serialization.OnDeserialized]
    private void OnDeserialized(System.Runtime.Serialization.StreamingContext context)
    {
        ItemDrop ??= [];
        Goals ??= [];
        AbilitiesEnd ??= [];
        Abilities ??= [];
    }

    private static IStorageService? Storage =>
        App.IsExist ? App.Instance?.Services?.RuntimeStorage : null;
}
