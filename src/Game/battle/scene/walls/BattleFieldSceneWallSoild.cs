using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Marks a solid wall piece (floors, slabs); it has no behaviour of its own.</summary>
public sealed class BattleFieldSceneWallSoild : Component
{
}
