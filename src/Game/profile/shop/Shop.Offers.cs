namespace Duskwater.Ironvale;

public sealed partial class Shop
{
    /// <summary>The first offer whose pack is of the family <paramref name="originalId"/>.</summary>
    public Core.ShopOffer? GetOffer(string? originalId) =>
        ShopOffers.Find(o => o.ShopPack is { } pack && pack.OriginalId == originalId);

    /// <summary>
    /// The offer of the family, made when there is none: an ad offer for a pack of category Ads, a
    /// plain offer otherwise. A new offer is initialised and the files are saved. Null when the family
    /// has no tier for the last opened usual stage.
    /// </summary>
    public Core.ShopOffer? AddGetOffer(string id)
    {
        var existing = GetOffer(id);
        if (existing is not null)
            return existing;
        var pack = ShopPackProvider.Instance.GetItemByOriginalId(id, ShopHelper.LastOpenedStage());
        if (pack is null)
        {
            Duskwater.Engine.Log.Error("Offer pack not exist " + id);
            return null;
        }
        Core.ShopOffer offer = pack.Category == ShopPackCategory.Ads
            ? new Core.ShopOfferAds(pack, AdsRequireByFamily.GetValueOrDefault(pack.OriginalId, DefaultAdsRequire), 0, false)
            : new Core.ShopOffer(pack, false);
        ShopOffers.Add(offer);
        offer.Initialize();
        Save();
        return offer;
    }

    /// <summary>An offer for every ad-offer family that has none.</summary>
    public void AddStartOffers()
    {
        foreach (var pack in ShopPackProvider.Instance.GetShopPacksByCategory(ShopPackCategory.Ads, ShopHelper.LastOpenedStage()))
            if (GetOffer(pack.OriginalId) is null)
                AddGetOffer(pack.OriginalId);
    }

    /// <summary>
    /// Among the active offers (asking may renew an ended ad offer) whose pack is of the category, the
    /// one that ends first; the earliest in the list among equals.
    /// </summary>
    public Core.ShopOffer? GetClosesOffer(ShopPackCategory cat)
    {
        Core.ShopOffer? closest = null;
        foreach (var offer in ShopOffers.ToList())
        {
            if (!offer.IsActive() || offer.ShopPack?.Category != cat)
                continue;
            if (closest is null || offer.TimeLeft < closest.TimeLeft)
                closest = offer;
        }
        return closest;
    }

    /// <summary>Takes the family's offer out of the list and destroys it (its handler goes with it); nothing is saved.</summary>
    public void RemoveOffer(string id)
    {
        var offer = GetOffer(id);
        if (offer is null)
            return;
        ShopOffers.Remove(offer);
        offer.Destroy();
    }

    /// <summary>
    /// The subscription of that pack id: an existing one only gets the new end (and the files are
    /// saved); a new one is made, activated when its end lies ahead, announced and saved.
    /// </summary>
    public Core.ShopSubscription AddGetSubscription(string id, long timeExp)
    {
        var existing = ShopSubscriptions.Find(s => s.Id == id);
        if (existing is not null)
        {
            existing.SetDate(timeExp);
            return existing;
        }
        var subscription = new Core.ShopSubscription(id, timeExp);
        ShopSubscriptions.Add(subscription);
        EventManager.Instance?.Publish(new ShopSubscriptionUpdateEvent());
        Save();
        return subscription;
    }

    public Core.ShopSubscription? GetFirstSubscriptionByType(SubscriptionType type) => ShopSubscriptions.Find(s => s.Type == type);

    /// <summary>The trigger that opens the offer of a special pack, by the fixed table; null for any other id. <paramref name="packId"/> is not used.</summary>
    public Core.ShopTrigger? CreateTrigger(string id, string? packId = null) => NewTrigger(id);

    /// <summary>The fixed trigger table itself; the content check reads it too.</summary>
    public static Core.ShopTrigger? NewTrigger(string id) => id switch
    {
        "shop_pack_special_boss_offer_1" => new Core.ShopTriggerStageLevelComplete(id, false, 0, 9),
        "shop_pack_special_boss_offer_2" => new Core.ShopTriggerStageLevelComplete(id, false, 1, 5),
        // Stage 2's last level that counts as progress is 9 (10 is the extra room), as on stage 0.
        "shop_pack_special_boss_offer_3" => new Core.ShopTriggerStageLevelComplete(id, false, 2, 9),
        "shop_pack_special_dead_offer_1" => new Core.ShopTriggerDeath(id, false, 5, 0),
        "shop_pack_special_dead_offer_2" => new Core.ShopTriggerDeath(id, false, 15, 0),
        "shop_pack_special_dead_offer_3" => new Core.ShopTriggerDeath(id, false, 30, 0),
        "shop_pack_special_bonus_offer_1" => new Core.ShopTriggerRealBuy(id, false, 1, 0),
        "shop_pack_special_offer_1" => new Core.ShopTriggerStageLevelComplete(id, false, 0, 1),
        "shop_pack_special_offer_2" => new Core.ShopTriggerStageLevelComplete(id, false, 0, 49),
        "shop_pack_special_offer_3" => new Core.ShopTriggerStageLevelComplete(id, false, 1, 20),
        _ => null,
    };

