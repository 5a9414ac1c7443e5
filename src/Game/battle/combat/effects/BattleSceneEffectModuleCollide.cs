using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// An effect's contact module: its trigger collider's contacts reach the effect's <c>Execute</c>
/// operations as its <see cref="EffectExecuteType"/> says. The object needs a rigid body (or the
/// other side one) for its trigger to hear walls.
/// </summary>
public partial class BattleSceneEffectModuleCollide : BattleSceneEffectModule
{
    /// <summary>Raised after a CollideAmmo contact destroyed a projectile or a projectile effect.</summary>
    public Action<Collider>? OnCollide;

    protected Collider? _collider;
    protected EffectExecuteType _collideType;
    private ColliderType _colliderType;
    protected bool _isDestroyed;

    public Collider? Collider { get => _collider; set => _collider = value; }

    public EffectExecuteType CollideType => _collideType;

    public ColliderType Shape => _colliderType;

    public new bool IsDestroyed => _isDestroyed;

    public override void Initialize() => _isDestroyed = false;

    public override void SetCollideTyp(EffectExecuteType type)
    {
        _collideType = type;
        RefreshTriggerGroup();
    }

    /// <summary>
    /// Puts the trigger in its owner's side group when its kind acts only on units of other sides and on
    /// walls: a pair with another collider of that side could never do anything. The plain kinds act on
    /// any collider and stay out of every group.
    /// </summary>
    public void RefreshTriggerGroup()
    {
        if (_collider is null || !IsAlive(_collider))
            return;
        var ownSideIgnored = _collideType is EffectExecuteType.CollideEnemy or EffectExecuteType.CollideEnemyWall
            or EffectExecuteType.CollideEnemyWallSolidOnly or EffectExecuteType.CollideEnemyTrueWallFalse
            or EffectExecuteType.CollideEnemyFalseWallTrue;
        _collider.TriggerGroup = ownSideIgnored && _effect?.Owner is { } owner ? UnitPhysicsLayers.TeamGroup(owner.Team) : 0;
    }

    public void SetDestroy() => _isDestroyed = false;

    /// <summary>Replaces the collider: a sphere for Sphere, a capsule for anything else (Box included).</summary>
    public void SetColliderType(ColliderType type) => SetColliderType(type, null);

    /// <summary>As <see cref="SetColliderType(ColliderType)"/>, with <paramref name="renewed"/> (a renewed collider of the type) taken for the new one.</summary>
    protected void SetColliderType(ColliderType type, Collider? renewed)
    {
        _colliderType = type;
        if (renewed is null && _collider is not null && IsAlive(_collider))
            Runtime.DestroyImmediate(_collider);
        var made = renewed ?? (type == ColliderType.Sphere ? GameObject.AddComponent<SphereCollider>() : GameObject.AddComponent<CapsuleCollider>());
        made.IsTrigger = true;
        _collider = made;
        RefreshTriggerGroup();
    }

    public void SetRadius(float radius)
    {
        if (_collider is SphereCollider sphere)
            sphere.Radius = radius;
    }

    public void Activate()
    {
        if (_collider is null)
            return;
        _collider.Enabled = true;
        RefreshTriggerGroup();
    }

    public void Deactivate()
    {
        if (_collider is not null)
            _collider.Enabled = false;
    }

    public override void EditorInitialize()
    {
        base.EditorInitialize();
        if (_collider is not null)
            _collider = GetComponent<Collider>();
    }

    // A pooled effect may come back under another side's owner: the group follows before every step.
    protected override void FixedUpdate() => RefreshTriggerGroup();

    protected override void OnTriggerEnter(Collider other) => OnContactEnter(other);

    /// <summary>A collider entered the trigger; the kinds may replace what that means.</summary>
    protected virtual void OnContactEnter(Collider other)
    {
        var effect = _effect;
        if (effect is null || other is null)
            return;
        var owner = effect.Owner;
        if (owner is not null && ReferenceEquals(other.GameObject, owner.GameObject))
            return;
        if (_isDestroyed)
            return;
        var unit = other.GetComponent<DamageModuleHandlerTrigger>()?.Owner;
        var enemy = unit is not null && owner is not null && unit.Team != owner.Team;
        var layer = other.GameObject.Layer;
        var wall = layer is Layers.Wall or Layers.WallSolid;
        switch (_collideType)
        {
            case EffectExecuteType.Collide:
            case EffectExecuteType.CollideTick:
                effect.Execute(unit);
                break;
            case EffectExecuteType.CollideEnemy:
                if (enemy)
                    effect.Execute(unit);
                break;
            case EffectExecuteType.CollideEnemyWall:
            case EffectExecuteType.CollideEnemyTrueWallFalse:
                if (enemy)
                    effect.Execute(unit);
                else if (wall)
                    effect.Execute();
                break;
            case EffectExecuteType.CollideEnemyWallSolidOnly:
                if (enemy)
                    effect.Execute(unit);
                else if (layer == Layers.WallSolid)
                    effect.Execute();
                break;
            case EffectExecuteType.CollideEnemyFalseWallTrue:
                if (enemy || wall)
                    effect.Execute();
                break;
            case EffectExecuteType.CollideAmmo:
                CollideAmmo(other, owner, layer);
                break;
        }
    }

    /// <summary>
    /// A shot's ray met this trigger (on <see cref="Layers.AmmoShield"/>): a CollideAmmo module destroys
    /// a shot of another team and reports it; true when the shot was stopped. Own shots pass.
    /// </summary>
    public bool Intercept(BattleSceneAmmo ammo)
    {
        ArgumentNullException.ThrowIfNull(ammo);
        if (_collideType != EffectExecuteType.CollideAmmo || _isDestroyed || _effect is not { IsDestroyed: false } effect
            || effect.Owner is not { } owner || ammo.Owner is null || ammo.Owner.Team == owner.Team || ammo.IsDestroyed)
            return false;
        ammo.DestroyAmmo();
        OnCollide?.Invoke(_collider!);
        return true;
    }

    private void CollideAmmo(Collider other, BattleSceneUnit? owner, int layer)
    {
        if (layer is Layers.Ammo or Layers.AmmoSolid)
        {
            var ammo = other.GetComponentInParent<BattleSceneAmmo>();
            if (owner is null || ammo?.Owner is null || ammo.Owner.Team == owner.Team)
                return;
            ammo.DestroyAmmo();
            OnCollide?.Invoke(other);
        }
        else if (layer is Layers.Effects or Layers.EffectsSolid)
        {
            var projectile = other.GetComponentInParent<BattleSceneEffect>();
            if (projectile?.Data?.Type != EffectType.Projectile)
                return;
            projectile.Remove();
            OnCollide?.Invoke(other);
        }
    }
}
