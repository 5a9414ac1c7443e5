using System.Collections;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

public partial class BattleSceneUnitModuleMovementGraph
{
    public const float PushSeconds = 0.3f;

    /// <summary>
    /// A push on a small walking zombie throws it back along its floor: stunned for 0.3 s, it slides to
    /// the farthest ground cell of its row within the push's horizontal strength.
    /// </summary>
    protected virtual void OnGetPush(Vector3 vec)
    {
        if (vec.Length() <= 0f || OwnerUnit is not { Data: { } data } unit)
            return;
        if (data is not { Class: UnitClassType.Humanoid, Type: UnitType.Normal, Category: UnitCategoryType.Zombie, MoveType: UnitMoveType.Walk })
            return;
        if (PushCoroutine is { IsDone: false, IsStopped: false } || IsJumping)
            return;
        if (unit.GetState(UnitStateType.IsBroken) || GetState(UnitMovementStatesType.IsClimbing))
            return;
        unit.SetStun(PushSeconds);
        PushCoroutine = StartRoutine(PushBack(PushSeconds, new Vector2(vec.X, vec.Y)));
    }

    private IEnumerator PushBack(float time, Vector2 power)
    {
        var unit = OwnerUnit!;
        var landing = PushLanding(unit, power.X);
        if (landing is not null)
        {
            unit.PlayAnimation("take_damage1", false);
            _pushTween?.Kill();
            var ground = landing.PositionGround;
            _pushTween = unit.Transform.TweenMove(ground, time).OnComplete(RefreshPosition);
        }
        yield return new WaitForSeconds(time);
        PushCoroutine = null;
    }

    /// <summary>The last ground cell of the run of free cells in the push's direction that lies within its reach.</summary>
    private static Graph? PushLanding(BattleSceneUnit unit, float horizontal)
    {
        if (horizontal == 0f || unit.CurrentGraph is not { } current || BattleSceneGraphBuilder.Instance?.GraphsOriginal is not { } grid)
            return null;
        Graph? landing = null;
        var from = new Vector2(unit.Position.X, unit.Position.Y);
        foreach (var cell in PathFinder.GetLinePath(grid, current, Math.Sign(horizontal), 0, true))
        {
            var p = new Vector2(cell.Position.X, cell.Position.Y);
            if (!cell.IsHorizontal || Vector2.Distance(p, from) > MathF.Abs(horizontal))
                break;
            landing = cell;
        }
        return landing;
    }
}
