/*
 * Drives the whole shop with scripted taps in a running game and checks what came of it. Play
 * starts the host on a throwaway data folder, installs a scripted pointer and advances the Script
 * enumerator by one step per frame, so the game and the script take turns on the same loop. Script
 * waits for states instead of fixed times, writes what it saw into a shared Run, and each step
 * relies on the windows the previous one left open or closed. The asserts come after the host has
 * returned, so a script that stops halfway shows up as Done being false, with the reason in Stuck.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Ironvale.Tests.Frame;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Shop;

/// <summary>
/// The shop played by the pointer in a real window: the tab, a drag of the list, a gold pack, a usual
/// chest for a video and a rare one for a key with another opened from the result, a crystal pack
/// through the store's dialog, the offer popup paged, and the subscription and exchange windows;
/// pictures at both sizes in both languages.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class ShopWindowTests
{
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Shop_PlayedByThePointer_BuysOpensAndShowsItsWindows(int width, int height)
    {
        // Each language gets its own Play, with a new host and a new data folder, so purchases and
        // first-purchase state from the English run do not reach the Russian one.
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            var run = Play(width, height, language);

            Assert.Equal(0, run.Exit);
            Assert.True(run.Done, "the script ran to its end: " + run.Stuck);
            Assert.True(run.Dragged, "the list moved under the finger");
            Assert.True(run.GoldBought, "the gold pack paid out");
            // The order is part of the check: the usual chest for the video, the usual one bought
            // from the result window, then the rare one opened with the key.
            Assert.Equal([ChestRarity.Usual, ChestRarity.Usual, ChestRarity.Rare], run.Chests);
            Assert.Equal(1, run.CrystalPacks);
            Assert.True(run.BandGone, "the first-purchase band went");
            Assert.True(run.OfferPaged, "the offer popup paged");
            foreach (var shot in run.Shots)
                Assert.True(File.Exists(shot), shot);
        }
    }

    /// <summary>
    /// Filled while the host runs and read after it has returned. The defaults are the failing
    /// answers, so a step that was not reached fails its assert.
    /// </summary>
    private sealed class Run
    {
        public int Exit;
        public bool Done;
        /// <summary>
        /// Holds the description of the wait that ran out. It stays empty if the host ended before
        /// the script did, and then Done is still false.
        /// </summary>
        public string Stuck = "";
        public bool Dragged;
        public bool GoldBought;
        public List<ChestRarity> Chests = [];
        public int CrystalPacks;
        public bool BandGone;
        public bool OfferPaged;
        public List<string> Shots = [];
    }

    private static Run Play(int width, int height, SystemLanguage language)
    {
        // Pictures go beside the test binaries and outlive the run, unlike the data folder, which
        // is deleted at the end.
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        // The random part of the name gives each run an empty profile, which the agreement window
        // and the first-purchase checks depend on.
        var data = Path.Combine(Path.GetTempPath(), "mw-shop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        using var time = new SntpTestServer(SntpTestServer.ReplyWith(3_913_056_000, 0));
        // Written before the host starts on the same folder, so the local time server's entry is
        // already there when the game is set up.
        File.WriteAllText(TimeServerSettings.PathIn(data), JsonSerializer.Serialize(new[] { time.Entry }));
        // Language and size go into the picture names, for example shop-top-en-540x960.png, so the
        // four runs do not overwrite each other's files.
        var tag = $"{(language == SystemLanguage.English ? "en" : "ru")}-{width}x{height}";
        var run = new Run();
        // A frame moves real time by a tenth of a second and game time by a fifteenth, on any machine:
        // the videos' countdowns and the chests' reveals take the same few frames on an idle machine as
        // on a loaded one, and a settle of 10 frames before a picture is a second of the windows' own
        // real-time tweens.
        var paced = new FramePacedTime(1.0 / 10.0);
        try
        {
            run.Exit = DesktopHost.Run(new DesktopOptions { Width = width, Height = height, Frames = 12000, DataPath = data, ContentRoot = TestRuntime.ContentRoot, TimeSource = paced }, runtime =>
            {
                paced.Follow(runtime);
                // The shortest state the script waits for, a chest tile's burst, lasts 0.4 s of game time.
                runtime.Clock.MaximumDeltaTime = 1f / 15f;
                // The language and the tutorial switch are set ahead of Program.Setup, so the game
                // is already started with them.
                runtime.App.SystemLanguage = language;
                // The script plays the home screen: a first start goes home, not into the tutorial battle.
                GameContext.Of(runtime).TutorialBattleOnStart = false;
                Program.Setup(runtime);
                // The pointer is built around the input source found after setup and then takes
                // its place, so this order matters: swapping first would lose the source it wraps.
                var pointer = new ScriptedPointer(runtime.Input.Source);
                runtime.Input.Source = pointer;
                // Script yields other enumerators for its waits and taps. Flattening turns them
                // into one sequence, so that a single MoveNext per frame is enough to drive it.
                var script = WindowScript.Flatten(Script(runtime, pointer, run, folder, tag));
                // Set once the script has ended or timed out. The system stays registered after
                // Quit is asked for, and this keeps it from moving a finished script again.
                var over = false;
                // Running after the update lets the script see the state the frame has just
                // produced. It also runs while paused, as a window that pauses the game would
                // otherwise stop the script that has to close it.
                runtime.AddSystem(FramePhase.AfterUpdate, () =>
                {
                    if (over)
                        return;
                    try
                    {
                        if (script.MoveNext())
                            return;
                        run.Done = true;
                    }
                    catch (TimeoutException ex)
                    {
                        // A timeout is turned into a result and a normal quit, so the test fails
                        // with the name of the wait. Other exceptions are not caught here.
                        run.Stuck = ex.Message;
                    }
                    over = true;
                    runtime.App.Quit();
                }, runsWhilePaused: true);
            });
        }
        finally
        {
            // In a finally block, so the profile is removed when the host throws as well.
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
        return run;
    }

    private static IEnumerator Script(GameRuntime runtime, ScriptedPointer pointer, Run run, string folder, string tag)
    {
        // Tests the condition before it yields, so a state already reached costs no frame. With
        // frames at 30 the condition is tested on passes 0 to 30, with a frame after each, and the
        // wait is given up at pass 31 if it still does not hold. The default of 900 is about 60
        // seconds of game time at a fifteenth of a second per frame.
        IEnumerator Until(Func<bool> condition, string what, int frames = 900)
        {
            for (var i = 0; !condition(); i++)
            {
                if (i > frames)
                {
                    run.Stuck = what;
                    throw new TimeoutException(what);
                }
                yield return null;
            }
        }

        IEnumerator Frames(int n)
        {
            for (var i = 0; i < n; i++)
                yield return null;
        }

        // Not an iterator itself: the press is queued as soon as Tap is called, and only the wait
        // for the pointer is returned to be run frame by frame. The target must therefore exist
        // and be laid out at the call.
        IEnumerator Tap(Component target)
        {
            // Brings the layout up to date first, since the tap is aimed at the centre of the
            // target's screen rectangle and a stale one would send it elsewhere.
            runtime.Ui.UpdateCanvases();
            pointer.Tap(target.GetComponent<RectTransform>()!.GetScreenRect().Center);
            return Until(() => pointer.Idle, "the tap on " + target.Name, 30);
        }

        // Leaves two frames before the request, for the last change to be drawn, and two after it,
        // for the picture to be taken before the script alters the screen.
        IEnumerator Shot(string name)
        {
            yield return null;
            yield return null;
            var path = Path.Combine(folder, $"shop-{name}-{tag}.png");
            // An old picture is removed so that the File.Exists check after the run can pass only
            // on one written now. Deleting a file that is not there does nothing.
            File.Delete(path);
            runtime.RequestScreenshot(path);
            run.Shots.Add(path);
            yield return null;
            yield return null;
        }

        // A function and not a stored value, because the script starts before the window manager
        // exists.
        var windows = () => WindowManager.Instance!;
        // Taps Take on each reward window until none is open. The limit of four keeps a window
        // that refuses to close from holding the script forever.
        IEnumerator CloseRewards()
        {
            for (var i = 0; i < 4 && windows().Get<WindowShopReward>() is { } reward; i++)
            {
                yield return Nested(Tap(reward.GetComponentsInChildren<Button>().Single(b => b.Name == "Take")));
                yield return Nested(Frames(15));
            }
        }

        // Offers come up on their own (a first purchase brings its bonus); the player closes each.
        IEnumerator CloseOffers()
        {
            // One window is closed per pass and the open ones are looked up again, because another
            // offer may follow. The pass that finds none ends the loop; eight is the upper limit.
            for (var shown = 0; shown < 8; shown++)
            {
                if (windows().Get<WindowSubscription>() is { } subscription)
                    subscription.Close();
                else if (windows().Get<WindowSpecialOfferBonus>() is { } bonus)
                    bonus.ClickClose();
                else if (windows().Get<WindowSpecialOffer>() is { } offer)
                    offer.ClickClose();
                else
                    yield break;
                yield return Nested(Frames(10));
            }
        }

        // IsExist is tested first, so Instance is not touched before there is a manager.
        yield return Nested(Until(() => WindowManager.IsExist && windows().IsOpen<WindowAgreement>(), "the agreement"));
        var accept = windows().Get<WindowAgreement>()!.GetComponentsInChildren<Button>().Single(b => b.Name == "Accept");
        // The shop is played with its tabs and chests open, as once the home steps of the tutorial are done.
        StartupRig.SkipHomeTutorial(runtime);
        yield return Nested(Frames(10));
        yield return Nested(Tap(accept));
        yield return Nested(Until(() => windows().IsOpen<WindowHome>() && windows().IsOpen<WindowCurrency>(), "the home window"));
        yield return Nested(Frames(10));
        yield return Nested(CloseOffers());
        var player = App.Instance!.Player!;
        player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, 500);
        // The later tap on the rare chest's KeyButton spends this key.
        player.Wallet.Add(ProfilerWalletCurrencyType.KeysRare, 1);
        // The same list object as run.Chests: the handler below fills the result directly, and the
        // waits for a count of 2 and 3 read it.
        var opened = run.Chests;
        var crystalPack = ShopHelper.GetShopPack("shop_pack_crystals_1")!;
        EventManager.Instance!.Subscribe<OpenChestEvent>(e => opened.Add(e.Chest.Rarity));
        // Counts purchases of this one pack by id, so the gold pack bought earlier adds 0 and the
        // expected total is 1.
        EventManager.Instance!.Subscribe<ShopBuyShopPackEvent>(e => run.CrystalPacks += e.ShopPack.Id == crystalPack.Id ? 1 : 0);
        var home = windows().Get<WindowHome>()!;
        var shop = home.Shop;

        yield return Nested(Tap(home.BottomPanel.Toggle(0)));
        // Waits for the pager to come to rest as well, since a tap aimed during the slide would
        // miss its target.
        yield return Nested(Until(() => home.Scroll.CurrentScreen == 0 && !home.Scroll.IsBusy, "the shop page"));
        yield return Nested(Frames(10));
        yield return Nested(Shot("top"));

        runtime.Ui.UpdateCanvases();
        var view = shop.ItemsScroll.ViewRect.GetScreenRect();
        var before = shop.ScrollPosition;
        // Screen points count upwards here: the finger goes up the screen, the list follows it.
        pointer.Drag(view.Center - new Vector2(0f, view.Height * 0.25f), [.. Enumerable.Repeat(new Vector2(0f, view.Height / 40f), 20)]);
        yield return Nested(Until(() => pointer.Idle, "the drag", 60));
        yield return Nested(Frames(15));
        // The margin of 10 keeps a tiny shift of the list from passing as a drag.
        run.Dragged = shop.ScrollPosition > before + 10f;
        yield return Nested(Shot("dragged"));

        shop.ScrollTo(ShopPackType.Gold, true);
        yield return Nested(Frames(10));
        yield return Nested(Shot("gold"));
        // Read before the tap, because the check is that the balance grew, whatever the pack pays.
        var gold = player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        yield return Nested(Tap(shop.Gold[0].BuyButton));
        yield return Nested(Until(() => windows().IsOpen<WindowShopReward>(), "the gold pack's reward"));
        yield return Nested(Frames(10));
        yield return Nested(Shot("reward"));
        run.GoldBought = player.Wallet.Get(ProfilerWalletCurrencyType.Gold) > gold;
        yield return Nested(CloseRewards());

        shop.ScrollTo(ShopPackType.Chest, true);
        yield return Nested(Frames(10));
        yield return Nested(Shot("chests"));
        yield return Nested(Tap(shop.Chests[0].AdsButton));
        var mediation = ((AdvertisementServiceAdapter)App.Instance!.Services!.AdvertisementService).GetComponent<SimulatedAdMediation>()!;
        // The pattern is false while there is no overlay, so this covers both the video appearing
        // and its close control. The limit is raised to 2400 frames to outlast the countdown.
        yield return Nested(Until(() => mediation.Overlay is { CanClose: true }, "the video's close control", 2400));
        yield return Nested(Tap(mediation.Overlay!.CloseButton));
        yield return Nested(Until(() => windows().IsOpen<WindowChestItemsReward>(), "the usual chest's roll"));
        var result = windows().Get<WindowChestItemsReward>()!;
        // The video's chest is revealed behind the video; the next one is watched from the start.
        yield return Nested(Until(() => !result.IsRevealing && result.BuyButton.GameObject.ActiveInHierarchy, "the reveal's end", 900));
        yield return Nested(Frames(10));
        yield return Nested(Shot("result"));
        yield return Nested(Tap(result.BuyButton));
        yield return Nested(Until(() => opened.Count == 2, "another usual chest"));
        // Catches a passing state: the burst is playing while one tile is shown. At 0.4 s and a
        // fifteenth of a second per frame it lasts about six frames, so a test on every frame sees
        // it and the two frames Shot waits still fall inside.
        yield return Nested(Until(() => result.Particle.ActiveSelf && result.Items.Count(i => i.Root.ActiveSelf) == 1, "the second tile's burst", 600));
        yield return Nested(Shot("reveal"));
        yield return Nested(Until(() => !result.IsRevealing && result.BackButton.GameObject.ActiveInHierarchy, "the second reveal's end", 900));
        yield return Nested(Tap(result.BackButton));
        yield return Nested(Until(() => windows().IsClosed<WindowChestItemsReward>(), "the result closed"));

        yield return Nested(Frames(10));
        yield return Nested(Tap(shop.Chests[1].KeyButton));
        yield return Nested(Until(() => opened.Count == 3, "the rare chest"));
        // Looked up again, since the window was closed in between and the earlier reference
        // belongs to the previous opening.
        result = windows().Get<WindowChestItemsReward>()!;
        yield return Nested(Until(() => !result.IsRevealing && result.BackButton.GameObject.ActiveInHierarchy, "the rare reveal's end", 900));
        yield return Nested(Shot("rare"));
        yield return Nested(Tap(result.BackButton));
        yield return Nested(Until(() => windows().IsClosed<WindowChestItemsReward>(), "the rare result closed"));

        yield return Nested(Tap(shop.Chests[1].ViewButton));
        yield return Nested(Until(() => windows().IsOpen<WindowChest>(), "the rare chest's window"));
        yield return Nested(Frames(10));
        yield return Nested(Shot("chest-window"));
        windows().Get<WindowChest>()!.Close();
        yield return Nested(Frames(10));

        shop.ScrollTo(ShopPackType.Crystals, true);
        yield return Nested(Frames(10));
        yield return Nested(Shot("crystals"));
        var store = InAppPurchaseManager.Instance!.GetComponent<SimulatedStore>()!;
        yield return Nested(Tap(shop.Crystals[0].BuyButton));
        yield return Nested(Until(() => store.Dialog is not null, "the store's dialog", 300));
        yield return Nested(Frames(10));
        yield return Nested(Shot("store"));
        yield return Nested(Tap(store.Dialog!.BuyButton));
        // Waits for the purchase event and the reward window together, as CloseRewards would find
        // nothing to close if it ran before the window was up.
        yield return Nested(Until(() => run.CrystalPacks == 1 && windows().IsOpen<WindowShopReward>(), "the crystals granted"));
        yield return Nested(Frames(10));
        yield return Nested(CloseRewards());
        yield return Nested(CloseOffers());
        // Looks at every crystal tile, not just the one bought: a single purchase takes the band
        // off the whole row.
        run.BandGone = shop.Crystals.All(c => !c.BandShown);
        yield return Nested(Shot("crystals-bought"));

        // ToList runs AddGetOffer once for each offer. Left lazy, the calls would be repeated on
        // each pass, and the reference comparison below needs fixed instances.
        var offers = Enumerable.Range(1, 3).Select(i => player.Shop.AddGetOffer("shop_pack_special_offer_" + i)!).ToList();
        // Run again after the offers were added, so the page takes them in before the script
        // scrolls to the special section.
        shop.Initialize(home.Scroll);
        ProfileContext.Current.Windows.ShowSpecialOffer(offers, true);
        var popup = windows().Get<WindowSpecialOffer>()!;
        yield return Nested(Frames(10));
        yield return Nested(Shot("offer"));
        yield return Nested(Tap(popup.GetComponentsInChildren<Button>().Single(b => b.Name == "Next")));
        yield return Nested(Frames(10));
        // One tap on Next has to lead from the first offer to the second, and to the very object
        // that was passed in.
        run.OfferPaged = ReferenceEquals(popup.Current, offers[1]);
        yield return Nested(Shot("offer-next"));
        yield return Nested(CloseOffers());
        shop.ScrollTo(ShopPackType.Special, true);
        yield return Nested(Frames(10));
        yield return Nested(Shot("special"));

        shop.ScrollTo(0, true);
        yield return Nested(Frames(10));
        yield return Nested(Tap(shop.Subscriptions[0].BuyButton));
        yield return Nested(Until(() => windows().IsOpen<WindowSubscription>(), "the subscription offer"));
        yield return Nested(Frames(10));
        yield return Nested(Shot("subscription"));
        windows().Get<WindowSubscription>()!.Close();
        yield return Nested(Frames(10));

        ShopWindows.ShowExchangeCrystals(300, null);
        yield return Nested(Frames(10));
        yield return Nested(Shot("exchange-crystals"));
        windows().Get<WindowExchangeCrystals>()!.Close();
        ShopWindows.ShowExchangeGold(5000, null);
        yield return Nested(Frames(10));
        yield return Nested(Shot("exchange-gold"));
        windows().Get<WindowExchangeGold>()!.Close();
        yield return Nested(Frames(10));
    }

    /// <summary>
    /// Hands the enumerator back unchanged. It marks the places where the script waits for an inner
    /// sequence to finish, which Flatten sees to.
    /// </summary>
    private static IEnumerator Nested(IEnumerator inner) => inner;
}
