/*
 * Starts a new player's game up to the first home screen and checks that offers unlocked by videos
 * exist there but stay out of the special offer popup.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Shop;

public sealed class AdOffersAtHomeTests
{
    [Fact]
    public void NewPlayersAdOffers_StayOutOfTheOfferPopup_AtTheFirstHome()
    {
        using var rig = new StartupRig().Started();
        StartupRig.SkipHomeTutorial(rig.Runtime);
        rig.AcceptAgreement();
        rig.AtHome();
        rig.T.RunUntil(() => WindowManager.Instance!.IsOpen<WindowHome>(), "the home window", 120);
        // Without an active ads offer, the checks below would pass with nothing to exclude.
        Assert.Contains(rig.Player.Shop.ShopOffers, o => o is Core.ShopOfferAds && o.IsActive());
        rig.T.Step(30);

        // Popups may follow one another, so up to eight are checked and closed. One still open
        // after that fails the last assertion instead of looping forever.
        for (var i = 0; i < 8 && WindowManager.Instance!.Get<WindowSpecialOffer>() is { } popup; i++)
        {
            Assert.DoesNotContain(popup.Offers, Ironvale.Shop.IsAdsOffer);
            popup.Close();
            rig.T.Step(30);
        }
        Assert.False(WindowManager.Instance!.IsOpen<WindowSpecialOffer>());
    }
}
