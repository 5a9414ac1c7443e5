/*
 * Converts a purchase trigger to a record and back, adding its two counts to the base's id and
 * completion flag.
 */
namespace Duskwater.Ironvale.Dto;

/// <summary>A saved trigger on store purchases.</summary>
public sealed class ShopTriggerRealBuy : ShopTrigger
{
    public int RequireBuy;
    public int Buy;

    public ShopTriggerRealBuy()
    {
    }

    public ShopTriggerRealBuy(Core.ShopTriggerRealBuy trigger)
        : base(trigger)
    {
        // The live name has an extra d.
        RequireBuy = trigger.RequiredBuy;
        Buy = trigger.Buy;
    }

    public override Core.ShopTrigger ToCore() => new Core.ShopTriggerRealBuy(this);
}
