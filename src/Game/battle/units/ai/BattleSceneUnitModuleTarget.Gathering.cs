using Duskwater.Engine;

namespace Duskwater.Ironvale;

public partial class BattleSceneUnitModuleTarget
{
    private readonly List<DamageModuleHandlerTrigger> _sortScratch = [];

    /// <summary>A hit box of another team's living unit that entered the vision sphere becomes a candidate once.</summary>
    protected void GatherEnter(Collider other)
    {
        if (Owner is null || other.GameObject.Layer != Layers.DamageTrigger || other.GetComponent<DamageModuleHandlerTrigger>() is not { } hitBox)
            return;
        if (hitBox.Owner is not { } unit || unit.Team == Owner.Team || _targets.Contains(hitBox) || unit.GetState(UnitStateType.IsDead))
            return;
        _targets.Add(hitBox);
    }

    /// <summary>A hit box that left stops being a candidate; the current target stays until the next choice.</summary>
    protected void GatherExit(Collider other)
    {
        if (other.GameObject.Layer == Layers.DamageTrigger && other.GetComponent<DamageModuleHandlerTrigger>() is { } hitBox)
            _targets.Remove(hitBox);
    }

    /// <summary>
    /// Drops gone, inactive and dead candidates, orders the rest by distance (a stable sort: ties keep
    /// their order of entry) and targets the nearest, or the nearest in sight with <paramref name="visionDependence"/>.
    /// </summary>
    public void SortTargets(bool visionDependence)
    {
        if (Owner is null)
            return;
        for (var i = 0; i < _targets.Count;)
        {
            var t = _targets[i];
            if (t is null || !IsAlive(t) || !t.GameObject.ActiveInHierarchy || t.Owner is not { } unit || unit.GetState(UnitStateType.IsDead))
                _targets.RemoveAt(i);
            else
                i++;
        }
        if (_targets.Count == 0)
        {
            SetTarget(null);
            return;
        }
        var from = Owner.Position;
        // Insertion sort: stable, and allocation-free for the few candidates a sphere holds.
        _sortScratch.Clear();
        foreach (var t in _targets)
        {
            var d = (t.Position - from).LengthSquared();
            var at = _sortScratch.Count;
            while (at > 0 && (_sortScratch[at - 1].Position - from).LengthSquared() > d)
                at--;
            _sortScratch.Insert(at, t);
        }
        _targets.Clear();
        _targets.AddRange(_sortScratch);
        if (!visionDependence)
        {
            SetTarget(_targets[0]);
            return;
        }
        foreach (var t in _targets)
        {
            if (OnSight(t.Position))
            {
                SetTarget(t);
                return;
            }
        }
        SetTarget(null);
    }
}
