namespace Duskwater.Ironvale;

/// <summary>What an action wall asks a unit to do.</summary>
public enum ActionsType
{
    Jump = 0,
    JumpChance = 1,
}
