using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The enter/exit contact module: reports units entering and leaving its trigger (Collide: any
/// other unit; CollideEnemy: units of another team), and a unit destroyed while inside as leaving.
/// </summary>
public class BattleSceneEffectModuleCollideTick : BattleSceneEffectModuleCollide
{
    public const string NoColliderLog = "NO COLLIDER";

    private Action<BattleSceneEntity>? _onAdd;
    private Action<BattleSceneEntity>? _onRemove;
    private readonly List<BattleSceneEntity> _watched = [];

    /// <summary>
    /// Registers the effect's callbacks; a second call (a reused effect) replaces those of the first,
    /// so each entering unit is reported once to each callback. The range is not used.
    /// </summary>
    public void Initialize(float range, Action<BattleSceneEntity>? onAdd, Action<BattleSceneEntity>? onRemove)
    {
        _ = range;
        if (_collider is null)
        {
            Log.Error(NoColliderLog);
            return;
        }
        _onAdd = onAdd;
        _onRemove = onRemove;
    }

    public void DestroyCollider()
    {
        if (_collider is not null && IsAlive(_collider))
            Runtime.DestroyImmediate(_collider);
        _collider = null;
    }

    /// <summary>
    /// <see cref="DestroyCollider"/> then <see cref="BattleSceneEffectModuleCollide.SetColliderType(BattleSceneEffectModuleCollide.ColliderType)"/>; a
    /// collider of the shape asked for is renewed in place instead, which a pooled effect coming back
    /// to life would otherwise pay for with a new one each time.
    /// </summary>
    public void ReplaceCollider(ColliderType type)
    {
        var kept = _collider is { } current && IsAlive(current) && (type == ColliderType.Sphere ? current is SphereCollider : current is CapsuleCollider);
        if (!kept)
        {
            DestroyCollider();
            SetColliderType(type);
            return;
        }
        _collider!.Renew();
        SetColliderType(type, _collider);
    }

    public override void EditorInitialize()
    {
        _collider = GetComponent<Collider>();
        _effect ??= GetComponent<BattleSceneEffect>();
    }

    protected override void OnContactEnter(Collider other)
    {
        if (!Reports() || other is null)
            return;
        var hitBox = other.GetComponent<DamageModuleHandlerTrigger>();
        var unit = hitBox?.Owner;
        var owner = _effect?.Owner;
        if (hitBox is null || unit is null || ReferenceEquals(unit, owner))
            return;
        if (_collideType == EffectExecuteType.CollideEnemy && (owner is null || hitBox.Team == owner.Team))
            return;
        _onAdd?.Invoke(unit);
        Watch(unit);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Reports() || other is null)
            return;
        var hitBox = other.GetComponent<DamageModuleHandlerTrigger>();
        var unit = hitBox?.Owner;
        if (hitBox is null || unit is null)
            return;
        var owner = _effect?.Owner;
        if (_collideType == EffectExecuteType.CollideEnemy && (owner is null || hitBox.Team == owner.Team))
            return;
        _onRemove?.Invoke(unit);
        Unwatch(unit);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var unit in _watched)
            if (IsAlive(unit))
                unit.RemoveDestroyWatcher(this);
        _watched.Clear();
    }

    private bool Reports() => _collideType is EffectExecuteType.Collide or EffectExecuteType.CollideEnemy;

    private void Watch(BattleSceneEntity unit)
    {
        unit.AddDestroyWatcher(this);
        if (!_watched.Contains(unit))
            _watched.Add(unit);
    }

    private void Unwatch(BattleSceneEntity unit)
    {
        unit.RemoveDestroyWatcher(this);
        _watched.Remove(unit);
    }

    internal void OnWatchedDestroyed(BattleSceneEntity unit)
    {
        Unwatch(unit);
        _onRemove?.Invoke(unit);
    }
}
