namespace Duskwater.Ironvale;

/// <summary>The talent time reward was recalculated or taken.</summary>
public readonly struct TimeRewardChangeEvent
{
}
