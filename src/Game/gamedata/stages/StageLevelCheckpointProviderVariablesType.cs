namespace Duskwater.Ironvale;

/// <summary>Columns of the StageLevelCheckpoint sheet.</summary>
public enum StageLevelCheckpointProviderVariablesType
{
    Stage = 0,
    Level = 1,
    Cost = 2,
}
