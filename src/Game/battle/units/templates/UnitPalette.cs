namespace Duskwater.Ironvale;

/// <summary>The colour families of the unit templates.</summary>
public enum UnitPalette
{
    Player,
    Zombie,
    Mutant,
    Robot,
    Insect,
    Amphibian,
    Worm,
    Pet,
}
