namespace Duskwater.Ironvale;

/// <summary>Body class of a unit.</summary>
public enum UnitClassType
{
    Humanoid = 0,
    Robot = 1,
    Insect = 2,
    Amphibian = 3,
    Worm = 4,
    Mutant = 5,
}
