using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The base of every unit module, on a child object of its unit. The entity drives it: owner set once
/// at creation, <see cref="Initialize"/> and <see cref="LateInitialize"/> at every life, <see cref="Death"/>
/// when the unit dies. Kinds override the protected hooks only.
/// </summary>
public abstract class BattleSceneUnitModule : Component
{
    public BattleSceneEntity? Owner { get; private set; }

    public void SetOwner(BattleSceneEntity owner)
    {
        Owner = owner;
        OnSetOwner();
    }

    /// <summary>Unsubscribes, clears, subscribes, then runs the module's own set-up.</summary>
    public void Initialize()
    {
        Unsubscribe();
        Clear();
        Subscribe();
        OnInitialize();
    }

    public void LateInitialize() => OnLateInitialize();

    /// <summary>Runs the module's death handling, then unsubscribes and clears.</summary>
    public void Death()
    {
        OnDeath();
        Unsubscribe();
        Clear();
    }

    protected virtual void OnSetOwner()
    {
    }

    protected virtual void Subscribe()
    {
    }

    protected virtual void Unsubscribe()
    {
    }

    protected virtual void Clear()
    {
    }

    protected virtual void OnInitialize()
    {
    }

    protected virtual void OnLateInitialize()
    {
    }

    protected virtual void OnDeath()
    {
    }
}
