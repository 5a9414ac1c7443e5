/*
 * Turns an effect record or id into a running effect and takes finished ones back. An id goes
 * through Resolve to a record, the record through Obtain to an effect, and the form then sets
 * owner and record, plus place, facing and target where it has them, before Finish initialises it.
 * Obtain and ToPool share one PoolMap keyed by the record's id, so an effect is reused only for
 * the id it was pooled under. A form returns null when Resolve or Obtain fails, and the reason has
 * been logged by then.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle's effects, pooled by effect id. Each <c>InstantEffect</c> form takes an idle effect or
/// makes one from the effect's template, then runs the set-up steps of its form in order; the forms
/// by id resolve the record first.
/// </summary>
public sealed class BattleSceneEffectFactory : IBattleSceneEffectFactory
{
    private readonly BattleSceneController _controller;
    private readonly PoolMap _pool;

    public BattleSceneEffectFactory(BattleSceneController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _controller = controller;
        // The map makes its root object at once in the controller's runtime; the pools under it
        // come one by one, on the first Get of an id.
        _pool = new PoolMap(controller.Runtime, "pool_effects");
    }

    public void Initialize()
    {
    }

    /// <summary>
    /// Destroys only the effects listed in the pools. One in play left the list when it was taken,
    /// so it lives on and can still come back through ToPool.
    /// </summary>
    public void Clear() => _pool.Clear();

    public void ToPool(BattleSceneEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        // The record's id is the pool key, so an effect without a record has no pool to go to.
        if (effect.Data is null)
        {
            Log.Error($"Effect \"{effect.Name}\" has no record and cannot be pooled; it is destroyed.");
            effect.GameObject.Destroy();
            return;
        }
        _pool.Get(effect.Data.Id).ToPool(effect);
    }

    public BattleSceneEffect? FromPool(string id) => _pool.Take<BattleSceneEffect>(id);

    /// <summary>An idle effect of the record's id, else a new one from its template under that id's pool.</summary>
    private BattleSceneEffect? Obtain(Static.Effect data)
    {
        // A pooled effect is already active here, and the pool has reset nothing on it; that is
        // left to the set-up steps of the form.
        if (FromPool(data.Id) is { } pooled)
            return pooled;
        var provider = EffectProvider.Instance;
        var template = provider.GetTemplate(data);
        if (template is null)
        {
            Log.Error($"Effect \"{data.Id}\": no template \"{EffectProvider.TemplateFolder + data.Id}\".");
            return null;
        }
        // Get makes the id's pool if there is none. The new effect is only parented there, not
        // listed, so it cannot be taken by FromPool before its first ToPool.
        return _pool.Make<BattleSceneEffect>(template, _pool.Get(data.Id).Transform, "Effect " + data.Id);
    }

    private static Static.Effect? Resolve(string id)
    {
        var data = EffectProvider.Instance.GetItem(id);
        if (data is null)
            Log.Error($"Effect: unknown effect id \"{id}\".");
        return data;
    }

    // The forms that face the effect turn it the way the owner's ability container looks.
    private static void Face(BattleSceneEffect effect, BattleSceneUnit owner) =>
        effect.Transform.Rotation = owner.AbilityContainer.Rotation;

    /// <summary>
    /// Aims the effect at what the target's damage handler gives first. Without a target or a
    /// handler, SetTarget is not called.
    /// </summary>
    private static void EntityTarget(BattleSceneEffect effect, BattleSceneEntity? target)
    {
        if (target is null)
            return;
        var handler = target.GetModule<BattleSceneUnitDamageModuleHandler>(false, true);
        if (handler is not null)
            effect.SetTarget(handler.GetFirst());
    }

    /// <summary>
    /// The last step of the forms: Initialize gets the controller only after the owner, record and
    /// places are set.
    /// </summary>
    private BattleSceneEffect Finish(BattleSceneEffect effect)
    {
        effect.Initialize(_controller);
        return effect;
    }

    private static void Own(BattleSceneEffect effect, BattleSceneUnit owner, Static.Effect data)
    {
        effect.SetOwner(owner);
        effect.SetData(data);
    }

    public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, Static.Effect data)
    {
        if (Obtain(data) is not { } effect)
            return null;
        Own(effect, owner, data);
        effect.SetAttribute();
        return Finish(effect);
    }

    public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, Static.Effect data, Vector3 currentPlace)
    {
        if (Obtain(data) is not { } effect)
            return null;
        effect.Transform.Position = currentPlace;
        Own(effect, owner, data);
        effect.SetAttribute();
        return Finish(effect);
    }

    public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, Static.Effect data, Vector3 currentPlace, Vector3 place)
    {
        if (Obtain(data) is not { } effect)
            return null;
        effect.Transform.Position = currentPlace;
        // SetAttribute runs between two start places: with currentPlace (0,0,0) and place (5,0,0),
        // SetStartPlace gets (5,0,0) before it and (0,0,0) after it, so Initialize follows the
        // second.
        effect.SetStartPlace(place);
        Own(effect, owner, data);
        effect.SetAttribute();
        effect.SetStartPlace(currentPlace);
        return Finish(effect);
    }

    public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, Static.Effect data, Vector3 currentPlace, Vector3 place, BattleSceneEntity? target)
    {
        // The value of place is not used: position and start place both come from currentPlace.
        _ = place;
        if (Obtain(data) is not { } effect)
            return null;
        EntityTarget(effect, target);
        effect.Transform.Position = currentPlace;
        Own(effect, owner, data);
        effect.SetAttribute();
        effect.SetStartPlace(currentPlace);
        return Finish(effect);
    }

    public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, Static.Effect data, Vector3 currentPlace, Vector3 place, DamageModuleHandlerTrigger? target)
    {
        _ = place;
        if (Obtain(data) is not { } effect)
            return null;
        effect.Transform.Position = currentPlace;
        Own(effect, owner, data);
        // The trigger is passed on as it is, null included, and after the record; the form for an
        // entity aims before it.
        effect.SetTarget(target);
        effect.SetAttribute();
        effect.SetStartPlace(currentPlace);
        return Finish(effect);
    }

    public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, string id) =>
        Resolve(id) is { } data ? InstantEffect(owner, data) : null;

    public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, string id, Vector3 place)
    {
        if (Resolve(id) is not { } data || Obtain(data) is not { } effect)
            return null;
        effect.Transform.Position = place;
        // Here the one place is both position and start place, given before SetAttribute runs. The
        // owner's rotation is not copied in this form.
        effect.SetStartPlace(place);
        Own(effect, owner, data);
        effect.SetAttribute();
        return Finish(effect);
    }

    public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, string id, Vector3 currentPlace, Vector3 place)
    {
        _ = place;
        // The test stops at an unknown id, so Obtain runs only with a resolved record.
        if (Resolve(id) is not { } data || Obtain(data) is not { } effect)
            return null;
        effect.Transform.Position = currentPlace;
        // The rotation is copied once, at set-up; a later turn of the owner does not reach the
        // effect through this.
        Face(effect, owner);
        Own(effect, owner, data);
        effect.SetAttribute();
        effect.SetStartPlace(currentPlace);
        return Finish(effect);
    }

    public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, string id, Vector3 currentPlace, Vector3 place, DamageModuleHandlerTrigger? target)
    {
        _ = place;
        if (Resolve(id) is not { } data || Obtain(data) is not { } effect)
            return null;
        effect.Transform.Position = currentPlace;
        Face(effect, owner);
        Own(effect, owner, data);
        effect.SetTarget(target);
        effect.SetAttribute();
        effect.SetStartPlace(currentPlace);
        return Finish(effect);
    }

    public BattleSceneEffect? InstantEffect(BattleSceneUnit owner, string id, Vector3 currentPlace, Vector3 place, BattleSceneEntity? target)
    {
        _ = place;
        if (Resolve(id) is not { } data || Obtain(data) is not { } effect)
            return null;
        EntityTarget(effect, target);
        effect.Transform.Position = currentPlace;
        Face(effect, owner);
        Own(effect, owner, data);
        effect.SetAttribute();
        effect.SetStartPlace(currentPlace);
        return Finish(effect);
    }
}
