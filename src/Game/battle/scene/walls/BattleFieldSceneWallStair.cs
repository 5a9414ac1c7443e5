using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A stair or ladder: a link volume on the link layer between its foot (<see cref="Lower"/>) and its top
/// (<see cref="Higher"/>). The grid's probing build records the probes standing in it.
/// </summary>
public class BattleFieldSceneWallStair : BattleFieldSceneWall
{
#pragma warning disable CS0649 // set by the level scene document
    private Transform? _lower;
    private Transform? _higher;
#pragma warning restore CS0649

    public Transform? Lower => _lower;

    public Transform? Higher => _higher;

    /// <summary>Sets the foot and the top, for stairs built in code rather than by a scene document.</summary>
    public void SetEnds(Transform lower, Transform higher)
    {
        _lower = lower;
        _higher = higher;
    }

    /// <summary>Probes of the grid cells inside the stair; null until the first one is recorded.</summary>
    public List<BattleSceneGraphOverview>? Links { get; private set; }

    public void ClearLinks() => Links?.Clear();

    /// <summary>Records a probe once.</summary>
    public void AddLink(BattleSceneGraphOverview probe)
    {
        Links ??= [];
        if (!Links.Contains(probe))
            Links.Add(probe);
    }

    /// <summary>True when the point lies within 1 unit of the stair's top.</summary>
    public bool IsCloseTopEdge(Vector2 position)
    {
        var top = TopPosition();
        return Vector2.Distance(new Vector2(top.X, top.Y), position) < 1f;
    }

    /// <summary>
    /// Whether climbing on in the direction (1 up, -1 down) from the position keeps on the stair: false
    /// within 0.2 of the top going up, or within 0.7 of the foot going down.
    /// </summary>
    public bool GetDirection(Vector3 position, int direction)
    {
        if (direction > 0 && position.Y >= TopPosition().Y - 0.2f)
            return false;
        if (direction < 0 && position.Y <= FootPosition().Y + 0.7f)
            return false;
        return true;
    }

    private Vector3 TopPosition() => (_higher ?? Transform).Position;

    private Vector3 FootPosition() => (_lower ?? Transform).Position;
}
