using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The base of every unit module, on a child object of its unit. The entity drives it: owner set once
/// at creation, <see cref="Initialize"/> and <see cref="LateInitialize"/> at every life, <see cref="Death"/>
/// when the unit dies; destroying the module's object unsubscribes it. Kinds override the hooks only.
/// </summary>
public abstract class BattleSceneUnitModule : Component
{
    // A property, so a level document that places a unit never names (or writes) its owner: the unit sets it.
    public BattleSceneEntity? Owner { get; private set; }

    public void SetOwner(BattleSceneEntity owner)
    {
        Owner = owner;
        OnSetOwner();
    }

    /// <summary>Unsubscribes, clears, subscribes, then runs the module's own set-up.</summary>
    public void Initialize()
    {
        UnSubscribe();
        OnClear();
        Subscribe();
        OnInitialize();
    }

    public void LateInitialize() => OnLateInitialize();

    /// <summary>Runs the module's death handling, then unsubscribes and clears.</summary>
    public void Death()
    {
        OnDeath();
        UnSubscribe();
        OnClear();
    }

    /// <summary>Unsubscribes and clears, without a death.</summary>
    public void Clear()
    {
        UnSubscribe();
        OnClear();
    }

    /// <summary>A hook for authoring tools; no game code calls it.</summary>
    public virtual void EditorInitialize()
    {
    }

    protected virtual void Subscribe()
    {
    }

    protected virtual void UnSubscribe()
    {
    }

    protected virtual void OnDestroyUnit()
    {
    }

    protected virtual void OnClear()
    {
    }

    protected virtual void OnInitialize()
    {
    }

    protected virtual void OnLateInitialize()
    {
    }

    protected virtual void OnSetOwner()
    {
    }

    protected virtual void OnDeath()
    {
    }

    protected sealed override void OnDestroy()
    {
        UnSubscribe();
        OnDestroyUnit();
    }
}
