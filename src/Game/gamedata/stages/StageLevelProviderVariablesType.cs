/*
 * Maps StageLevels cell positions to names, counting from 0, so moving or inserting a sheet column
 * means renumbering the members from that point on.
 */
namespace Duskwater.Ironvale;

/// <summary>Columns of the StageLevels sheet.</summary>
public enum StageLevelProviderVariablesType
{
    Id = 0,
    Category = 1,
    Type = 2,
    Markers = 3,
    Stage = 4,
    Number = 5,
    FilterNumber = 6,
    WaveNumber = 7,
    Scene = 8,
    SpawnUsual = 9,
    SpawnBosses = 10,
    SpawnBossPeriod = 11,
    SpawnBossCount = 12,
    SpawnDelay = 13,
    Max = 14,
    Goal = 15,
    DamageMultiplier = 16,
    HealthMultiplier = 17,
    ApplyEffectsStart = 18,
    ApplyEffectsEnd = 19,
}
