namespace Duskwater.Ironvale;

/// <summary>Once per second of game time, from the clock; stops while the game is paused.</summary>
public readonly struct SecondsTickEvent
{
}
