
namespace Duskwater.Ironvale;

public partial class BattleSceneEntity
{
    /// <summary>
    /// Registers an effect on the unit. With <paramref name="unique"/>, a listed effect of the same id
    /// is asked to refresh: when it does, the new copy is removed instead of added; otherwise the old
    /// one is removed. Ignored for a dead unit. A registered effect is announced on <see cref="OnAddEffect"/>.
    /// </summary>
    public void AddEffect(BattleSceneEffect? effect, bool unique)
    {
        if (effect is null || GetState(UnitStateType.IsDead))
            return;
        if (unique)
        {
            DropDestroyedEffects();
            // Refreshing and removing may change the list, so the twins are walked on a copy: a kept
            // list, or a new one when an effect added from inside this walk already holds it.
            var others = _effectWalk is { Count: 0 } kept ? kept : [];
            others.AddRange(_effects);
            try
            {
                foreach (var other in others)
                {
                    if (ReferenceEquals(other, effect) || other.Data?.Id != effect.Data?.Id)
                        continue;
                    if (other.Refresh())
                    {
                        effect.Remove();
                        return;
                    }
                    RemoveEffect(other);
                }
            }
            finally
            {
                others.Clear();
            }
        }
        _effects.Add(effect);
        OnAddEffect.Invoke(effect);
    }

    /// <summary>Ends the effect and drops it from the register.</summary>
    public void RemoveEffect(BattleSceneEffect? effect)
    {
        if (effect is null)
            return;
        effect.Remove();
        _effects.Remove(effect);
    }

    /// <summary>The first listed effect of the id; an ended effect that is still listed counts.</summary>
    public BattleSceneEffect? GetEffect(string id)
    {
        DropDestroyedEffects();
        foreach (var effect in _effects)
            if (effect.Data?.Id == id)
                return effect;
        return null;
    }

    /// <summary>The first listed effect of exactly this class.</summary>
    public BattleSceneEffect? GetEffect(Type effectClass)
    {
        DropDestroyedEffects();
        foreach (var effect in _effects)
            if (effect.GetType() == effectClass)
                return effect;
        return null;
    }

    /// <summary>
    /// Ends every listed effect and parks it in its pool, for a unit whose life is over without a death
    /// (sent to the pool alive, or reset for its next life). Dropped from the list alone, an unending
    /// effect such as contact damage would go on running beside a unit it no longer belongs to.
    /// </summary>
    public void ParkEffects()
    {
        DropDestroyedEffects();
        if (_effects.Count == 0)
            return;
        var walk = _effectWalk is { Count: 0 } kept ? kept : [];
        walk.AddRange(_effects);
        _effects.Clear();
        try
        {
            foreach (var effect in walk)
                if (IsAlive(effect) && effect.GameObject.ActiveSelf)
                    effect.Remove(true);
        }
        finally
        {
            walk.Clear();
        }
    }

    private void DropDestroyedEffects() => _effects.RemoveAll(e => !IsAlive(e));
}
