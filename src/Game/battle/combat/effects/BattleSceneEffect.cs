using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The base of every combat effect: a component taken from the pool of its effect id and set up by
/// the effect factory in a fixed order (target, place, <see cref="SetOwner"/>, <see cref="SetData"/>,
/// target hit box, <see cref="SetAttribute"/>, start place, <see cref="Initialize"/>).
/// </summary>
/// <remarks>
/// <para>An effect reads its parameters once, at its first start (<see cref="OnSetAttribute"/>): a
/// pooled object keeps what it read. The first <see cref="Remove()"/> ends the effect
/// (<see cref="OnRemove"/>) and leaves the object active, so lifetime modules can play an end; a
/// second one, or <see cref="Remove(bool)"/> with true, parks it in its pool.</para>
/// <para>Subscriptions made in <see cref="Subscribe"/> last until the object is destroyed, not until
/// the effect ends; a reused effect drops them before subscribing again, so it never hears an event
/// twice. Effects that must stop listening when they end do it in <see cref="OnRemove"/>.</para>
/// Main thread only.
/// </remarks>
public partial class BattleSceneEffect : Component
{
    /// <summary>Raised at the end of every start; lifetime and look modules listen.</summary>
    public Action? OnInitializeEvent;

    /// <summary>Raised by the first <see cref="Remove()"/> of a run.</summary>
    public Action? OnDestroyEvent;

    private BattleSceneUnit? _owner;
    private Static.Effect? _data;
    private BattleSceneController? _controller;
    private readonly List<EventSubscription> _listens = [];

    public BattleSceneUnit? Owner => _owner;

    public Static.Effect? Data => _data;

    /// <summary>The battle controller given by the last start.</summary>
    public BattleSceneController? Controller => _controller;

    /// <summary>Set from the first start on, also while parked: the parameters have been read.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// The effect has ended (its first <see cref="Remove()"/>); the object lives on until its pool takes
    /// it back. Hides the engine's flag on purpose: use <see cref="EngineObject.IsAlive"/> for that.
    /// </summary>
    public new bool IsDestroyed { get; private set; }

    public void SetOwner(BattleSceneUnit owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // Effects end with their own timers, not with their owner, so the owner's death is not listened
        // to: each hit's effect would otherwise build the owner's delegate list anew, and again at its end.
        _owner = owner;
        OnSetOwner();
    }

    public void SetData(Static.Effect? data) => _data = data;

    /// <summary>Reads the record's parameters on the object's first use only.</summary>
    public void SetAttribute()
    {
        if (!IsInitialized)
            OnSetAttribute();
    }

    public void Initialize(BattleSceneController? controller)
    {
        _controller = controller;
        IsDestroyed = false;
        // A reused effect drops what its last start subscribed, so it never hears an event twice.
        ReleaseListens();
        UnSubscribe();
        Subscribe();
        OnInitialize();
        OnInitializeEvent?.Invoke();
        IsInitialized = true;
    }

    /// <summary>The first call ends the effect; a call on an ended effect parks it in its pool.</summary>
    public void Remove()
    {
        if (IsDestroyed)
        {
            ToPool();
            return;
        }
        End();
    }

    /// <summary>Ends a running effect, and parks it when <paramref name="destroy"/> is true or it had ended before.</summary>
    public void Remove(bool destroy)
    {
        var ended = IsDestroyed;
        if (!ended)
            End();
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

    /// <summary>Asked when the same effect id arrives again on a unit carrying this one; true keeps this one.</summary>
    public virtual bool Refresh() => false;

    /// <summary>
    /// The stages of its owner's weapon this effect does its work in; with a weapon that raises none
    /// of them it does nothing. None for effects that do not act through the weapon.
    /// </summary>
    public virtual WeaponStages ActsThrough => WeaponStages.None;

    /// <summary>A contact with a wall (or with an enemy, for some contact kinds).</summary>
    public virtual void Execute()
    {
    }

    public virtual void Execute(BattleSceneAmmo ammo)
    {
    }

    /// <summary>A contact with a unit, or a unit handed over by the effect itself; the unit may be missing.</summary>
    public virtual void Execute(BattleSceneEntity? entity)
    {
    }

    public virtual void Execute(List<BattleSceneEntity> entities)
    {
    }

    /// <summary>One tick of the effect's timer module.</summary>
    public virtual void Tick()
    {
    }

    protected virtual void OnSetAttribute()
    {
    }

    /// <summary>The effect object itself is being destroyed (scene unload or pool clearing).</summary>
    protected virtual void OnDestroyEffect()
    {
    }

    protected virtual void OnInitialize()
    {
    }

    /// <summary>The effect's end: undo what it changed, leave the unit's effect list.</summary>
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
        ReleaseListens();
        UnSubscribe();
        OnDestroyEffect();
    }

    /// <summary>
    /// Subscribes to a bus event from <see cref="Subscribe"/>: held until the next start or the
    /// object's destruction, never twice.
    /// </summary>
    protected void Listen<T>(Action<T> handler) where T : struct
    {
        if (EventManager.Instance is { } bus)
            _listens.Add(bus.Subscribe(handler));
    }

    /// <summary>The battle the effect acts in: that of its factory's controller, else its owner's.</summary>
    public BattleScope? Battle => _controller?.Battle ?? _owner?.Battle;

    /// <summary>The source of rule draws: the battle's, else the runtime's.</summary>
    protected RandomSource RuleRandom => Battle?.Random ?? Runtime.Random;

    /// <summary>The effect factory of this effect's battle.</summary>
    protected IBattleSceneEffectFactory? EffectsFactory =>
        _controller?.EffectsFactory ?? _owner?.Controller?.EffectsFactory;

    private void ReleaseListens()
    {
        foreach (var listen in _listens)
            listen.Dispose();
        _listens.Clear();
    }

    private void End()
    {
        IsDestroyed = true;
        OnDestroyEvent?.Invoke();
        OnRemove();
    }

    private void ToPool()
    {
        if (EffectsFactory is { } factory)
            factory.ToPool(this);
        else
            GameObject.Destroy();
    }
}
