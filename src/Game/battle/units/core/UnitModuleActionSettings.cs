namespace Duskwater.Ironvale;

/// <summary>How long an action runs, whether it keeps the unit busy, and what runs when it ends.</summary>
public sealed class UnitModuleActionSettings
{
    public float Time;
    public UnitModuleActionActionType Type;
    public Action? EndAction;
}
