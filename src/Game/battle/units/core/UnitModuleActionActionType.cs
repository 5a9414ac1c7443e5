namespace Duskwater.Ironvale;

/// <summary>Free: the unit goes on acting during the action; Freeze: the unit is busy.</summary>
public enum UnitModuleActionActionType
{
    Free = 0,
    Freeze = 1,
}
