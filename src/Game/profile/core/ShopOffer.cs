namespace Duskwater.Ironvale.Core;

/// <summary>
/// A timed offer on one pack family: active from its making until <see cref="Date"/> unless its family
/// is bought, which completes it for good. Once initialised it listens to purchases until it is
/// destroyed (taken out of the shop) or released with its shop. Main thread only.
/// </summary>
public class ShopOffer
{
    private EventSubscription _purchases;

    /// <summary>An offer on <paramref name="shopPack"/> that ends the pack's timer from now.</summary>
    public ShopOffer(Static.ShopPack shopPack, bool isComplete)
    {
        ArgumentNullException.ThrowIfNull(shopPack);
        Id = shopPack.Id;
        Date = ProfileClock.NowUnixSeconds + shopPack.Timer;
        IsCompleted = isComplete;
        IsBought = isComplete;
    }

    public ShopOffer(Dto.ShopOffer record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Id = record.Id ?? "";
        Date = SavedRange.Time($"offer \"{Id}\" Date", record.Date);
        IsCompleted = record.IsCompleted;
        IsBought = record.IsBought;
        IsSeen = record.Seen;
    }

    /// <summary>The pack's id, of the stage tier current when the offer was made.</summary>
    public string Id { get; }

    /// <summary>Unix seconds at which the offer ends.</summary>
    public long Date { get; protected set; }

    /// <summary>The offer is finished (bought).</summary>
    public bool IsCompleted { get; protected set; }

    public bool IsBought { get; protected set; }

    /// <summary>The player has closed the offer window once.</summary>
    public bool IsSeen { get; private set; }

    /// <summary>The offer's family at the tier of the player's last opened usual stage; null when the pack left the table.</summary>
    public Static.ShopPack? ShopPack => ShopHelper.GetTierOfPack(Id);

    public long TimeLeft => Date - ProfileClock.NowUnixSeconds;

    public long TimeEnd => Date;

    /// <summary>Registers the purchase handler and publishes <see cref="ShopOfferChangeEvent"/>; once per offer, when it is loaded or made.</summary>
    public void Initialize()
    {
        OnInitialize();
        _purchases.Dispose();
        _purchases = EventManager.Instance?.Subscribe<ShopBuyShopPackEvent>(OnBuyShopPack) ?? default;
        OnSubscribe();
        PublishChange(null);
    }

    /// <summary>Not completed and not ended.</summary>
    public virtual bool IsActive() => !IsCompleted && TimeLeft > 0;

    public virtual void SetCompleted()
    {
        IsCompleted = true;
        IsBought = true;
        OnUnSubscribe();
        OnComplete();
        PublishChange(null);
    }

    public virtual void SetReset()
    {
        ClearPurchase();
        PublishChange(null);
    }

    public virtual Dto.ShopOffer ToDto() => new(this);

    /// <summary>Marks the offer seen and saves the shop's files.</summary>
    public void SetSeen()
    {
        IsSeen = true;
        ProfileContext.CurrentPlayer.Shop.Save();
    }

    public void UnSubscribe() => OnUnSubscribe();

    /// <summary>Whether the purchase handler is registered.</summary>
    public bool IsListening => _purchases.IsActive;

    /// <summary>Stops listening to purchases, for good; the shop does it when the offer or the shop goes.</summary>
    public void Release()
    {
        _purchases.Dispose();
        _purchases = default;
        OnUnSubscribe();
    }

    /// <summary>The offer is taken out of its shop: it stops listening and runs its destroy hook.</summary>
    public void Destroy()
    {
        Release();
        OnDestroy();
    }

    /// <summary>Not completed and not bought; announces nothing.</summary>
    protected void ClearPurchase()
    {
        IsCompleted = false;
        IsBought = false;
    }

    protected virtual void OnSubscribe()
    {
    }

    protected virtual void OnUnSubscribe()
    {
    }

    protected virtual void OnComplete()
    {
    }

    protected virtual void OnInitialize()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected static void PublishChange(ShopOffer? offer) => EventManager.Instance?.Publish(new ShopOfferChangeEvent(offer));

    private void OnBuyShopPack(ShopBuyShopPackEvent e)
    {
        var family = ShopPack?.OriginalId;
        if (e.ShopPack is not null && family is not null && e.ShopPack.OriginalId == family)
            SetCompleted();
    }
}
