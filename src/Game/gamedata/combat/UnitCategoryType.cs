/*
 * Groups units by category; a new unit starts as Etc.
 */
namespace Duskwater.Ironvale;

/// <summary>Unit category.</summary>
public enum UnitCategoryType
{
    Etc = 0,
    Zombie = 1,
}
