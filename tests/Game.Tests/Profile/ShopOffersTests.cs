/*
 * Checks the shop's special offers, the triggers that open them and the popup that shows them. A
 * test first adds packs to the table, then starts the shop on the rig, and afterwards moves the
 * clock, adds progress or publishes purchase events. Results are read from the live shop, from its
 * saved offers (sdo) and triggers (sdt), from the waiting list in the preferences and from the
 * windows the rig recorded. Packs have to be added before StartShop, because the start creates the
 * ad offers and triggers from the table.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class ShopOffersTests : IDisposable
{
    /// <summary>
    /// In seconds, like the clock of the rig and the timers of the packs.
    /// </summary>
    private const long Day = 86_400;

    private readonly EconomyRig _rig = new();

    public ShopOffersTests()
    {
        // Fifty levels per stage, numbered 0 to 49, leave room for the highest trigger level used
        // below and let a test finish a stage with 49.
        for (var n = 0; n < 3; n++)
        {
            _rig.Stage("stage_" + n, n);
            _rig.Levels("stage_" + n, 50);
        }
    }

    public void Dispose() => _rig.Dispose();

    private Shop Shop => _rig.Player.Shop;

    /// <summary>
    /// One pack for each ad family. In this order their offers need 1, 3 and 5 videos.
    /// </summary>
    private void AdFamilies()
    {
        _rig.Pack("shop_pack_special_tiny_ads_offer_1", ShopPackType.Special, ShopPackCategory.Ads);
        _rig.Pack("shop_pack_special_small_ads_offer_1", ShopPackType.Special, ShopPackCategory.Ads);
        _rig.Pack("shop_pack_special_other_ads_offer", ShopPackType.Special, ShopPackCategory.Ads);
    }

    /// <summary>
    /// Only puts the pack into the table. Its offer opens later, through AddGetOffer or a completed
    /// trigger, and then runs for the timer, three days unless a test says otherwise.
    /// </summary>
    private Static.ShopPack Special(string id, ShopPackCategory category = ShopPackCategory.ShopHeader, long timer = 3 * Day)
    {
        var pack = _rig.Pack(id, ShopPackType.Special, category);
        pack.Timer = timer;
        return pack;
    }

    [Fact]
    public void NewProfile_GetsOneAdOfferPerAdFamily_InTheOffersFile()
    {
        AdFamilies();

        _rig.StartShop();

        var saved = _rig.ShopFile<List<Dto.ShopOffer>>("sdo")!;
        Assert.All(saved, o => Assert.IsType<Dto.ShopOfferAds>(o));
        Assert.Equal([1, 3, 5], saved.Cast<Dto.ShopOfferAds>().Select(o => o.AdsRequire));
        // The rig's clock starts on a day boundary, so the next one, where an ad offer ends, is
        // exactly a day away.
        Assert.All(saved.Cast<Dto.ShopOfferAds>(), o => Assert.Equal((0, _rig.Now + Day), (o.AdsSeen, o.Date)));
        Assert.All(Shop.ShopOffers, o => Assert.IsType<Core.ShopOfferAds>(o));
    }

    [Fact]
    public void AdOffer_BoughtInTheAfternoon_StaysInactiveUntilTheDayBoundary_ThenResetsItself()
    {
        AdFamilies();
        var start = _rig.Now;
        // Starting 15 hours into the day tells a reset at the day boundary from one that comes 24
        // hours after the purchase.
        _rig.SetNow(start + 15 * 3600);
        _rig.StartShop();
        var offer = (Core.ShopOfferAds)Shop.GetOffer("shop_pack_special_tiny_ads_offer_1")!;
        // The tiny family needs a single video, so one call makes the offer ready.
        offer.AddAdsSeen();
        Assert.True(offer.IsReady);

        EventManager.Instance!.Publish(new ShopBuyShopPackEvent(offer.ShopPack!));
        Assert.True(offer.IsBought);
        Assert.False(offer.IsActive());

        // One second before the boundary the bought offer must still be closed.
        _rig.SetNow(start + Day - 1);
        Assert.False(offer.IsActive());

        _rig.SetNow(start + Day);
        // Asking is what resets the offer: past its date, IsActive clears the seen videos and the
        // purchase, moves the date a day on and saves. The checks below depend on this call coming
        // first.
        Assert.True(offer.IsActive());
        Assert.Equal((0, false, start + 2 * Day), (offer.AdsSeen, offer.IsBought, offer.Date));
        Assert.Equal(0, ((Dto.ShopOfferAds)_rig.ShopFile<List<Dto.ShopOffer>>("sdo")![0]).AdsSeen);
    }

    [Fact]
    public void AdOffersEndedAtTheDayBoundary_WhileAListenerAsksForTheClosest_ResetOnceEach_AnnouncedWithTheirNewDate()
    {
        AdFamilies();
        var start = _rig.Now;
        _rig.StartShop();
        // A seen video on each offer makes the reset visible as a return to 0. It is added before
        // subscribing, so these changes are not in the list.
        foreach (var offer in Shop.ShopOffers.OfType<Core.ShopOfferAds>())
            offer.AddAdsSeen();
        var announced = new List<(Core.ShopOffer? Offer, long Date, int AdsSeen)>();
        var depth = 0;
        // As the home screen's tile of usual offers does, every change asks the shop again for the
        // closest offer, which asks every offer whether it is active. A reset announced too early
        // would nest without end: the listener stops going deeper.
        EventManager.Instance!.Subscribe<ShopOfferChangeEvent>(e =>
        {
            var ads = e.Offer as Core.ShopOfferAds;
            // The date and count are copied at the moment of the event, since the offer itself may
            // change before the test looks at it.
            announced.Add((e.Offer, e.Offer?.Date ?? 0, ads?.AdsSeen ?? -1));
            if (depth > 5)
                return;
            depth++;
            _ = Shop.GetClosesOffer(ShopPackCategory.Usual);
            depth--;
        });

        _rig.SetNow(start + Day);
        // One question to the shop after the boundary sets off the resets of all three offers,
        // with the listener asking again in the middle of each.
        var closest = Shop.GetClosesOffer(ShopPackCategory.Ads);

        Assert.NotNull(closest);
        // Three announcements from three different offers mean one reset each. A date still at the
        // old boundary would show that the event came before the new date was set.
        Assert.Equal(3, announced.Count);
        Assert.Equal(Shop.ShopOffers.ToHashSet<Core.ShopOffer?>(), announced.Select(a => a.Offer).ToHashSet());
        Assert.All(announced, a => Assert.Equal((start + 2 * Day, 0), (a.Date, a.AdsSeen)));
        Assert.All(_rig.ShopFile<List<Dto.ShopOffer>>("sdo")!.Cast<Dto.ShopOfferAds>(), o => Assert.Equal((0, start + 2 * Day), (o.AdsSeen, o.Date)));
    }

    [Fact]
    public void AddAdsSeen_AtTheRequiredCount_ChangesAndPublishesNothing()
    {
        AdFamilies();
        _rig.StartShop();
        var offer = (Core.ShopOfferAds)Shop.GetOffer("shop_pack_special_small_ads_offer_1")!;
        var changes = new List<Core.ShopOffer?>();
        EventManager.Instance!.Subscribe<ShopOfferChangeEvent>(e => changes.Add(e.Offer));

        // This family needs 3 videos, so the fourth and fifth calls must neither raise the count
        // nor publish.
        for (var k = 0; k < 5; k++)
            offer.AddAdsSeen();

        Assert.Equal(3, offer.AdsSeen);
        Assert.Equal([offer, offer, offer], changes);
    }

    [Fact]
    public void PlainOffer_IsActiveUntilItsTimer_AndBuyingItsFamilyCompletesIt()
    {
        var pack = Special("shop_pack_special_offer_1");
        _rig.StartShop();
        var offer = Shop.AddGetOffer("shop_pack_special_offer_1")!;
        var changes = new List<Core.ShopOffer?>();
        EventManager.Instance!.Subscribe<ShopOfferChangeEvent>(e => changes.Add(e.Offer));

        // A second call for an open offer returns the same object, so its end date is not pushed
        // back.
        Assert.Same(offer, Shop.AddGetOffer("shop_pack_special_offer_1"));
        Assert.Equal(_rig.Now + 3 * Day, offer.Date);
        Assert.True(offer.IsActive());
        EventManager.Instance!.Publish(new ShopBuyShopPackEvent(pack));

        Assert.True(offer.IsCompleted && offer.IsBought);
        Assert.False(offer.IsActive());
        // The purchase publishes a single change, and it carries no offer, so listeners must
        // accept null.
        Assert.Equal([null], changes);
        Assert.True(_rig.ShopFile<List<Dto.ShopOffer>>("sdo")!.Single(o => o.Id == offer.Id).IsCompleted);
    }

    /// <summary>
    /// Each row gives the last opened stage, its completed level and whether the trigger of that
    /// pack has fired. The boss packs show the exact limits: stage 0 level 9, stage 1 level 5 (4 is
    /// too low) and stage 2 level 9 (8 is too low).
    /// </summary>
    [Theory]
    // Stage 2 opened, nothing completed there: past stage 1, so the stage 1 level 20 trigger completes.
    [InlineData(2, 0, "shop_pack_special_offer_3", true)]
    [InlineData(0, 9, "shop_pack_special_boss_offer_1", true)]
    [InlineData(0, 9, "shop_pack_special_offer_2", false)]
    [InlineData(1, 4, "shop_pack_special_boss_offer_2", false)]
    [InlineData(1, 5, "shop_pack_special_boss_offer_2", true)]
    [InlineData(0, 0, "shop_pack_special_offer_1", false)]
    [InlineData(2, 8, "shop_pack_special_boss_offer_3", false)]
    [InlineData(2, 9, "shop_pack_special_boss_offer_3", true)]
    public void StageLevelTrigger_CompletesAtItsStageAndLevel_OrPastItsStage(int stage, int level, string id, bool completed)
    {
        Special(id);
        // The earlier stages are finished up to their last level, 49, as a player would reach the
        // stage under test.
        for (var n = 0; n < stage; n++)
            _rig.Player.Progress.AddProgress("stage_" + n, 49);
        _rig.Player.Progress.AddProgress("stage_" + stage, level);

        // Progress is there before the shop starts, so the trigger is judged at start-up and not
        // by an event.
        _rig.StartShop();

        var trigger = Assert.Single(Shop.ShopTriggers);
        Assert.Equal(completed, trigger.IsCompleted);
        Assert.Equal(completed, Shop.GetOffer(id) is not null);
    }

    [Fact]
    public void StageLevelTrigger_CompletesWhenProgressReachesIt_OpensTheOffer_AndShowsItOverTheHome()
    {
        Special("shop_pack_special_boss_offer_1");
        _rig.StartShop();
        var trigger = Assert.IsType<Core.ShopTriggerStageLevelComplete>(Assert.Single(Shop.ShopTriggers));
        // The home window has to be on top before the trigger completes, or the offer would only
        // wait in the list.
        _rig.Windows.IsWindowHomeIsUpper = true;

        // Level 8 is one short of the trigger's 9, so the pair of calls pins down the limit while
        // the shop is running.
        _rig.Player.Progress.AddProgress("stage_0", 8);
        Assert.False(trigger.IsCompleted);
        _rig.Player.Progress.AddProgress("stage_0", 9);

        Assert.True(trigger.IsCompleted);
        // A completed trigger stops listening, so further progress does not reach it.
        Assert.False(trigger.IsSubscribed);
        Assert.Equal(["shop_pack_special_boss_offer_1"], PlayerPrefsHelper.Load<List<string>>(PlayerPrefsType.ShopOffers));
        Assert.Equal(("WindowSpecialOffer", "shop_pack_special_boss_offer_1"), (_rig.Windows.Offers[0].Window, Assert.Single(_rig.Windows.Offers[0].Ids)));
        var saved = Assert.IsType<Dto.ShopTriggerStageLevelComplete>(Assert.Single(_rig.ShopFile<List<Dto.ShopTrigger>>("sdt")!));
        Assert.True(saved.IsCompleted);
        Assert.Null(saved.ShopPackId);
    }

    [Fact]
    public void DeathTrigger_CountsOnlyThePlayersUnit_AndCompletesAtItsCount()
    {
        Special("shop_pack_special_dead_offer_1");
        _rig.StartShop();
        var trigger = Assert.IsType<Core.ShopTriggerDeath>(Assert.Single(Shop.ShopTriggers));

        trigger.OnUnitDeath(false);
        // Four deaths of the player, one short of the five needed; the death of another unit
        // before them adds nothing. The count is saved before completion, so it survives a
        // restart.
        for (var k = 0; k < 4; k++)
            trigger.OnUnitDeath(true);
        Assert.Equal((4, false), (trigger.Deaths, trigger.IsCompleted));
        Assert.Equal(4, Assert.IsType<Dto.ShopTriggerDeath>(Assert.Single(_rig.ShopFile<List<Dto.ShopTrigger>>("sdt")!)).Deaths);

        // The fifth death completes the trigger and the sixth is ignored, so the count stays at 5.
        trigger.OnUnitDeath(true);
        trigger.OnUnitDeath(true);

        Assert.Equal((5, true), (trigger.Deaths, trigger.IsCompleted));
        Assert.NotNull(Shop.GetOffer("shop_pack_special_dead_offer_1"));
    }

    [Fact]
    public void RealBuyTrigger_CountsStorePurchasesOfCrystalsOrSpecials_OnceToCompletion_AndStartsOverAtEveryStart()
    {
        Special("shop_pack_special_bonus_offer_1", ShopPackCategory.Bonus);
        var storeCrystals = _rig.Pack("pack_crystals", ShopPackType.Crystals);
        // The gold pack has a real price but the wrong type, and the local crystals have the right
        // type but no real price. Neither may count, which shows that both conditions are needed.
        storeCrystals.RealPrice = 1.99f;
        var storeGold = _rig.Pack("pack_gold", ShopPackType.Gold);
        storeGold.RealPrice = 0.99f;
        var localCrystals = _rig.Pack("pack_crystals_for_gold", ShopPackType.Crystals);
        _rig.StartShop();
        var trigger = Assert.IsType<Core.ShopTriggerRealBuy>(Assert.Single(Shop.ShopTriggers));
        var completions = 0;
        EventManager.Instance!.Subscribe<ShopTriggerCompleteEvent>(_ => completions++);

        EventManager.Instance!.Publish(new IapPurchaseCompleteEvent(new FakeProduct("product_pack_gold"), storeGold, ShopPackBuyType.RealCurrency, false));
        Shop.BuyShopPack(localCrystals, null, false, 1f);
        Assert.Equal((0, false), (trigger.Buy, trigger.IsCompleted));

        EventManager.Instance!.Publish(new IapPurchaseCompleteEvent(new FakeProduct("product_pack_crystals"), storeCrystals, ShopPackBuyType.RealCurrency, false));
        // The same purchase a second time must not raise the count or publish another completion.
        EventManager.Instance!.Publish(new IapPurchaseCompleteEvent(new FakeProduct("product_pack_crystals"), storeCrystals, ShopPackBuyType.RealCurrency, false));
        Assert.Equal((1, true, 1), (trigger.Buy, trigger.IsCompleted, completions));
        var offer = Shop.GetOffer("shop_pack_special_bonus_offer_1")!;
        // Buying the bonus offer completes it, which gives the restart below something to undo.
        EventManager.Instance!.Publish(new ShopBuyShopPackEvent(offer.ShopPack!));
        Assert.True(offer.IsCompleted);

        // The next start reloads the files: the trigger and its bonus offer begin again.
        Shop.Initialize();
        var again = Assert.IsType<Core.ShopTriggerRealBuy>(Assert.Single(Shop.ShopTriggers));
        Assert.Equal((0, false), (again.Buy, again.IsCompleted));
        Assert.False(Shop.GetOffer("shop_pack_special_bonus_offer_1")!.IsCompleted);
    }

    [Fact]
    public void TriggerCompletedAtStartUp_ShowsNoWindow_ThenWaitsForTheHomeToBeOnTop()
    {
        Special("shop_pack_special_offer_1");
        Special("shop_pack_special_boss_offer_1", ShopPackCategory.Bonus);
        // The progress is made before the shop exists, so both triggers find it at start-up.
        _rig.Player.Progress.AddProgress("stage_0", 20);

        _rig.StartShop();
        Assert.Empty(_rig.Windows.Offers);
        // Start-up has two steps: StartShop completes triggers without opening a window, and this
        // second call comes before the waiting list is checked.
        Shop.LateInitialize();

        Assert.Equal(["shop_pack_special_offer_1"], PlayerPrefsHelper.Load<List<string>>(PlayerPrefsType.ShopOffers));
        // The home is not on top yet, so the check shows nothing and the offer goes on waiting.
        Shop.CheckOfferShow();
        Assert.Empty(_rig.Windows.Offers);

        _rig.Windows.IsWindowHomeIsUpper = true;
        Shop.CheckOfferShow();
        Assert.Equal(("WindowSpecialOffer", "shop_pack_special_offer_1"), (_rig.Windows.Offers[0].Window, Assert.Single(_rig.Windows.Offers[0].Ids)));
    }

    [Fact]
    public void CheckOfferShow_WithABonusOfferWaiting_ShowsOnlyTheBonusWindow_AndDropsEndedOffers()
    {
        Special("shop_pack_special_offer_1");
        Special("shop_pack_special_offer_2");
        Special("shop_pack_special_bonus_offer_1", ShopPackCategory.Bonus);
        // A timer of 10 seconds has run out when the clock moves on by 60 below, while the
        // three-day offers are still open.
        Special("shop_pack_special_short_offer", timer: 10);
        _rig.StartShop();
        foreach (var id in new[] { "shop_pack_special_offer_1", "shop_pack_special_bonus_offer_1", "shop_pack_special_offer_2", "shop_pack_special_short_offer" })
            Shop.AddGetOffer(id);
        // The list is written straight into the preferences, with the bonus in the middle and an
        // id at the end for which there is no offer.
        PlayerPrefsHelper.Save(PlayerPrefsType.ShopOffers, new List<string> { "shop_pack_special_offer_1", "shop_pack_special_bonus_offer_1", "shop_pack_special_offer_2", "shop_pack_special_short_offer", "shop_pack_gone" });
        _rig.SetNow(_rig.Now + 60);
        _rig.Windows.IsWindowHomeIsUpper = true;

        Shop.CheckOfferShow();

        Assert.Equal(("WindowSpecialOfferBonus", "shop_pack_special_bonus_offer_1"), (_rig.Windows.Offers[0].Window, Assert.Single(_rig.Windows.Offers[0].Ids)));
        // Showing the bonus does not take it or the others off the list; only the ended offer and
        // the unknown id are dropped.
        Assert.Equal(["shop_pack_special_offer_1", "shop_pack_special_bonus_offer_1", "shop_pack_special_offer_2"], PlayerPrefsHelper.Load<List<string>>(PlayerPrefsType.ShopOffers));
    }

    [Fact]
    public void PendingAdOffers_NeverReachTheOfferPopup_FromTheWaitingListOrATrigger()
    {
        AdFamilies();
        Special("shop_pack_special_offer_1");
        _rig.StartShop();
        Shop.LateInitialize();
        _rig.Windows.IsWindowHomeIsUpper = true;

        // Only ad offers waiting: no popup at all.
        Shop.CheckOfferShow();
        Assert.Empty(_rig.Windows.Offers);

        Shop.AddGetOffer("shop_pack_special_offer_1");
        // The ad offer stands first in the list, so it would be the one shown if the popup did not
        // pass over it.
        PlayerPrefsHelper.Save(PlayerPrefsType.ShopOffers, new List<string> { "shop_pack_special_tiny_ads_offer_1", "shop_pack_special_offer_1" });
        Shop.CheckOfferShow();
        Assert.Equal(("WindowSpecialOffer", "shop_pack_special_offer_1"), (_rig.Windows.Offers[0].Window, Assert.Single(_rig.Windows.Offers[0].Ids)));
    }

    [Fact]
    public void BuyShopPack_OfAnAdOffer_GrantsNothingUntilItsVideosAreSeen()
    {
        AdFamilies();
        _rig.StartShop();
        var offer = (Core.ShopOfferAds)Shop.GetOffer("shop_pack_special_small_ads_offer_1")!;
        var granted = new List<ShopPackBuyType>();
        // The completed purchase event stands for the grant: as long as the list is empty, nothing
        // was given.
        EventManager.Instance!.Subscribe<IapPurchaseCompleteEvent>(e => granted.Add(e.BuyType));

        // Tried with none and then with one of the 3 videos seen; each refusal writes one log
        // line, and the last check counts the two.
        Shop.BuyShopPack(offer.ShopPack, false, 1f);
        offer.AddAdsSeen();
        Shop.BuyShopPack(offer.ShopPack, false, 1f);
        Assert.Empty(granted);

        // Stops at the third video, when the offer becomes ready.
        while (!offer.IsReady)
            offer.AddAdsSeen();
        Shop.BuyShopPack(offer.ShopPack, false, 1f);
        Assert.Equal([ShopPackBuyType.Free], granted);
        Assert.Equal(2, _rig.Profile.T.Log.Infos.Count(m => m == "Ads offer not ready shop_pack_special_small_ads_offer_1"));
    }

    [Fact]
    public void ClosestOffer_IsTheActiveOneOfTheCategoryThatEndsFirst()
    {
        Special("shop_pack_special_offer_1", timer: 5 * Day);
        Special("shop_pack_special_offer_2", timer: 2 * Day);
        Special("shop_pack_special_offer_3", timer: 2 * Day);
        Special("shop_pack_special_bonus_offer_1", ShopPackCategory.Bonus, timer: Day);
        _rig.StartShop();
        Assert.Null(Shop.GetClosesOffer(ShopPackCategory.ShopHeader));
        foreach (var id in new[] { "shop_pack_special_offer_1", "shop_pack_special_offer_2", "shop_pack_special_offer_3", "shop_pack_special_bonus_offer_1" })
            Shop.AddGetOffer(id);

        // Offers 2 and 3 both end in two days, and the one added first wins. The bonus offer ends
        // sooner but belongs to another category.
        Assert.Equal("shop_pack_special_offer_2", Shop.GetClosesOffer(ShopPackCategory.ShopHeader)!.Id);
        Assert.Equal(["shop_pack_special_offer_1", "shop_pack_special_offer_2", "shop_pack_special_offer_3"],
            ShopHelper.GetOffersByCategoryWithProduct(ShopPackCategory.ShopHeader).Select(o => o.Id));
        // With the winner removed, the other offer of the tie comes before the one that runs for
        // five days.
        Shop.RemoveOffer("shop_pack_special_offer_2");
        Assert.Equal("shop_pack_special_offer_3", Shop.GetClosesOffer(ShopPackCategory.ShopHeader)!.Id);
    }

    [Fact]
    public void Load_DropsOffersOfPacksNoLongerInTheTable_AndTriggersOfOldTiers()
    {
        Special("shop_pack_special_offer_1");
        Special("shop_pack_special_offer_2");
        _rig.StartShop();
        Shop.AddGetOffer("shop_pack_special_offer_1");
        Shop.AddGetOffer("shop_pack_special_offer_2");
        // The pack leaves the table while its offer and trigger are still in the saved files, as
        // after a content change.
        ShopPackProvider.Instance.ItemList.RemoveAll(p => p.Id == "shop_pack_special_offer_2");

        Shop.Initialize();

        Assert.Equal(["shop_pack_special_offer_1"], Shop.ShopOffers.Select(o => o.Id));
        Assert.Equal(["shop_pack_special_offer_1"], Shop.ShopTriggers.Select(t => t.Id));
        Assert.True(_rig.Log.Contains("Offer pack not exist shop_pack_special_offer_2"));
        // The offers file is cleaned as well, so the dropped offer does not come back at the next
        // load.
        Assert.Equal(["shop_pack_special_offer_1"], _rig.ShopFile<List<Dto.ShopOffer>>("sdo")!.Select(o => o.Id));
    }

    [Fact]
    public void RemovedOffer_IsNotCompletedByALaterPurchaseOfItsFamily()
    {
        var pack = Special("shop_pack_special_offer_1");
        _rig.StartShop();
        // The old object is held on to, because after the removal the shop can no longer return
        // it.
        var removed = Shop.AddGetOffer("shop_pack_special_offer_1")!;
        Shop.RemoveOffer("shop_pack_special_offer_1");
        // Adding the offer again makes a second object with the same id. The purchase event below
        // must reach this one only.
        var again = Shop.AddGetOffer("shop_pack_special_offer_1")!;

        EventManager.Instance!.Publish(new ShopBuyShopPackEvent(pack));

        // Removal has to end the subscription: an offer still listening would complete itself
        // although the shop no longer holds it.
        Assert.False(removed.IsListening);
        Assert.False(removed.IsCompleted);
        Assert.True(again.IsCompleted);
    }
}
