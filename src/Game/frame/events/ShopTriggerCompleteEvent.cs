/*
 * Hands over the trigger itself, so a listener can tell which one completed without searching.
 */
namespace Duskwater.Ironvale;

/// <summary>A shop trigger completed.</summary>
public readonly struct ShopTriggerCompleteEvent
{
    public readonly Core.ShopTrigger Trigger;

    public ShopTriggerCompleteEvent(Core.ShopTrigger trigger)
    {
        Trigger = trigger;
    }
}
