namespace Duskwater.Ironvale.Core;

/// <summary>
/// Completes after a number of store purchases of crystal or special packs. It starts again from
/// zero at every start, and its bonus offer is reopened then.
/// </summary>
public sealed class ShopTriggerRealBuy : ShopTrigger
{
    public ShopTriggerRealBuy(string id, bool isCompleted, int requiredBuy, int buy)
        : base(id, isCompleted)
    {
        RequiredBuy = requiredBuy;
        Buy = buy;
    }

    public ShopTriggerRealBuy(Dto.ShopTriggerRealBuy record)
        : base(record)
    {
        RequiredBuy = record.RequireBuy;
        Buy = record.Buy;
    }

    public int RequiredBuy { get; }

    /// <summary>Store purchases counted since the last start.</summary>
    public int Buy { get; private set; }

    /// <summary>Starts over from zero and reopens the bonus offer (its date stays).</summary>
    public override void Initialize()
    {
        SetReset(true);
        Owner.Shop.GetOffer(Id)?.SetReset();
    }

    public override Dto.ShopTrigger ToDto() => new Dto.ShopTriggerRealBuy(this);

    protected override void OnReset() => Buy = 0;

    protected override void OnCheck()
    {
        if (Buy >= RequiredBuy)
            SetCompleted();
    }

    protected override void OnSubscribe(SubscriptionScope subscriptions) => subscriptions.Subscribe<ShopBuyShopPackEvent>(OnBuyShopPack);

    private void OnBuyShopPack(ShopBuyShopPackEvent e)
    {
        var pack = e.ShopPack;
        if (pack is null || pack.RealPrice <= 0f || pack.Type is not (ShopPackType.Crystals or ShopPackType.Special))
            return;
        Buy++;
        SetChange();
        OnCheck();
    }
}