    /// <summary>Takes a trigger into the list; it checks this shop's profile from then on.</summary>
    private void Adopt(Core.ShopTrigger trigger)
    {
        trigger.Owner = _owner;
        ShopTriggers.Add(trigger);
    }

    /// <summary>Completes every trigger (developer tools).</summary>
    public void CompleteAllTriggers()
    {
        foreach (var trigger in ShopTriggers.ToList())
            trigger.SetCompleted();
    }

    /// <summary>
    /// Keeps the triggers of the current special pack tiers, makes the missing ones, then checks and
    /// starts them all.
    /// </summary>
    public void FillTriggers()
    {
        var specials = ShopPackProvider.Instance.GetShopPacksByType(ShopPackType.Special, ShopHelper.LastOpenedStage());
        ShopTriggers.RemoveAll(t => !specials.Exists(p => p.Id == t.Id));
        foreach (var pack in specials)
        {
            if (ShopTriggers.Exists(t => t.Id == pack.Id))
                continue;
            if (CreateTrigger(pack.Id) is { } trigger)
                Adopt(trigger);
        }
        CheckAll();
        StartAll();
    }

    /// <summary>Initialises every trigger and checks the ones not completed, in list order.</summary>
    public void CheckAll()
    {
        foreach (var trigger in ShopTriggers.ToList())
        {
            trigger.Initialize();
            if (!trigger.IsCompleted)
                trigger.SetCheck();
        }
    }

    public void StartAll()
    {
        foreach (var trigger in ShopTriggers.ToList())
            if (!trigger.IsCompleted)
                trigger.SetStart();
    }

    /// <summary>End of start-up: the active offers that are not bonus offers wait to be shown.</summary>
    public void LateInitialize()
    {
        var ids = ShopOffers.Where(o => o.IsActive() && o.ShopPack?.Category != ShopPackCategory.Bonus).Select(o => o.Id).ToList();
        if (ids.Count > 0)
            PlayerPrefsHelper.Save(PlayerPrefsType.ShopOffers, ids);
    }

    /// <summary>
    /// While the home window is on top, shows the waiting offers that are still active: the first bonus
    /// offer alone when there is one, otherwise all of them. Ids of offers no longer active are dropped.
    /// Runs whenever a window opens, closes or becomes the top one.
    /// </summary>
    public void CheckOfferShow()
    {
        if (!IsCurrentShop)
            return;
        var windows = ProfileContext.Current.Windows;
        if (!windows.IsWindowHomeIsUpper)
            return;
        var ids = PlayerPrefsHelper.LoadOrDefault<List<string>>(PlayerPrefsType.ShopOffers, null);
        if (ids is null || ids.Count == 0)
            return;
        var kept = new List<Core.ShopOffer>();
        foreach (var id in ids)
            if (GetOffer(id) is { } offer && offer.IsActive())
                kept.Add(offer);
        PlayerPrefsHelper.Save(PlayerPrefsType.ShopOffers, kept.Select(o => o.Id).ToList());
        // Ad offers wait in their own window, reached from the stage tab.
        kept.RemoveAll(IsAdsOffer);
        if (kept.Count == 0)
            return;
        var bonus = kept.Find(o => o.ShopPack?.Category == ShopPackCategory.Bonus);
        if (bonus is null)
            windows.ShowSpecialOffer(kept, false);
        else
            windows.ShowSpecialOfferBonus(bonus);
    }

    /// <summary>A completed trigger opens its offer and marks it to be shown; it is shown at once while the home window is on top.</summary>
    private void OnTriggerComplete(ShopTriggerCompleteEvent e)
    {
        if (!IsCurrentShop)
            return;
        var offer = AddGetOffer(e.Trigger.Id);
        if (offer is not null)
        {
            var ids = PlayerPrefsHelper.LoadOrDefault<List<string>>(PlayerPrefsType.ShopOffers, null) ?? [];
            if (!ids.Contains(offer.Id))
                ids.Add(offer.Id);
            PlayerPrefsHelper.Save(PlayerPrefsType.ShopOffers, ids);
            var windows = ProfileContext.Current.Windows;
            if (windows.IsWindowHomeIsUpper && !offer.IsSeen && !IsAdsOffer(offer))
                windows.ShowSpecialOffer(offer);
        }
        SaveTriggers();
    }

    /// <summary>An offer of the ads category: got only through its videos, in its own window.</summary>
    public static bool IsAdsOffer(Core.ShopOffer offer) => offer.ShopPack?.Category == ShopPackCategory.Ads;

    /// <summary>Ends the active subscriptions whose date has passed and forgets them, as a load would.</summary>
    private void EndLapsedSubscriptions()
    {
        if (!IsCurrentShop)
            return;
        var now = ProfileClock.NowUnixSeconds;
        foreach (var subscription in ShopSubscriptions.ToList())
        {
            if (!subscription.IsActive || subscription.Date > now)
                continue;
            ShopSubscriptions.Remove(subscription);
            subscription.Deactivate();
        }
    }
}
