namespace Duskwater.Ironvale;

/// <summary>The in-app store is ready.</summary>
public readonly struct IapInitializedEvent
{
}
