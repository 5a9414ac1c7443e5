namespace Duskwater.Ironvale;

/// <summary>Columns of the FieldObjects sheet.</summary>
public enum FieldObjectsProviderVariablesType
{
    Id = 0,
    BouncePower = 1,
}
