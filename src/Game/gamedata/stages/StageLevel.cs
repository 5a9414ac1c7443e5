namespace Duskwater.Ironvale.Static;

/// <summary>
/// One wave of one level. The rows of a level share <see cref="Stage"/> and <see cref="Number"/>;
/// the one with <see cref="WaveNumber"/> 0 is the level's entry row.
/// </summary>
public sealed class StageLevel
{
    public string Id = "";
    public StageLevelCategory Category;
    public StageLevelType Type;
    public List<StageLevelMarkersType> Markers = [];
    public string Stage = "";
    public int Number;

    /// <summary>The level number shown to the player, minus 1; also the index into the statistic table.</summary>
    public int FilterNumber;

    public int WaveNumber;
    public string Scene = "";
    public List<Spawn> SpawnsUsual = [];
    public List<Spawn> SpawnsBosses = [];

    /// <summary>Seconds the spawner waits after each spawn.</summary>
    public float SpawnDelay;

    /// <summary>Ordinary spawns between two boss spawns.</summary>
    public int SpawnBossPeriod;

    public int SpawnBossCount;

    /// <summary>No further unit spawns while this many of the wave's units are alive.</summary>
    public int Max;

    public List<SpawnGoal> Goal = [];
    public float DamageMultiplier;
    public float HealthMultiplier;
    public List<string> ApplyEffectsStart = [];
    public List<string> ApplyEffectsEnd = [];
}
