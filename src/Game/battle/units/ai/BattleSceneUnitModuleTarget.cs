using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The module that knows what a unit aims at: always one hit box of another unit (the target unit is
/// its owner), the candidate hit boxes, the target events and the line-of-sight tests that attacks, AI
/// states and effects use. The kinds choose the target; a destroyed hit box counts as none everywhere.
/// </summary>
public partial class BattleSceneUnitModuleTarget : BattleSceneUnitModule
{
    /// <summary>The vision sphere's radius when no collider was given.</summary>
    public const float DefaultRange = 3f;

    private BattleSceneUnit? _ownerUnit;

    /// <summary>Raised by <see cref="SetTarget"/> with a target, also an unchanged one.</summary>
    public Action<DamageModuleHandlerTrigger>? OnGetTarget;

    /// <summary>Raised by <see cref="SetTarget"/> without a target.</summary>
    public Action? OnLooseTarget;

    private SphereCollider? _sphereCollider;
    private readonly List<DamageModuleHandlerTrigger> _targets = [];
    private DamageModuleHandlerTrigger? _target;

    /// <summary>The hit box aimed at, or none (a destroyed one reads as none).</summary>
    public DamageModuleHandlerTrigger? Target => IsAlive(_target) ? _target : null;

    /// <summary>The unit of <see cref="Target"/>, or none.</summary>
    public BattleSceneEntity? TargetUnit => Target?.Owner;

    /// <summary>The candidate hit boxes.</summary>
    public List<DamageModuleHandlerTrigger> Targets => _targets;

    /// <summary>The vision sphere (template data): a trigger on the module's own object.</summary>
    public SphereCollider? SphereCollider { get => _sphereCollider; set => _sphereCollider = value; }

    /// <summary>The vision sphere's radius.</summary>
    public float Range => _sphereCollider?.Radius ?? 0f;

    protected BattleSceneUnit? OwnerUnit => _ownerUnit;

    public void SetRange(float range)
    {
        if (_sphereCollider is not null)
            _sphereCollider.Radius = range;
    }

    /// <summary>Aims at a hit box (null aims at nothing) and raises the matching event; no test for a change.</summary>
    public virtual void SetTarget(DamageModuleHandlerTrigger? target)
    {
        _target = target;
        if (target is null || !IsAlive(target))
            OnLooseTarget?.Invoke();
        else
            OnGetTarget?.Invoke(target);
    }

    /// <summary>No solid wall on the segment from the owner's centre to the point.</summary>
    public virtual bool OnSight(Vector3 pos) => Owner is not null && !UnitHelper.CheckSigh(Owner.Position, pos, Layers.WallSolid);

    /// <summary>No solid wall between the two centres; false without a unit.</summary>
    public virtual bool OnSight(BattleSceneEntity? unit) => unit is not null && IsAlive(unit) && OnSight(unit.Position);

    /// <summary>No wall of either kind between the owner's centre and the target; false without a target.</summary>
    public virtual bool OnSight() =>
        Owner is not null && Target is { } target && !UnitHelper.CheckSigh(Owner.Position, target.Position, LayerMask.Ground);

    protected override void OnSetOwner() => _ownerUnit = Owner as BattleSceneUnit;

    protected override void OnClear() => _target = null;

    /// <summary>Puts the module's object on the vision layer, which meets only hit boxes.</summary>
    protected void UseVisionLayer()
    {
        GameObject.Layer = Layers.UnitTargetVision;
        UnitPhysicsLayers.Apply(Runtime.Physics);
    }
}
