namespace Duskwater.Ironvale;

/// <summary>What kind of field object a battle entity is; set in its template.</summary>
public enum FieldObjectType
{
    Background = 0,
    Walls = 1,
    Trigger = 2,
    Object = 3,
    SpawnTrigger = 4,
    Unit = 5,
}
