using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A marker of the checkpoint loading screen; it holds nothing.</summary>
public sealed class WindowCheckpointLoad : Component
{
}
