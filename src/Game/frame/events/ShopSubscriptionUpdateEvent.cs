namespace Duskwater.Ironvale;

/// <summary>A subscription was loaded, added, activated, deactivated or its chest taken.</summary>
public readonly struct ShopSubscriptionUpdateEvent
{
}
