/*
 * Has the same payload type as ShopTriggerCompleteEvent, though the field is called ShopTrigger
 * here, not Trigger.
 */
namespace Duskwater.Ironvale;

/// <summary>A shop trigger started.</summary>
public readonly struct ShopTriggerStartEvent
{
    public readonly Core.ShopTrigger ShopTrigger;

    public ShopTriggerStartEvent(Core.ShopTrigger shopTrigger)
    {
        ShopTrigger = shopTrigger;
    }
}
