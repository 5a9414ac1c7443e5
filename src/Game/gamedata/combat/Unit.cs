namespace Duskwater.Ironvale.Static;

/// <summary>A unit row: an enemy, a boss, a pet or the player's unit.</summary>
public sealed class Unit
{
    public string Id = "";

    /// <summary>The name of the unit's object template.</summary>
    public string Model = "";

    /// <summary>States the unit may enter, indexed by <see cref="UnitStateType"/>.</summary>
    public bool[] AvailableStates = new bool[4];

    /// <summary>States the unit starts in, indexed by <see cref="UnitStateType"/>.</summary>
    public bool[] StartStates = new bool[4];

    /// <summary>A kill of this unit may leave drops.</summary>
    public bool Reward;

    public UnitType Type;
    public UnitCategoryType Category;
    public UnitClassType Class;
    public int Health;
    public int Stamina;
    public int Score;
    public float MoveSpeed;
    public float JumpPower;
    public UnitMoveType MoveType;
    public string[] Weapon = [];
    public string[] Abilities = [];
    public string[] AppearEffects = [];
    public string Ai = "";
}
