namespace Duskwater.Ironvale;

/// <summary>The static data was updated.</summary>
public readonly struct DataUpdatedEvent
{
}
