namespace Duskwater.Ironvale.Dto;

/// <summary>The saved ability register. The profile always writes it empty and never reads it back.</summary>
public sealed class Abilities
{
    public Dictionary<string, Ability>? AbilityList = [];
}
