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
        // The body and routine are kept for the next push; one still being started (a push from inside a push) is left to itself.
        if (_pushBody is { IsMoving: true })
        {
            _pushBody = null;
            _pushReused = null;
        }
        PushCoroutine = _pushReused = RestartRoutine(_pushReused, (_pushBody ??= new PushBody(this)).Rewind(PushSeconds, vec.X));
    }

    /// <summary>The slide of a push: toward the landing cell when there is one, then the stun's wait.</summary>
    private void PushBack(float time, float horizontal)
    {
        var unit = OwnerUnit!;
        var landing = PushLanding(unit, horizontal);
        if (landing is null)
            return;
        unit.PlayAnimation("take_damage1", false);
        _pushTween?.Kill();
        var ground = landing.PositionGround;
        // The slide's tween is played again push after push while it is this unit's.
        _pushTween = _slide = _slide is { IsPlaying: false } slide && slide.Target == unit.Transform
            ? slide.Restart(ground, time)
            : unit.Transform.TweenMove(ground, time).OnComplete(_onPushed ??= RefreshPosition);
    }

    private sealed class PushBody(BattleSceneUnitModuleMovementGraph module) : IEnumerator
    {
        private int _step;
        private float _seconds;
        private float _horizontal;
        private WaitForSeconds? _wait;

        public object? Current { get; private set; }

        public bool IsMoving { get; private set; }

        public PushBody Rewind(float seconds, float horizontal)
        {
            _step = 0;
            _seconds = seconds;
            _horizontal = horizontal;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    IsMoving = true;
                    try
                    {
                        module.PushBack(_seconds, _horizontal);
                    }
                    finally
                    {
                        IsMoving = false;
                    }
                    Current = _wait is { } wait && wait.Seconds == _seconds ? wait : _wait = new WaitForSeconds(_seconds);
                    return true;
                case 1:
                    Current = null;
                    module.PushCoroutine = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Rewind(_seconds, _horizontal);
    }

    /// <summary>The last ground cell of the run of free cells in the push's direction that lies within its reach.</summary>
    private static Graph? PushLanding(BattleSceneUnit unit, float horizontal)
    {
        if (horizontal == 0f || unit.CurrentGraph is not { } current || unit.Grid?.GraphsOriginal is not { } grid)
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
