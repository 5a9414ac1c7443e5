namespace Duskwater.Ironvale;

/// <summary>The profile's stats were recalculated.</summary>
public readonly struct StatsChangeEvent
{
}
