namespace Duskwater.Ironvale;

/// <summary>Named for the card sheets, which are laid out one column per rarity instead; not used by the import.</summary>
public enum CardProviderVariablesType
{
    Rarity = 0,
    Values = 1,
}
