namespace Duskwater.Ironvale;

/// <summary>
/// Spawn: <c>Amount</c> units of <c>Unit</c> at once at the owner, each scaled to <c>Size</c>, owned
/// by the owner's own owner when it has one (so a boss counts what its minions call up).
/// </summary>
public class BattleSceneEffectSpawn : BattleSceneEffect
{
    private string _unit = "";
    private float _amount;
    private float _size;

    protected override void OnSetAttribute()
    {
        _unit = StringAttribute(AttributeType.Unit);
        _size = FloatAttribute(AttributeType.Size);
        _amount = FloatAttribute(AttributeType.Amount);
    }

    protected override void OnInitialize()
    {
        // A row without a size would make the units invisible specks.
        var size = _size > 0f ? _size : 1f;
        foreach (var unit in SpawnUnits(this, _unit, _amount))
            unit.Transform.LocalScale = new System.Numerics.Vector3(size);
        Remove();
    }

    /// <summary>Makes the units at the owner's place; the count runs while i &lt; <paramref name="amount"/>.</summary>
    internal static List<BattleSceneUnit> SpawnUnits(BattleSceneEffect effect, string id, float amount)
    {
        var made = new List<BattleSceneUnit>();
        if (effect.Owner is not { } owner)
            return made;
        effect.Transform.Position = owner.Position;
        var factory = effect.Controller?.UnitsFactory ?? owner.Controller?.UnitsFactory;
        if (factory is null)
            return made;
        var master = owner.Owner ?? owner;
        for (var i = 0; i < amount; i++)
            if (factory.InstantUnit(id, effect.Transform.Position, master) is { } unit)
                made.Add(unit);
        return made;
    }
}
