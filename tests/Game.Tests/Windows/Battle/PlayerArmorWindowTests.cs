/*
 * Plays the way from the home screen into a battle as a scripted coroutine, at two window sizes
 * and in both languages. Script equips the plate, leaves the player short of energy, buys more in
 * the window that Play opens, and then clears offers until the fight is under way. Along the way
 * it writes what it finds into a Seen object, and the test asserts on that object once the script
 * has played. Each yield return waits for its step to finish, so the order of the steps matters.
 */
using System.Collections;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>
/// From home into a battle by the pointer: Play pressed short of energy opens the energy window, whose
/// crystal purchase starts the level; the equipment page's figure wears a legendary plate, and the
/// level's player is seen in the same plate.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class PlayerArmorWindowTests
{
    private const string Armor = "item_armor_juggernaut_plate";

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void PlayShortOfEnergy_BuysInTheEnergyWindow_AndTheBattleFigureWearsTheHomeArmor(int width, int height)
    {
        var seen = new Seen();
        // Each script started gets a new Seen, assigned to the captured variable, so the checks
        // read the latest playthrough and nothing left from the other language.
        WindowScript.PlayInBothLanguages(width, height, "player-armor", s => Script(s, seen = new Seen()), _ =>
        {
            Assert.True(seen.BuyOpenedByPlay, "Play opened the energy window");
            Assert.Equal((CostAfterBuying, 15L), (seen.EnergyAtBattle, seen.CrystalsAtBattle));
            Assert.Equal([Armor], seen.Worn);
        }, frames: 9000);
    }

    // Three energy, twenty bought, five paid for the level.
    private const int CostAfterBuying = 3 + WindowBuyEnergy.CrystalsEnergy - 5;

    private sealed class Seen
    {
        public bool BuyOpenedByPlay;
        /// <summary>
        /// Starts at -1, which no real balance matches, so a script that never reaches the battle
        /// cannot pass by accident.
        /// </summary>
        public int EnergyAtBattle = -1;
        public long CrystalsAtBattle = -1;
        public List<string> Worn = [];
    }

    private static WindowManager Windows => WindowScript.Windows;

    private static IEnumerator Script(WindowScript s, Seen seen)
    {
        yield return s.ToHome();
        var profile = App.Instance!.Player!;
        // Adds the plate only if the profile lacks it, then looks it up again, because Wear takes
        // the inventory's own entry.
        if (profile.Inventory.GetItemById(Armor) is null)
            profile.Inventory.AddItem(ItemHelper.GetItem(Armor), false);
        profile.Inventory.Wear(profile.Inventory.GetItemById(Armor)!);
        yield return s.CloseWaitingWindows();
        var home = Windows.Get<WindowHome>()!;

        IEnumerator ToTab(int index)
        {
            yield return s.Tap(home.BottomPanel.Toggle(index));
            // The toggle's index and the number of its screen are separate values, so the wait
            // below has to use the translated one.
            var screen = home.BottomPanel.ScreenOf(index);
            // The tap only starts the scroll; going on before it has settled on the right screen
            // would aim later taps at moving content.
            yield return s.Until(() => !home.Scroll.IsBusy && home.Scroll.CurrentScreen == screen && home.GetContentByNumber(screen)!.IsCurrent, "tab " + index);
        }

        yield return ToTab(1);
        yield return WindowScript.Frames(10);
        yield return s.Shot("home");
        yield return ToTab(2);
        var energy = profile.Energy.Counter!;
        // Removes all but three, for example 17 out of 20, which is below the five a level costs.
        profile.Energy.RemoveEnergy(energy.Current - 3);
        yield return s.Until(() => home.Stage.PlayButton.IsInteractable(), "Play");
        yield return WindowScript.Frames(10);
        yield return s.Shot("short-of-energy");
        yield return s.Tap(home.Stage.PlayButton);
        yield return s.Until(() => Windows.IsOpen<WindowBuyEnergy>(), "the energy window");
        seen.BuyOpenedByPlay = true;
        yield return WindowScript.Frames(20);
        yield return s.Shot("buy-energy");
        // Adds exactly the price just before buying, so the purchase leaves the crystal balance
        // where it was before.
        profile.Wallet.Add(ProfilerWalletCurrencyType.Crystals, WindowBuyEnergy.CrystalsPrice);
        yield return s.Tap(Windows.Get<WindowBuyEnergy>()!.ButtonNamed("Buy"));

        // Searched for on each call, since the controller appears only once the battle scene has
        // loaded; until then the pattern in the loop fails on null.
        BattleSceneController? Controller() => s.Runtime.FindObjectOfType<BattleSceneController>();
        static bool Settled() => !Windows.IsOpen<WindowFade>() && SceneManager.Instance?.IsLoading == false;
        static bool AnOfferIsUp() => Windows.Windows.Any(w => w is IBattleOffer && w.GameObject.ActiveSelf);
        // All conditions must hold together: a fight in progress, no fade, no loading and no
        // active offer. The counter counts passes, and a pass that handles an offer lasts many
        // frames.
        for (var i = 0; !(Controller() is { State: BattleSceneStateType.InProgress } && Settled() && !AnOfferIsUp()); i++)
        {
            if (i > 3000)
                throw new TimeoutException("the level's fight under way");
            // The IsClosing check keeps the script from tapping a window that is already on its
            // way out.
            if (Windows.Get<WindowBattleSceneBooster>() is { IsClosing: false } booster && Settled())
            {
                yield return WindowScript.Frames(40);
                yield return s.Tap(booster.NoThanks);
                // Waits up to 120 frames for the booster window to start closing, so that the next
                // pass does not tap it again.
                for (var wait = 0; wait < 120 && Windows.Get<WindowBattleSceneBooster>() is { IsClosing: false }; wait++)
                    yield return null;
            }
            else if (Windows.Get<WindowBattleSceneLevelUp>() is { IsClosing: false } choice && Settled())
            {
                // The choice cannot be taken at once, so the script waits for a button that is
                // both visible and interactable.
                yield return s.Until(() => choice.GetComponentsInChildren<Button>().Any(b => b.GameObject.ActiveInHierarchy && b.Interactable), "a run-level choice to take", 600);
                yield return s.Tap(choice.GetComponentsInChildren<Button>().First(b => b.GameObject.ActiveInHierarchy && b.Interactable));
                yield return WindowScript.Frames(10);
            }
            else
            {
                yield return null;
            }
        }
        seen.EnergyAtBattle = energy.Current;
        seen.CrystalsAtBattle = profile.Wallet.Get(ProfilerWalletCurrencyType.Crystals);
        var model = Controller()!.Player!.Model!;
        yield return WindowScript.Frames(30);
        yield return s.Shot("battle");
        // An armor counts as worn if any of its meshes is active in the scene; the test expects
        // exactly one id, so a second visible armor would fail it.
        seen.Worn.AddRange(model.Armors.Where(a => a.MeshRenders.Any(m => m.ActiveInHierarchy)).Select(a => a.Id));
    }
}
