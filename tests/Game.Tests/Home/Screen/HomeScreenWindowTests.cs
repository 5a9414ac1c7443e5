using System.Collections;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Screen;

/// <summary>
/// The home screen played by the pointer in a real window from a fresh data folder: the agreement
/// accepted, every tab tapped, one page dragged, the stage selection paged and a stage chosen, the
/// reward ladder and the energy window opened; a picture of each at both sizes in both languages.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class HomeScreenWindowTests
{
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void HomeScreen_PlayedByThePointer_ShowsEveryTabAndWindow(int width, int height)
    {
        var result = new Result();
        WindowScript.PlayInBothLanguages(width, height, "home", s => Script(s, result = new Result()), _ =>
        {
            Assert.Equal([0, 1, 3, 4, 2], result.TabScreens);
            Assert.True(result.Dragged, "a drag moved the pages to the next screen");
            Assert.Equal(1, result.Selected);
            Assert.Equal(1, result.SelectedAfter);
        });
    }

    private sealed class Result
    {
        public List<int> TabScreens = [];
        public bool Dragged;
        public int Selected = -1;
        public int SelectedAfter = -1;
    }

    private static IEnumerator Script(WindowScript s, Result run)
    {
        var runtime = s.Runtime;
        var pointer = s.Pointer;
        var windows = () => WindowManager.Instance!;
        {
            yield return s.ToHome();
            // A player a few levels in: the second stage open, rewards waiting, the first stage chosen.
            var player = App.Instance!.Player!;
            player.Progress.AddProgress("stage_0", 4);
            player.Progress.AddProgress("stage_1", 0);
            player.SetSelectStage(0);
            windows().Get<WindowHome>()!.Initialize();
            yield return WindowScript.Frames(20);
            // The profile's waiting offers come up one after another over a first home screen; the time
            // reward's popup joins them once its first gold is ready, which on a slow machine it may be.
            var offersShot = false;
            for (var closed = 0; closed < 8; closed++)
            {
                if (windows().IsOpen<WindowTalentTimeReward>())
                {
                    yield return s.Tap(windows().Get<WindowTalentTimeReward>()!.GetComponentsInChildren<Button>().First(b => b.Name == "Close"));
                }
                else if (windows().Get<WindowSubscription>() is { } subscription)
                {
                    // The home's once-per-process subscription offer, over the offers when the store was quick.
                    yield return s.Tap(subscription.GetComponentsInChildren<Button>().First(b => b.Name == "Close"));
                }
                else if (windows().Get<WindowSpecialOffer>() is { } offer)
                {
                    if (!offersShot)
                        yield return s.Shot("offer");
                    offersShot = true;
                    yield return s.Tap(offer.GetComponentsInChildren<Button>().Single(b => b.Name == "Close"));
                }
                else
                {
                    break;
                }
                yield return WindowScript.Frames(20);
            }
            yield return s.Until(() => windows().IsClosed<WindowSpecialOffer>() && windows().IsClosed<WindowSubscription>(), "the offers closed");
            var home = windows().Get<WindowHome>()!;
            var scroll = home.Scroll;
            yield return s.Shot("stage");

            var tabs = new (int Index, string Name)[] { (0, "shop"), (1, "equipment"), (3, "talents"), (4, "settings"), (2, "stage-again") };
            foreach (var (index, name) in tabs)
            {
                yield return s.Tap(home.BottomPanel.Toggle(index));
                var screen = home.BottomPanel.ScreenOf(index);
                yield return s.Until(() => !scroll.IsBusy && scroll.CurrentScreen == screen && home.GetContentByNumber(screen)!.IsCurrent, "the " + name + " page");
                run.TabScreens.Add(scroll.CurrentScreen);
                yield return s.Shot(name);
            }

            var stageScreen = scroll.CurrentScreen;
            var start = scroll.GetComponent<RectTransform>()!.GetScreenRect().Center;
            var step = runtime.Screen.Width / 18f;
            pointer.Drag(start, [.. Enumerable.Repeat(-step, 13)]);
            yield return s.Until(() => pointer.Idle, "the drag", 60);
            yield return s.Until(() => !scroll.IsBusy && !scroll.IsDrag, "the drag settling");
            run.Dragged = scroll.CurrentScreen == stageScreen + 1 && home.BottomPanel.TalentToggle.IsOn;
            yield return s.Shot("dragged");
            yield return s.Tap(home.BottomPanel.MapToggle);
            yield return s.Until(() => !scroll.IsBusy && scroll.CurrentScreen == stageScreen, "back on the stage page");

            yield return s.Tap(home.Stage.SelectButton);
            yield return s.Until(() => windows().IsOpen<WindowStageSelection>(), "the stage selection");
            var selection = windows().Get<WindowStageSelection>()!;
            yield return WindowScript.Frames(10);
            yield return s.Shot("selection");
            yield return s.Tap(selection.ButtonNamed("Next"));
            yield return s.Until(() => !selection.Scroll.IsBusy && selection.Scroll.CurrentScreen == 1, "the second stage");
            yield return s.Shot("selection-next");
            yield return s.Tap(selection.ButtonNamed("Next"));
            yield return s.Until(() => !selection.Scroll.IsBusy && selection.Scroll.CurrentScreen == 2, "the third stage");
            yield return s.Shot("selection-closed");
            yield return s.Tap(selection.ButtonNamed("Prev"));
            yield return s.Until(() => !selection.Scroll.IsBusy && selection.Scroll.CurrentScreen == 1, "back on the second stage");
            run.Selected = selection.Selected;
            yield return s.Tap(selection.ButtonNamed("Select"));
            yield return s.Until(() => windows().IsClosed<WindowStageSelection>(), "the selection closed");
            run.SelectedAfter = App.Instance!.Player!.SelectedStage;
            yield return s.Shot("stage-selected");

            yield return s.Tap(home.Stage.RewardButton);
            yield return s.Until(() => windows().Get<WindowRewardProgress>() is { IsBusy: false }, "the reward ladder");
            yield return WindowScript.Frames(30);
            yield return s.Shot("reward-progress");
            yield return s.Tap(windows().Get<WindowRewardProgress>()!.CloseButton);
            yield return s.Until(() => windows().IsClosed<WindowRewardProgress>(), "the ladder closed");

            yield return s.Tap(windows().Get<WindowCurrency>()!.ButtonNamed("Energy"));
            yield return s.Until(() => windows().IsOpen<WindowBuyEnergy>(), "the energy window");
            yield return s.Shot("buy-energy");
            yield return s.Tap(windows().Get<WindowBuyEnergy>()!.ButtonNamed("Close"));
            yield return s.Until(() => windows().IsClosed<WindowBuyEnergy>(), "the energy window closed");
        }
    }
}
