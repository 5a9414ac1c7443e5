namespace Duskwater.Ironvale;

/// <summary>An ability cast's phase: <see cref="IsTargeting"/> while the unit still turns to its target, off while the ability is used.</summary>
public class ModuleActionAnimation : UnitModuleAction
{
    public ModuleActionAnimation(UnitModuleActionSettings settings)
        : base(settings)
    {
    }

    public bool IsTargeting;
}
