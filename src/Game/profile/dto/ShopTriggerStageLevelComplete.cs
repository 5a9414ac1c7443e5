/*
 * Holds the stage and level of a live trigger as plain numbers, from which ToCore makes a new live
 * trigger.
 */
namespace Duskwater.Ironvale.Dto;

/// <summary>A saved trigger on a stage level to reach.</summary>
public sealed class ShopTriggerStageLevelComplete : ShopTrigger
{
    public int Stage;
    public int Level;

    public ShopTriggerStageLevelComplete()
    {
    }

    public ShopTriggerStageLevelComplete(Core.ShopTriggerStageLevelComplete trigger)
        : base(trigger)
    {
        Stage = trigger.Stage;
        Level = trigger.Level;
    }

    /// <summary>
    /// Unlike the base version, this never returns null.
    /// </summary>
    public override Core.ShopTrigger ToCore() => new Core.ShopTriggerStageLevelComplete(this);
}
