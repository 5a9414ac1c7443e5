using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The base of every effect: a component taken from the effect pool and set up by the effect factory
/// in a fixed order (target, place, <see cref="SetOwner"/>, <see cref="SetData"/>, target hit box,
/// <see cref="SetAttribute"/>, start place, <see cref="Initialize"/>). The first <see cref="Remove()"/>
/// ends it; a second hands it back to its pool. Kinds override the protected hooks.
/// </summary>
public class BattleSceneEffect : Component
{
    /// <summary>Raised at the end of every <see cref="Initialize"/>.</summary>
    public Action? OnInitializeEvent;

    /// <summary>Raised by the first <see cref="Remove()"/> of a run.</summary>
    public Action? OnDestroyEvent;

    public BattleSceneUnit? Owner;

    public Static.Effect? Data;

    private BattleSceneController? _controller;
    private BattleSceneEntity? _listenedOwner;

    /// <summary>
    /// The effect has ended (its first <see cref="Remove()"/>); it is still a live object until its pool
    /// takes it back. Hides the engine's flag on purpose: use <see cref="EngineObject.IsAlive"/> for that.
    /// </summary>
    public new bool IsDestroyed { get; private set; }

    /// <summary>Set by the first start and never cleared, so a reused object keeps the parameters it read then.</summary>
    public bool IsInitialized { get; private set; }

    public BattleSceneController? Controller => _controller;

    /// <summary>Stores the owner and hears its death (the owner must exist).</summary>
    public void SetOwner(BattleSceneUnit owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        StopListeningToOwner();
        Owner = owner;
        owner.OnDeadEvent += OwnerDead;
        _listenedOwner = owner;
        OnSetOwner();
    }

    public void SetData(Static.Effect? data) => Data = data;

    /// <summary>Reads the parameters, on the first use of the object only.</summary>
    public void SetAttribute()
    {
        if (!IsInitialized)
            OnSetAttribute();
    }

    public void Initialize(BattleSceneController? controller)
    {
        _controller = controller;
        IsDestroyed = false;
        Subscribe();
        OnInitialize();
        OnInitializeEvent?.Invoke();
        IsInitialized = true;
    }

    /// <summary>The first call ends the effect; a call on an ended effect hands it back to its pool.</summary>
    public void Remove() => Remove(false);

    /// <summary>Ends the effect and, with <paramref name="destroy"/> or when it had ended already, hands it back to its pool.</summary>
    public void Remove(bool destroy)
    {
        var ended = IsDestroyed;
        if (!ended)
        {
            IsDestroyed = true;
            StopListeningToOwner();
            OnDestroyEvent?.Invoke();
            OnRemove();
        }
        if (destroy || ended)
            ToPool();
    }

    public virtual void SetTargets(List<DamageModuleHandlerTrigger> targets)
    {
    }

    public virtual void SetTarget(DamageModuleHandlerTrigger? target)
    {
    }

    public virtual void SetAbility(Static.Ability? ability)
    {
    }

    public virtual void SetStartPlace(Vector3 place)
    {
    }

    public virtual void SetTargetPlace(Vector3 place)
    {
    }

    /// <summary>Asked when a new copy of this effect arrives on the unit; refreshing kinds restart and return true.</summary>
    public virtual bool Refresh() => false;

    public virtual void Execute()
    {
    }

    public virtual void Execute(BattleSceneAmmo ammo)
    {
    }

    public virtual void Execute(BattleSceneEntity entity)
    {
    }

    public virtual void Execute(List<BattleSceneEntity> entities)
    {
    }

    public virtual void Tick()
    {
    }

    protected virtual void OnSetAttribute()
    {
    }

    protected virtual void OnDestroyEffect()
    {
    }

    protected virtual void OnInitialize()
    {
    }

    protected virtual void OnRemove()
    {
    }

    protected virtual void OnSetOwner()
    {
    }

    protected virtual void Subscribe()
    {
    }

    protected virtual void UnSubscribe()
    {
    }

    protected override void OnDestroy()
    {
        UnSubscribe();
        StopListeningToOwner();
        OnDestroyEffect();
    }

    private void ToPool()
    {
        var factory = _controller?.EffectsFactory ?? Owner?.Controller?.EffectsFactory;
        if (factory is not null)
            factory.ToPool(this);
        else
            GameObject.Destroy();
    }

    // The owner's death ends nothing by itself: the dead unit removes its registered effects.
    private void OwnerDead()
    {
    }

    private void StopListeningToOwner()
    {
        if (_listenedOwner is not null)
            _listenedOwner.OnDeadEvent -= OwnerDead;
        _listenedOwner = null;
    }
}
