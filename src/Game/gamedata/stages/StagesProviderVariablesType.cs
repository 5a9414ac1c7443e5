namespace Duskwater.Ironvale;

/// <summary>Columns of the Stages sheet.</summary>
public enum StagesProviderVariablesType
{
    Id = 0,
    Number = 1,
    Type = 2,
    Status = 3,
    DropItems = 4,
    DropEtc = 5,
    Player = 6,
}
