namespace Duskwater.Ironvale;

/// <summary>The profile's level was set.</summary>
public readonly struct LevelUpEvent
{
}
