/*
 * Takes the id and both times from a live subscription, or starts blank for a caller to fill.
 */
namespace Duskwater.Ironvale.Dto;

/// <summary>A saved subscription of the "sds" file.</summary>
public sealed class ShopSubscription
{
    public string? Id;
    public long Date;
    public long LastTimeGetChest;

    /// <summary>
    /// Id stays null until set.
    /// </summary>
    public ShopSubscription()
    {
    }

    public ShopSubscription(Core.ShopSubscription subscription)
    {
        ArgumentNullException.ThrowIfNull(subscription);
        Id = subscription.Id;
        Date = subscription.Date;
        LastTimeGetChest = subscription.LastTimeGetChest;
    }
}
