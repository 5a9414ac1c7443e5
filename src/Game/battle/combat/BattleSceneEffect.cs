using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The base of every effect: a component taken from the effect pool, set up by the effect factory
/// (owner, record, target, attributes, start place, <see cref="Initialize"/>) and ended by
/// <see cref="Remove"/>. Kinds override the protected hooks.
/// </summary>
public class BattleSceneEffect : Component
{
    public Static.Effect? Data;

    public BattleSceneUnit? Owner;

    public BattleSceneController? Controller;

    public bool IsInitialized;

    /// <summary>Raised at the end of <see cref="Initialize"/>.</summary>
    public Action? OnInitializeEvent;

    /// <summary>Raised when the effect ends.</summary>
    public Action<BattleSceneEffect>? OnDestroyAction;

    private BattleSceneEntity? _listenedOwner;

    /// <summary>
    /// The effect has ended (its first <see cref="Remove"/>); it is still a live object until its pool
    /// takes it back. Hides the engine's flag on purpose: use <see cref="EngineObject.IsAlive"/> for that.
    /// </summary>
    public new bool IsDestroyed { get; private set; }

    public void SetData(Static.Effect? data) => Data = data;

    /// <summary>Stores the owner and ends with it: the effect hears the owner's death.</summary>
    public void SetOwner(BattleSceneUnit owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        StopListeningToOwner();
        Owner = owner;
        owner.OnDeadEvent += OwnerDead;
        _listenedOwner = owner;
        OnSetOwner();
    }

    public virtual void SetTarget(DamageModuleHandlerTrigger? target)
    {
    }

    /// <summary>Reads the record's attributes, only before the effect is initialised.</summary>
    public void SetAttribute()
    {
        if (!IsInitialized)
            OnSetAttribute();
    }

    public virtual void SetStartPlace(Vector3 place)
    {
    }

    public void Initialize(BattleSceneController? controller)
    {
        Controller = controller;
        IsDestroyed = false;
        Subscribe();
        OnInitialize();
        OnInitializeEvent?.Invoke();
        IsInitialized = true;
    }

    /// <summary>Asked when a new copy of this effect arrives on the unit; refreshing kinds restart and return true.</summary>
    public virtual bool Refresh() => false;

    /// <summary>The first call ends the effect; a call on an ended effect hands it back to its pool.</summary>
    public void Remove()
    {
        if (IsDestroyed)
        {
            IsInitialized = false;
            var factory = Controller?.EffectsFactory ?? Owner?.Controller?.EffectsFactory;
            if (factory is not null)
                factory.ToPool(this);
            else
                GameObject.Destroy();
            return;
        }
        IsDestroyed = true;
        StopListeningToOwner();
        OnDestroyAction?.Invoke(this);
        OnRemove();
    }

    protected virtual void OnSetOwner()
    {
    }

    protected virtual void OnSetAttribute()
    {
    }

    protected virtual void Subscribe()
    {
    }

    protected virtual void OnInitialize()
    {
    }

    /// <summary>The effect has ended; the base hands it straight back to its pool, kinds may wait first.</summary>
    protected virtual void OnRemove() => Remove();

    /// <summary>The owner died; kinds decide whether to end.</summary>
    protected virtual void OnOwnerDead()
    {
    }

    protected override void OnDestroy() => StopListeningToOwner();

    private void OwnerDead() => OnOwnerDead();

    private void StopListeningToOwner()
    {
        if (_listenedOwner is not null)
            _listenedOwner.OnDeadEvent -= OwnerDead;
        _listenedOwner = null;
    }
}
