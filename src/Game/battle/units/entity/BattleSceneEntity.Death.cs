
namespace Duskwater.Ironvale;

public partial class BattleSceneEntity
{
    /// <summary>
    /// Kills the unit: true when it is (or already was) dead, false when it may not die or a
    /// pre-death handler healed it. The removal follows 3 s of game time later.
    /// </summary>
    public virtual bool Death(bool instant)
    {
        _ = instant;
        if (GetState(UnitStateType.IsDead))
            return true;
        if (!CanSetState(UnitStateType.IsDead))
            return false;
        OnPreDeathEvent.Invoke();
        if (_currentHealth > 0)
            return false;
        SetState(UnitStateType.IsDead, true, false);
        _currentHealth = 0;
        OnHealthChangeEvent.Invoke();
        OnDeadEvent.Invoke();
        foreach (var effect in _effects.ToArray())
            if (IsAlive(effect))
                RemoveEffect(effect);
        _effects.Clear();
        _pendingRemoval?.Cancel();
        _pendingRemoval = Invoke(_destroyItem ??= DestroyItem, RemoveDelaySeconds);
        OnDead();
        EachModule(static m => m.Death());
        return true;
    }

    /// <summary>Removes a unit at once, without the 3 s wait (and without a death when it was alive).</summary>
    public void DestroyItemSelf() => DestroyItem();

    /// <summary>Removes the dead unit from the field: the destroy action, then the two death events.</summary>
    public void DestroyItem()
    {
        _pendingRemoval?.Cancel();
        _pendingRemoval = null;
        SetState(UnitStateType.IsDead, true, true);
        OnDestroyItem();
        RaiseDestroyed();
        Unregister();
        var bus = EventManager.Instance;
        bus?.Publish(new BattleSceneUnitPreDeathEvent(this));
        bus?.Publish(new BattleSceneUnitDeathEvent(this));
    }
}
