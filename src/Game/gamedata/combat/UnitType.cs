/*
 * Tells kinds of unit apart; a new unit starts as None.
 */
namespace Duskwater.Ironvale;

/// <summary>Kind of unit.</summary>
public enum UnitType
{
    None = 0,
    Normal = 1,
    Player = 2,
    Pet = 3,
    Special = 4,
    Boss = 5,
}
