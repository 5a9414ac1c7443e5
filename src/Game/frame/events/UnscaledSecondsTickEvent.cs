namespace Duskwater.Ironvale;

/// <summary>Once per second of real time, from the clock.</summary>
public readonly struct UnscaledSecondsTickEvent
{
}
