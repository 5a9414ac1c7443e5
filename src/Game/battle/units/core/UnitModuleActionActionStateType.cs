/*
 * Tracks a UnitModuleAction's progress; a new action reads InProgress even before Start.
 */
namespace Duskwater.Ironvale;

public enum UnitModuleActionActionStateType
{
    InProgress = 0,
    IsPause = 1,
    IsEnd = 2,
    IsCancel = 3,
}
