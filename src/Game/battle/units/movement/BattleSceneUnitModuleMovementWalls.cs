using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// A path mover for crawlers: it walks over floors, walls and ceilings, stepping to the cells' centres
/// and turning the body to lie on the surface of each cell. Pushes do not move it.
/// </summary>
public class BattleSceneUnitModuleMovementWalls : BattleSceneUnitModuleMovementGraph
{
    public override bool IsGrounded
    {
        get
        {
            if (Owner is null)
                return false;
            var from = Owner.Position;
            var grounded = UnitHelper.CheckSigh(from, from - new Vector3(0f, GroundProbeLength, 0f), LayerMask.Ground);
            OwnerUnit?.PlayAnimationBool("IsGround", grounded);
            SetState(UnitMovementStatesType.IsGrounded, grounded);
            return grounded;
        }
    }

    public override float GetPathSpeed(Graph graph)
    {
        if (Owner is null)
            return 0f;
        var d = Vector3.Distance(Owner.Transform.Position, graph.Position);
        if (d == 0f)
            d = 0.01f;
        return d / Owner.GetStat(StatType.MoveSpeed);
    }

    public override void NextStep(bool firstStep)
    {
        _ = firstStep;
        if (Owner is not null && Path.Count > 0 && Index + 1 < Path.Count)
        {
            Index++;
            var cell = Path[Index];
            SetStepTarget(cell);
            MoveTween.Kill();
            MoveTween.Restart(Owner.Transform, new Vector3(cell.Position.X, cell.Position.Y, 0f), GetPathSpeed(cell), MoveType);
            return;
        }
        Stop();
        OnPathEndEvent?.Invoke();
    }

    /// <summary>The lerp, when on, always applies: crawlers turn gradually onto every surface.</summary>
    public override void Rotate(Vector3 euler, bool instant)
    {
        _ = instant;
        base.Rotate(euler, !RotateLerp);
    }

    /// <summary>Lies on the cell's surface: up or down a stair, against a wall, on a floor or under a ceiling.</summary>
    public override void RotateToTarget(Graph target, bool upside)
    {
        _ = upside;
        if (Owner?.CurrentGraph is not { } c || target is null)
            return;
        if (c.IsLinked || target.IsLinked)
        {
            if (target.Y > c.Y)
            {
                _rotation = new Vector3(180f, -90f, 90f);
                return;
            }
            if (target.Y < c.Y || target == c)
            {
                _rotation = new Vector3(0f, -90f, 90f);
                return;
            }
        }
        if (target.IsVertical)
        {
            var y = 180f;
            var grid = Owner?.Grid?.GraphsOriginal;
            if (grid is not null && target.X > 0 && target.X < grid.GetLength(0))
                y = grid[target.X - 1, target.Y].IsFree ? 0f : 180f;
            _rotation = new Vector3(c.Y < target.Y ? 180f : 0f, y, 90f);
            return;
        }
        if (target.IsHorizontal)
        {
            _rotation = new Vector3(0f, c.X < target.X ? 180f : 0f, 0f);
            return;
        }
        _rotation = new Vector3(180f, target.X < c.X ? 0f : 180f, 0f);
    }

    protected override void OnGetPush(Vector3 vec)
    {
    }

    protected override void OnStep(Graph graph)
    {
        OwnerUnit?.PlayAnimation("move", false);
        if (Owner is not null && Owner.Transform.Position != graph.Position)
            Rotate(graph);
    }
}
