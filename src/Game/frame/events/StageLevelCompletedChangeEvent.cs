namespace Duskwater.Ironvale;

/// <summary>Stage progress was added.</summary>
public readonly struct StageLevelCompletedChangeEvent
{
}
