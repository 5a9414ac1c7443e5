using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The two animation sets of the player's unit; the unit's rig sets them when it builds its controllers.</summary>
public sealed class DataReferencesPlayer
{
    public AnimatorController? PistolAnimation;
    public AnimatorController? ShotgunAnimation;
}
