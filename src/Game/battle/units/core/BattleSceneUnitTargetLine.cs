using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// An enemy's aiming line: drawn from its weapon's muzzle toward its target while the enemy is in the
/// targeting phase of an ability cast, until the next action end or its death. The line stops at the
/// first wall; with no wall within 100 units it ends 100 units out.
/// </summary>
public sealed class BattleSceneUnitTargetLine : Component
{
    public const float MaxLength = 100f;

    private BattleSceneUnitModuleAbility? _moduleAbility;
    private BattleSceneUnitModuleAction? _moduleAction;
    private BattleSceneUnitModuleTarget? _moduleTarget;
    private BattleSceneUnit? _owner;
    private LineRenderer? _line;
    private bool _isActivate;
    private readonly SubscriptionScope _hooks = new();
    private Action<UnitModuleAction>? _onStart;
    private Action? _onEnd;

    /// <summary>The enemy the line belongs to (template data).</summary>
    public BattleSceneUnit? Owner { get => _owner; set => _owner = value; }

    public LineRenderer? Line { get => _line; set => _line = value; }

    public bool IsActivate => _isActivate;

    protected override void OnEnable()
    {
        _isActivate = false;
        if (_line is not null)
            _line.Enabled = false;
        Resubscribe();
    }

    protected override void Start()
    {
        _moduleAbility = _owner?.GetModule<BattleSceneUnitModuleAbility>(false, true);
        _moduleTarget = _owner?.GetModule<BattleSceneUnitModuleTarget>(false, true);
        _moduleAction = _owner?.GetModule<BattleSceneUnitModuleAction>(false, true);
        Resubscribe();
        if (_line is not null)
            _line.Enabled = true;
    }

    protected override void OnDisable() => UnSubscribe();

    protected override void OnDestroy() => UnSubscribe();

    protected override void Update()
    {
        // Read here rather than heard: a unit back from the pool drops its death listeners as it
        // starts its new life, after this line has taken up its hooks again.
        if (_isActivate && _owner is { } owner && owner.GetState(UnitStateType.IsDead))
        {
            OnActionEnd();
            return;
        }
        if (!_isActivate || _line is null || _owner is null || _moduleTarget?.Target is not { } target || target.Owner is null)
            return;
        if (_owner.Weapon is not { UsePoints.Length: > 0 } weapon || !IsAlive(weapon))
            return;
        var p = weapon.GetUsePoint().Position;
        var delta = target.Position - p;
        if (delta == Vector3.Zero)
            return;
        var d = Vector3.Normalize(delta);
        if (_line.PositionCount != 2)
            _line.PositionCount = 2;
        _line.SetPosition(0, p);
        var end = Runtime.Physics.Raycast(p, d, out var hit, MaxLength, Layers.Mask(Layers.WallSolid, Layers.Wall), QueryTriggerInteraction.Ignore)
            ? hit.Point
            : p + d * MaxLength;
        _line.SetPosition(1, new Vector3(end.X, end.Y, p.Z));
    }

    private void Resubscribe()
    {
        UnSubscribe();
        if (_moduleAbility is null || _owner is null)
            return;
        _onStart ??= OnActionStart;
        _onEnd ??= OnActionEnd;
        if (_moduleAction is not null)
        {
            _moduleAction.OnActionStartEvent += _onStart;
            _hooks.Add(_moduleAction, this, static (a, l) => a.OnActionStartEvent -= l._onStart);
            _moduleAction.OnActionEndEvent += _onEnd;
            _hooks.Add(_moduleAction, this, static (a, l) => a.OnActionEndEvent -= l._onEnd);
        }
    }

    private void UnSubscribe() => _hooks.Clear();

    private void OnActionStart(UnitModuleAction action)
    {
        if (action is not ModuleActionAnimation { IsTargeting: true })
            return;
        if (_line is not null)
            _line.Enabled = true;
        _isActivate = true;
    }

    private void OnActionEnd()
    {
        _isActivate = false;
        if (_line is not null)
            _line.Enabled = false;
    }
}
