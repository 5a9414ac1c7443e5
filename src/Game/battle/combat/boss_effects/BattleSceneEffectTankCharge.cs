using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// Tank charge: a ground unit runs along its floor toward its target's side for <c>Duration</c>
/// seconds, to the last free cell before a wall or the edge. What it runs into is thrown aside by
/// about <c>Power</c>: the player also takes <c>Damage</c>, humanoid zombies are knocked down.
/// </summary>
public class BattleSceneEffectTankCharge : BattleSceneEffectTarget
{
    public const string ChargeAnimation = "charge";
    public const string JumpLog = "jump to ";
    public const float DropSeconds = 1f;

    private BattleSceneEffectModuleCollideTick? _collider;
    private float _time;
    private int _damage;
    private float _power;
    private Tween? _moveTween;
    private Vector3 _endPosition;
    private UnitModuleAction? _action;
    private int _currentDamage;
    private BattleSceneUnitModuleMovementGraph? _moduleMove;

    /// <summary>Reports the units the rush touches (template data).</summary>
    public BattleSceneEffectModuleCollideTick? Collider { get => _collider; set => _collider = value; }

    public Vector3 EndPosition => _endPosition;

    public int CurrentDamage => _currentDamage;

    /// <summary>A unit the rush touched: the player is thrown and hurt, a humanoid zombie knocked down and thrown.</summary>
    public void OnFaceUnit(BattleSceneEntity entity)
    {
        if (IsDestroyed || entity is not BattleSceneUnit { Data: { } data } unit || Owner is not { } owner)
            return;
        var toward = _endPosition - owner.CenterMass.Position;
        var d = toward.LengthSquared() > 0f ? Vector3.Normalize(toward) : Vector3.Zero;
        var random = RuleRandom;
        var push = d + new Vector3(random.Range(0.5f * _power, 2f * _power), random.Range(0.5f * _power, 2f * _power), 0f);
        switch (data.Type)
        {
            case UnitType.Player:
                unit.Push(push, false);
                unit.TakeDamage(_currentDamage, true);
                break;
            case UnitType.Normal:
                if (data is { Category: UnitCategoryType.Zombie, Class: UnitClassType.Humanoid })
                    unit.SetState(UnitStateType.IsBroken, true, false);
                unit.Push(push, false);
                break;
        }
    }

    protected override void OnSetAttribute()
    {
        _time = FloatAttribute(AttributeType.Duration);
        _power = FloatAttribute(AttributeType.Power);
        _damage = (int)FloatAttribute(AttributeType.Damage);
        _modificator = 1f;
    }

    protected override void OnInitialize()
    {
        if (_target is null || Owner is not { } owner)
        {
            Remove();
            return;
        }
        UseOwnerModificator();
        _currentDamage = (int)MathF.Round(_modificator * _damage, MidpointRounding.ToEven);
        owner.AddEffect(this, true);
        if (IsDestroyed)
            return;
        _moduleMove = owner.GetModule<BattleSceneUnitModuleMovementGraph>(false, false);
        var from = owner.CurrentGraph;
        var grid = owner.Grid?.GraphsOriginal;
        var targetColumn = _target.Owner?.CurrentGraph?.X ?? from?.X ?? 0;
        var run = from is null || grid is null ? [] : PathFinder.GetLinePath(grid, from, from.X < targetColumn ? 1 : -1, 0, true);
        if (run.Count == 0)
        {
            Remove();
            return;
        }
        var end = run[^1];
        _moduleMove?.Stop();
        owner.PlayAnimation(ChargeAnimation, false);
        if (owner.GetModule<BattleSceneUnitModuleAction>(false, false) is { } actions)
        {
            var settings = new UnitModuleActionSettings { Time = _time, Type = UnitModuleActionActionType.Freeze, EndAction = OnActionEnd };
            _action = actions.StartAction(new ModuleActionAnimation(settings));
        }
        _endPosition = end.Position;
        _moduleMove?.Rotate(end);
        // The feet run along the floor; the centre of the end cell only gives the rush its direction.
        _moveTween = owner.Transform.TweenMove(end.PositionGround, _time).SetEase(Ease.Linear);
        if (_collider is not null)
        {
            _collider.SetOwner(this);
            _collider.Initialize(1f, OnFaceUnit, null);
            _collider.SetCollideTyp(EffectExecuteType.Collide);
            _collider.Initialize();
            _collider.Activate();
        }
        Transform.Position = owner.Position;
    }

    protected override void Update()
    {
        if (!IsDestroyed && Owner is { } owner && IsAlive(owner))
            Transform.Position = owner.CenterMass.Position;
    }

    protected override void OnRemove()
    {
        var owner = Owner;
        _collider?.Deactivate();
        _moveTween?.Kill();
        _moveTween = null;
        if (owner is not null && IsAlive(owner) && !owner.GetState(UnitStateType.IsDead))
            DropToTheFloor(owner);
        var action = _action;
        _action = null;
        if (action is not null && owner?.GetModule<BattleSceneUnitModuleAction>(false, false) is { } actions
            && ReferenceEquals(actions.CurrentAction, action))
            actions.EndAction();
        if (owner is not null && IsAlive(owner))
            owner.RemoveEffect(this);
    }

    private void DropToTheFloor(BattleSceneEntity owner)
    {
        _moduleMove?.RefreshPosition();
        if (owner.CurrentGraph is not { IsHorizontal: false } cell || owner.Grid?.GraphsOriginal is not { } grid)
            return;
        var below = PathFinder.GetLinePath(grid, cell, 0, -1, true);
        // No free cell below: nowhere to leap to, so the owner stays where the rush left it.
        if (below.Count == 0)
            return;
        var floor = below[^1];
        _moduleMove?.Jump(floor, DropSeconds, null);
        Log.Info(JumpLog + floor);
    }

    private void OnActionEnd()
    {
        if (!IsDestroyed)
            Remove();
    }
}
