using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The playing area a navigation grid covers: a box around its object's position, with a size and a
/// centre offset, placed in the level scene by its author. The grid reads the object's world position,
/// <see cref="Size"/> and <see cref="Center"/> the way it would read a box collider's.
/// </summary>
public sealed class BattleSceneGraphArea : Component
{
    /// <summary>Full edge lengths of the box in world units.</summary>
    public Vector3 Size { get; set; }

    /// <summary>Offset of the box centre from the object's position.</summary>
    public Vector3 Center { get; set; }
}
