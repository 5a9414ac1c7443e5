namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// A unit record for a test: a plain enemy of 100 health, 50 stamina and speed 2 that can die and be
/// stunned, with no weapon or abilities, unless a <c>With…</c> says otherwise.
/// </summary>
internal sealed class UnitRecord
{
    private readonly Static.Unit _data;

    public UnitRecord(string id)
    {
        _data = new Static.Unit
        {
            Id = id,
            Model = id,
            Type = UnitType.Normal,
            Health = 100,
            Stamina = 50,
            MoveSpeed = 2f,
            AvailableStates = [true, true, true, false],
        };
    }

    /// <summary>A record whose id no other test uses, so records added to the table never meet.</summary>
    public static UnitRecord Unique(string prefix) => new(prefix + Guid.NewGuid().ToString("N")[..8]);

    public UnitRecord WithModel(string model) => Set(d => d.Model = model);

    public UnitRecord WithType(UnitType type) => Set(d => d.Type = type);

    public UnitRecord WithCategory(UnitCategoryType category) => Set(d => d.Category = category);

    public UnitRecord WithClass(UnitClassType @class) => Set(d => d.Class = @class);

    public UnitRecord WithHealth(int health) => Set(d => d.Health = health);

    public UnitRecord WithStamina(int stamina) => Set(d => d.Stamina = stamina);

    public UnitRecord WithMovement(float speed, UnitMoveType type = UnitMoveType.Walk, float jumpPower = 0f) => Set(d => (d.MoveSpeed, d.MoveType, d.JumpPower) = (speed, type, jumpPower));

    /// <summary>The four state switches in the table's order: can die, invincible, can be stunned, can be broken.</summary>
    public UnitRecord WithStates(bool canDie, bool invincible, bool canStun, bool canBreak) => Set(d => d.AvailableStates = [canDie, invincible, canStun, canBreak]);

    public UnitRecord WithWeapons(params string[] ids) => Set(d => d.Weapon = ids);

    public UnitRecord WithAbilities(params string[] ids) => Set(d => d.Abilities = ids);

    public Static.Unit Build() => _data;

    /// <summary>The record, added to this runtime's unit table so the factory and the lookups find it.</summary>
    public Static.Unit Add()
    {
        UnitProvider.Instance.ItemList.Add(_data);
        return _data;
    }

    private UnitRecord Set(Action<Static.Unit> change)
    {
        change(_data);
        return this;
    }
}
