namespace Duskwater.Ironvale;

/// <summary>Markers of a level's entry row.</summary>
public enum StageLevelMarkersType
{
    ExtraLoot = 0,
}
