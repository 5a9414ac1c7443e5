/*
 * Plays one scripted session through the desktop host and then inspects what it left behind. The
 * test queues steps, each with a condition and an action, and a system registered with the runtime
 * ticks the script until the last step quits. The steps share locals that the home step fills, so
 * later ones depend on their order. A screenshot is requested in one step and the screen is
 * changed only in a later one, so the wanted picture is still up when it is taken. After the run
 * come checks on the exit code, the script, the event file and sampled pixels.
 */
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Services;

/// <summary>
/// The whole game in a real window: a real-price pack bought through the shop and the simulated
/// store's dialog, a rewarded video played in its overlay that pays the daily reward's extra side,
/// and the banner; the three screens are kept as screenshots.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class OutsideServicesWindowTests
{
    private static string Folder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    [WindowFact]
    public void StorePurchase_AndRewardedVideo_PlayInTheirScreens_AndPayOnce()
    {
        Directory.CreateDirectory(Folder);
        // A new folder per run gives a first start, which shows the agreement, and keeps parallel
        // runs apart. It is deleted in the finally block.
        var data = Path.Combine(Path.GetTempPath(), "mw-services-" + Guid.NewGuid().ToString("N"));
        var log = new TestLogSink();
        var script = new Script();
        long crystalsBefore = 0;
        var grants = 0;
        // These stay null until the home step runs; the lambdas below read them only after that.
        Static.ShopPack pack = null!;
        SimulatedAdMediation mediation = null!;
        AdvertisementServiceAdapter ads = null!;
        Core.Player player = null!;

        script.Add("the agreement", () => WindowManager.Instance?.Get<WindowAgreement>() is not null, runtime =>
            Press(WindowManager.Instance!.Get<WindowAgreement>()!, "Accept"));
        // The conditions run left to right, so the events file is read only once the analytics
        // service exists. An entry naming RewardedVideo in it is the sign that the video is ready.
        script.Add("home with the store and a rewarded video ready", () =>
            App.Instance is { Services: not null } app && SceneManager.Instance is { IsLoading: false, CurrentScene: App.HomeSceneName }
            && InAppPurchaseManager.Instance!.IsInitialized && app.Services.AnalyticsService is not null
            && File.ReadAllText(Path.Combine(data, SimulatedAnalyticsPlatform.EventsFileName)).Contains("\"RewardedVideo\"", StringComparison.Ordinal), runtime =>
        {
            player = App.Instance!.Player!;
            ads = (AdvertisementServiceAdapter)App.Instance.Services!.AdvertisementService;
            mediation = ads.GetComponent<SimulatedAdMediation>()!;
            // Two seconds keeps the ad's countdown well within the time the script allows for a
            // step.
            mediation.CountdownSeconds = 2f;
            pack = ShopPackProvider.Instance.ItemList.First(p => p.RealPrice > 0f && p.Type == ShopPackType.Crystals && p.Stage == 0);
            // Compares by reference so that other packs do not count; the total must be exactly 1
            // at the end.
            EventManager.Instance!.Subscribe<ShopBuyShopPackEvent>(e => grants += ReferenceEquals(e.ShopPack, pack) ? 1 : 0);
            // Read before the purchase, as the base for the wallet check after the grant.
            crystalsBefore = player.Wallet.Get(ProfilerWalletCurrencyType.Crystals);
            player.Shop.BuyShopPack(pack, false, 1f);
        });
        script.Add("the store's dialog", () => StoreDialog() is not null, runtime => runtime.RequestScreenshot(Path.Combine(Folder, "store-dialog.png")));
        // The condition is true at once, but a tick runs at most one step, so the dialog stays up
        // for a frame before the press.
        script.Add("the dialog drawn", () => true, runtime => StoreDialog()!.BuyButton.Press());
        script.Add("the pack granted", () => grants > 0, runtime =>
        {
            // Adds up the pack's crystal entries. The check is for at least this much, so crystals
            // from elsewhere do not fail it.
            var reward = ShopPackProvider.Instance.ItemList.First(p => p.Id == pack.Id).Currency.Where(c => c.Type == ProfilerWalletCurrencyType.Crystals).Sum(c => c.Amount);
            script.Check(player.Wallet.Get(ProfilerWalletCurrencyType.Crystals) >= crystalsBefore + reward, "the pack's crystals are in the wallet");
            WindowManager.Instance!.Close<WindowShopReward>(false, false);
            player.DailyReward.CompleteReward(DailyRewardProvider.Instance.ItemList[0], true);
        });
        script.Add("the daily reward's choice", () => WindowManager.Instance!.Get<WindowDailyRewardTake>() is not null, runtime =>
            runtime.RequestScreenshot(Path.Combine(Folder, "daily-reward-choice.png")));
        script.Add("the choice drawn", () => true, runtime => WindowManager.Instance!.Get<WindowDailyRewardTake>()!.AdsButton.Press());
        script.Add("the ad's overlay", () => mediation.Overlay is not null, runtime => runtime.RequestScreenshot(Path.Combine(Folder, "ad-overlay.png")));
        // The game is paused behind the ad: the reward comes once the overlay is closed.
        script.Add("the overlay's close control", () => mediation.Overlay is { CanClose: true }, runtime =>
        {
            // Checked before the press, since closing the overlay is what lets the reward through.
            script.Check(player.DailyReward.LastRewardTaken != 0, "nothing paid behind the ad");
            mediation.Overlay!.CloseButton.Press();
        });
        script.Add("the extra side paid", () => mediation.Overlay is null && player.DailyReward.LastRewardTaken == 0, runtime =>
        {
            script.Check(WindowManager.Instance!.Get<WindowDailyRewardTake>() is null, "the choice window closed");
            WindowManager.Instance!.Close<WindowShopReward>(false, false);
            // From here on the tutorial counts as finished, set before the banner is first asked
            // for.
            runtime.SetService<ITutorialProgress>(new DoneTutorial());
            ads.ShowBanner(true);
        });
        // Asks again more than two seconds after the first call, leaving time to load; the next
        // step waits until the banner is shown.
        script.Add("the banner loaded", () => script.SecondsInStep > 2, runtime => ads.ShowBanner(true));
        script.Add("the banner shown", () => mediation.Banner is { IsShown: true }, runtime => runtime.RequestScreenshot(Path.Combine(Folder, "banner.png")));
        script.Add("the banner drawn", () => true, runtime =>
        {
            var chest = ShopHelper.GetChest(ChestRarity.Usual)!;
            player.Shop.BuyShopPack(chest, null, false, 1f);
        });
        // Half a second lets the roll get under way before the picture is taken.
        script.Add("the chest's roll", () => WindowManager.Instance!.Get<WindowChestItemsReward>() is not null && script.SecondsInStep > 0.5, runtime =>
            runtime.RequestScreenshot(Path.Combine(Folder, "chest-another.png")));
        // As the last step, it quits and completes the script; a timeout also quits but leaves
        // Done false.
        script.Add("the roll drawn", () => true, runtime => runtime.App.Quit());

        try
        {
            var exit = DesktopHost.Run(new DesktopOptions { Frames = 6000, DataPath = data, LogSink = log }, runtime =>
            {
                // A slow frame moves game time by at most a 30th, so short-lived states are still seen on a loaded machine.
                runtime.Clock.MaximumDeltaTime = 1f / 30f;
                // The script plays the home screen: a first start goes home, not into the tutorial battle.
                GameContext.Of(runtime).TutorialBattleOnStart = false;
                Program.Setup(runtime);
                // Must run while paused, because the ad pauses the game and the script has to
                // press its close control.
                runtime.AddSystem(FramePhase.AfterLateUpdate, () => script.Tick(runtime), runsWhilePaused: true);
            });
            Assert.Equal(0, exit);
            Assert.True(script.Done, "the script stopped at: " + script.Waiting);
            Assert.Empty(script.Failures);
            Assert.Equal(1, grants);
            var events = File.ReadAllText(Path.Combine(data, SimulatedAnalyticsPlatform.EventsFileName));
            Assert.Contains("\"event\":\"daily_reward_0_ads\"", events, StringComparison.Ordinal);
            Assert.Contains("\"kind\":\"business\"", events, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }

        var dialog = Shot("store-dialog");
        // Looks down column 270 from y 300 to 799 for at least one accent pixel, so the button may
        // shift a little without failing the test.
        Assert.Contains(Row(dialog, 270, 300, 800), IsAccent);
        var overlay = Shot("ad-overlay");
        Assert.True(IsDark(overlay.GetPixel(270, 900)), "the overlay's dark backdrop covers the screen");
        Assert.Contains(Row(overlay, 40, 5, 80).Concat(Row(overlay, 60, 5, 80)), IsAccent);
        var banner = Shot("banner");
        // Searches a block of 30 by 40 pixels, x 112 to 141 and y 912 to 951.
        Assert.Contains(Enumerable.Range(112, 30).SelectMany(x => Enumerable.Range(912, 40).Select(y => banner.GetPixel(x, y))), IsAccent);
        // The chest's roll asks for the currency panel, which is not in the game yet.
        Assert.DoesNotContain(log.Errors, e => !e.Contains("currency panel", StringComparison.Ordinal));
    }

    /// <summary>
    /// Null as long as the manager, the store or the dialog is missing, so a step can poll it from
    /// the first frame.
    /// </summary>
    private static StorePurchaseDialog? StoreDialog() =>
        InAppPurchaseManager.Instance?.GetComponent<SimulatedStore>()?.Dialog;

    /// <summary>
    /// Single throws when the name is missing or used twice, so a renamed button fails here.
    /// </summary>
    private static void Press(Component root, string name) =>
        root.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name).Press();

    private static Texture2D Shot(string name)
    {
        Console.WriteLine("screenshot: " + Path.Combine(Folder, name + ".png"));
        return new ResourceStore(Folder).Load<Texture2D>(name) ?? throw new InvalidOperationException("No screenshot " + name);
    }

    /// <summary>
    /// Holds x fixed and walks y, so it reads a vertical line; toY itself is left out.
    /// </summary>
    private static IEnumerable<Color> Row(Texture2D shot, int x, int fromY, int toY) => Enumerable.Range(fromY, toY - fromY).Select(y => shot.GetPixel(x, y));

    /// <summary>
    /// A band around orange rather than one exact colour, so blended edges and small rendering
    /// differences still match.
    /// </summary>
    private static bool IsAccent(Color c) => c.R > 0.85f && c.G > 0.5f && c.G < 0.8f && c.B < 0.4f;

    private static bool IsDark(Color c) => c.R < 0.1f && c.G < 0.1f && c.B < 0.12f;

    private sealed class DoneTutorial : ITutorialProgress
    {
        public bool IsComplete => true;

        public bool IsStepComplete(TutorialStepType step) => true;

        public bool IsStepReady(TutorialStepType step) => true;
    }

    /// <summary>Steps that each wait for their condition, then act once; a step that waits too long ends the run.</summary>
    private sealed class Script
    {
        private const double MaxSecondsPerStep = 30;

        private readonly List<(string What, Func<bool> Ready, Action<GameRuntime> Act)> _steps = [];
        private int _next;
        /// <summary>
        /// Negative until the first tick, so start-up time is not charged to the first step.
        /// </summary>
        private double _stepStart = -1;
        private double _now;

        public List<string> Failures { get; } = [];

        public bool Done => _next >= _steps.Count;

        /// <summary>
        /// The Done test comes first, as the index would lie past the end of the list after the
        /// last step.
        /// </summary>
        public string Waiting => Done ? "" : _steps[_next].What;

        public double SecondsInStep => _now - _stepStart;

        public void Add(string what, Func<bool> ready, Action<GameRuntime> act) => _steps.Add((what, ready, act));

        /// <summary>
        /// Collects the failure instead of throwing, so the run goes on and the test can show the
        /// failures together.
        /// </summary>
        public void Check(bool condition, string what)
        {
            if (!condition)
                Failures.Add(what);
        }

        public void Tick(GameRuntime runtime)
        {
            // Real time keeps moving while the game is paused, so waits and timeouts still work
            // behind the ad.
            _now = runtime.Clock.RealtimeSinceStartup;
            if (Done)
                return;
            if (_stepStart < 0)
                _stepStart = _now;
            var (what, ready, act) = _steps[_next];
            if (ready())
            {
                act(runtime);
                // Moves on only after the action has returned, and restarts the step's clock for
                // the next condition.
                _next++;
                _stepStart = _now;
                return;
            }
            // Reached only when the condition is false, so a step that becomes ready late still
            // passes on that tick.
            if (SecondsInStep > MaxSecondsPerStep)
            {
                Failures.Add("timed out waiting for " + what);
                runtime.App.Quit();
            }
        }
    }
}
