/*
 * Names the cells of an Abilities row by zero-based position, from Id at 0 to LearnEffect at 14.
 */
namespace Duskwater.Ironvale;

/// <summary>Columns of the Abilities sheet.</summary>
public enum AbilityProviderVariablesType
{
    Id = 0,
    Parent = 1,
    Filter = 2,
    Requirements = 3,
    Animation = 4,
    Level = 5,
    Priority = 6,
    Applyed = 7,
    CastTime = 8,
    UseTime = 9,
    CoolDown = 10,
    Attributes = 11,
    Stats = 12,
    UseEffect = 13,
    LearnEffect = 14,
}
