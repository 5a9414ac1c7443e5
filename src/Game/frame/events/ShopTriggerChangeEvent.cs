namespace Duskwater.Ironvale;

/// <summary>A shop trigger changed its state.</summary>
public readonly struct ShopTriggerChangeEvent
{
    public readonly Core.ShopTrigger Trigger;

    public ShopTriggerChangeEvent(Core.ShopTrigger trigger)
    {
        Trigger = trigger;
    }
}
