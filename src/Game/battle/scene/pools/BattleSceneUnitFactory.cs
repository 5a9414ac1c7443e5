/*
 * Supplies units ready for play and takes them back for reuse. The InstantUnit forms find the
 * record, get a unit through ObtainForRecord or ObtainForModel, and end in Place, which writes
 * record, position and, in some forms, owner before Initialize runs. Both Obtain methods try the
 * model's pool first and call Make only when it has no idle unit. The record on the unit is also
 * its way back, since ToPool reads the pool key from it.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle's units, pooled by their record's <c>Model</c>. A unit made new for a record whose id
/// differs from its model waits under the (empty) pool of its id until it is first returned; from
/// then on it lives in its model's pool.
/// </summary>
public sealed class BattleSceneUnitFactory : IBattleSceneUnitFactory
{
    private readonly BattleSceneController _controller;
    private readonly PoolMap _pool;

    public BattleSceneUnitFactory(BattleSceneController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _controller = controller;
        _pool = new PoolMap(controller.Runtime, "pool_units");
    }

    public void Initialize()
    {
    }

    public void Clear() => _pool.Clear();

    public bool ToPool(BattleSceneUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (unit.Data is null)
        {
            Log.Error($"Unit \"{unit.Name}\" has no record and cannot be pooled; it is destroyed.");
            unit.GameObject.Destroy();
            // True here as well: the unit has been dealt with, though destroyed rather than
            // pooled.
            return true;
        }
        // A unit pooled alive takes its effects out of play with it; a dead one has ended them already.
        unit.ParkEffects();
        _pool.Get(unit.Data.Model).ToPool(unit);
        return true;
    }

    /// <summary>Makes the first unit of a kind ready: one copy of the template, unless the pool already lists one.</summary>
    public void InitializePool(string key, Prefab template)
    {
        ArgumentNullException.ThrowIfNull(template);
        // Find makes no pool just by asking. Units in play are not listed, so a model whose single
        // unit was taken has size 0 and gets another copy, while one still waiting makes this
        // return.
        if (_pool.Find(key) is { PoolSize: > 0 })
            return;
        _pool.Get(key).Initialize<BattleSceneUnit>(1, template);
    }

    public BattleSceneUnit? FromPool(string model) => _pool.Take<BattleSceneUnit>(model);

    public BattleSceneUnit? InstantUnit(Prefab? template, Static.Unit data, Vector3 position)
    {
        // The template passed in is not used; Make finds one by the record's model.
        _ = template;
        return Place(ObtainForRecord(data), data, position, null, false);
    }

    public BattleSceneUnit? InstantUnit(Prefab? template, string id, Vector3 position)
    {
        _ = template;
        return Resolve(id) is { } data ? Place(ObtainForRecord(data), data, position, null, false) : null;
    }

    public BattleSceneUnit? InstantUnit(string id, Vector3 place, BattleSceneEntity? owner) =>
        Resolve(id) is { } data ? Place(ObtainForRecord(data), data, place, owner, true) : null;

    public BattleSceneUnit? InstantUnit(Static.Unit data, Vector3 place, BattleSceneEntity? owner)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Place(ObtainForModel(data.Model), data, place, owner, true);
    }

    public BattleSceneUnit? ReinitializeUnit(BattleSceneUnit unit, string id, Vector3 position, BattleSceneEntity? owner)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var data = Resolve(id);
        // An unknown id returns before the unit is touched, so it keeps its record, owner and
        // position.
        if (data is null)
            return null;
        unit.Data = data;
        unit.SetOwner(owner);
        unit.Transform.Position = position;
        unit.Initialize(_controller, null);
        return unit;
    }

    /// <summary>
    /// With setOwner false, SetOwner is not called; with true, a null owner is passed on to it.
    /// Initialize comes last, so it runs with the new record and position in place.
    /// </summary>
    private BattleSceneUnit? Place(BattleSceneUnit? unit, Static.Unit data, Vector3 position, BattleSceneEntity? owner, bool setOwner)
    {
        if (unit is null)
            return null;
        unit.Data = data;
        unit.Transform.Position = position;
        if (setOwner)
            unit.SetOwner(owner);
        unit.Initialize(_controller, null);
        return unit;
    }

    private static Static.Unit? Resolve(string id)
    {
        var data = UnitProvider.Instance.GetItem(id);
        if (data is null)
            Log.Error($"Unit: unknown unit id \"{id}\".");
        return data;
    }

    private BattleSceneUnit? ObtainForRecord(Static.Unit data)
    {
        if (FromPool(data.Model) is { } pooled)
            return pooled;
        // For id "a" and model "b", a new unit stands under "a_pool" and its first ToPool moves it
        // to "b_pool". The pool of the id is made even if Make then returns null.
        return Make(data.Model, _pool.Get(data.Id).Transform);
    }

    private BattleSceneUnit? ObtainForModel(string model)
    {
        if (FromPool(model) is { } pooled)
            return pooled;
        return Make(model, _pool.Get(model).Transform);
    }

    private BattleSceneUnit? Make(string model, Transform parent)
    {
        var path = UnitProvider.TemplateFolder + model;
        var resources = _controller.Runtime.Resources;
        // Checked before the load, so a missing template ends in an error line and null.
        if (!resources.Exists<Prefab>(path))
        {
            Log.Error($"Unit model \"{model}\": no template \"{path}\".");
            return null;
        }
        return _pool.Make<BattleSceneUnit>(resources.Load<Prefab>(path)!, parent, "Unit model " + model);
    }
}
