/*
 * Starts the whole game headless, then buys a crystal pack or watches a rewarded ad by tapping the
 * controls of the simulated screens. Each test first accepts the agreement, goes to the home
 * screen and lets two seconds pass, then makes its request through the game's own shop or ad
 * service and taps the answer. Grants are counted from the shop's event, and the failure alert is
 * looked up in the window manager.
 */
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Xunit;

namespace Duskwater.Ironvale.Tests.Services;

/// <summary>The stand-ins' own screens answer the player's taps, as the windows do, on a headless start of the game.</summary>
public class ServicesPlayerTapsTests
{
    [Fact]
    public void StoreDialog_AndAdOverlay_AnswerTaps_AndPayOnce()
    {
        using var rig = new StartupRig().Started();
        rig.AcceptAgreement();
        rig.AtHome();
        rig.T.Advance(2, realTime: true);
        var player = rig.Player;
        var store = InAppPurchaseManager.Instance!.GetComponent<SimulatedStore>()!;
        var pack = ShopPackProvider.Instance.ItemList.First(p => p.RealPrice > 0f && p.Type == ShopPackType.Crystals && p.Stage == 0);
        var granted = 0;
        // Counts only events that carry this very pack object, so a grant of another pack would
        // leave the count at 0.
        EventManager.Instance!.Subscribe<ShopBuyShopPackEvent>(e => granted += ReferenceEquals(e.ShopPack, pack) ? 1 : 0);

        player.Shop.BuyShopPack(pack, false, 1f);
        rig.Tap(store.Dialog!.BuyButton);
        Assert.Equal(1, granted);
        Assert.Null(store.Dialog);

        var ads = (AdvertisementServiceAdapter)rig.App.Services!.AdvertisementService;
        var mediation = ads.GetComponent<SimulatedAdMediation>()!;
        var answers = new List<bool>();
        ads.RequestRewardedVideo(AdSource.GetBooster, "", answers.Add);
        // The tap below needs an overlay that already allows closing, so the game runs until
        // CanClose is true.
        rig.T.RunUntil(() => mediation.Overlay is { CanClose: true }, "the overlay's close control", 1200);
        // The game is paused behind the ad: its answer comes once the overlay is closed.
        Assert.Empty(answers);
        rig.Tap(mediation.Overlay!.CloseButton);
        Assert.Null(mediation.Overlay);
        // The answer may come some frames after the overlay is gone, so it is waited for. The list
        // must then hold a single true: rewarded, and told once.
        rig.T.RunUntil(() => answers.Count > 0, "the ad's answer", 600);
        Assert.Equal([true], answers);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Confirm purchase", "The purchase could not be completed. Try again later.")]
    [InlineData(SystemLanguage.Russian, "Подтвердите покупку", "Не удалось совершить покупку. Попробуйте позже.")]
    public void StoreDialog_NamesThePackInTheGamesLanguage_AndAFailIsToldByTheAlert_ACancelIsNot(SystemLanguage language, string title, string failed)
    {
        // The language is set before the start, so the game comes up in it and the dialog's title
        // can be compared with fixed text.
        using var rig = new StartupRig(beforeStart: runtime => runtime.App.SystemLanguage = language).Started();
        rig.AcceptAgreement();
        rig.AtHome();
        rig.T.Advance(2, realTime: true);
        var store = InAppPurchaseManager.Instance!.GetComponent<SimulatedStore>()!;
        var pack = ShopPackProvider.Instance.ItemList.First(p => p.RealPrice > 0f && p.Type == ShopPackType.Crystals && p.Stage == 0);
        var granted = 0;
        EventManager.Instance!.Subscribe<ShopBuyShopPackEvent>(_ => granted++);

        rig.Player.Shop.BuyShopPack(pack, false, 1f);
        var dialog = store.Dialog!;
        Assert.Equal(LocalizationHelper.GetLocale(pack.Id), dialog.Product.Text);
        Assert.DoesNotContain(".", dialog.Product.Text, StringComparison.Ordinal);
        Assert.Contains(dialog.GetComponentsInChildren<UiText>(), t => t.Text == title);
        rig.Tap(dialog.CancelButton);
        // Ten steps give an alert time to open, so that its absence after a cancel means
        // something.
        rig.T.Step(10);
        Assert.False(WindowManager.Instance!.IsOpen<WindowAlert>());

        // The cancel has ended the first purchase, so the same pack can be asked for again and
        // gets a new dialog.
        rig.Player.Shop.BuyShopPack(pack, false, 1f);
        rig.Tap(store.Dialog!.FailButton);
        rig.T.RunUntil(() => WindowManager.Instance!.IsOpen<WindowAlert>(), "the purchase-failed alert", 60);
        Assert.Equal(failed, WindowManager.Instance!.Get<WindowAlert>()!.Title.Text);
        // Every pack event counts here, so 0 covers the cancelled and the failed purchase
        // together.
        Assert.Equal(0, granted);
    }
}
