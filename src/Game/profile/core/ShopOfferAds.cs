namespace Duskwater.Ironvale.Core;

/// <summary>
/// An offer opened by watching rewarded videos, renewed at every day boundary (00:00 UTC): active while
/// not bought; once bought it stays inactive until <see cref="ShopOffer.Date"/>, and the first
/// <see cref="IsActive"/> after that resets it with its videos back to 0 and a new date.
/// </summary>
public sealed class ShopOfferAds : ShopOffer
{
    public ShopOfferAds(Static.ShopPack shopPack, int adsRequire, int adsSeen, bool isComplete)
        : base(shopPack, isComplete)
    {
        Date = TimeHelper.NextDayBoundary(ProfileClock.Now);
        IsCompleted = isComplete;
        AdsRequire = adsRequire;
        AdsSeen = adsSeen;
    }

    public ShopOfferAds(Dto.ShopOfferAds record)
        : base(record)
    {
        AdsRequire = record.AdsRequire;
        AdsSeen = record.AdsSeen;
    }

    /// <summary>Rewarded videos needed to open the offer.</summary>
    public int AdsRequire { get; }

    /// <summary>Videos watched towards it.</summary>
    public int AdsSeen { get; private set; }

    public bool IsReady => AdsSeen >= AdsRequire;

    /// <summary>Whole seconds until the next day boundary, where the ad offers renew.</summary>
    public static int GetMidnightTimeLeft() => (int)TimeHelper.GetMidnightTimeLeft(ProfileClock.Now);

    /// <summary>Counts one watched video while more are needed.</summary>
    public void AddAdsSeen()
    {
        if (AdsSeen >= AdsRequire)
            return;
        AdsSeen++;
        PublishChange(this);
    }

    /// <summary>False while bought and not ended; an ended offer is reset first and is active again.</summary>
    public override bool IsActive()
    {
        var expired = TimeLeft <= 0;
        if (IsBought && !expired)
            return false;
        if (expired)
            SetReset();
        return true;
    }

    public override void SetReset()
    {
        // Announced once, after the new date is set: a listener that asks whether the offer is active
        // while it still looks ended would reset it again, and again, without end.
        ClearPurchase();
        AdsSeen = 0;
        Date = TimeHelper.NextDayBoundary(ProfileClock.Now);
        PublishChange(this);
    }

    /// <summary>Marks the pack bought; the offer is not completed, it renews at its date.</summary>
    public override void SetCompleted()
    {
        IsBought = true;
        PublishChange(this);
        OnComplete();
    }

    public override Dto.ShopOffer ToDto() => new Dto.ShopOfferAds(this);
}
