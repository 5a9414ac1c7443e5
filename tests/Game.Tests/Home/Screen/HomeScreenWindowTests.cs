/*
 * Runs the whole desktop game and plays its home screen with a scripted finger, once for each
 * language at each window size. Play starts the host on a new data folder, puts a Pointer in front
 * of the window's input and adds a system that moves the script on by one frame after each update.
 * Script is written as nested enumerators, which Flatten turns into a single run of frames. The
 * script side and the test share only the Run object, which Script and Play fill and the test
 * checks once the host has returned. A wait that runs out ends the script early with its reason in
 * Run.Stuck.
 */
using System.Collections;
using System.Numerics;
using Duskwater.Engine;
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
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            var run = Play(width, height, language);

            // The order of the checks helps on a failure: a bad exit code or a stuck script is
            // reported before the results that would be missing because of it.
            Assert.Equal(0, run.Exit);
            Assert.True(run.Done, "the script ran to its end: " + run.Stuck);
            // The order is that of the taps in Script. Screen numbers equal tab numbers here, and
            // the stage page comes last because the drag starts from it.
            Assert.Equal([0, 1, 3, 4, 2], run.TabScreens);
            Assert.True(run.Dragged, "a drag moved the pages to the next screen");
            Assert.Equal(1, run.Selected);
            Assert.Equal(1, run.SelectedAfter);
            foreach (var shot in run.Shots)
            {
                // A path enters Shots when the picture is requested, so only this check shows that
                // it was written. Decoding it then proves that it has the full size of the window.
                Assert.True(File.Exists(shot), shot);
                var picture = Duskwater.Engine.Backends.Raylib.RaylibImageCodec.Decode(shot, Path.GetFileName(shot))!;
                Assert.Equal(width, picture.Width);
                Assert.Equal(height, picture.Height);
            }
        }
    }

    /// <summary>
    /// Results gathered while the host runs. The fields start at values the test rejects, so a
    /// script that stops early cannot pass by its defaults: -1, for example, differs from stage 0
    /// as well as from the expected 1.
    /// </summary>
    private sealed class Run
    {
        public int Exit;
        public bool Done;
        public string Stuck = "";
        public List<int> TabScreens = [];
        public bool Dragged;
        public int Selected = -1;
        public int SelectedAfter = -1;
        public List<string> Shots = [];
    }

    /// <summary>
    /// Runs one game from start to quit and returns what the script recorded. The call blocks until
    /// the host ends, so the Run is complete when it is returned.
    /// </summary>
    private static Run Play(int width, int height, SystemLanguage language)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        // A new folder for each run keeps saved progress, an accepted agreement or a chosen
        // language from reaching the next run.
        var data = Path.Combine(Path.GetTempPath(), "mw-home-" + Guid.NewGuid().ToString("N"));
        var tag = $"{(language == SystemLanguage.English ? "en" : "ru")}-{width}x{height}";
        var run = new Run();
        try
        {
            run.Exit = DesktopHost.Run(new DesktopOptions { Width = width, Height = height, Frames = 6000, DataPath = data, ContentRoot = TestRuntime.ContentRoot }, runtime =>
            {
                runtime.App.SystemLanguage = language;
                Program.Setup(runtime);
                // The pointer wraps the source in place at this moment and then takes its place,
                // so the window's other input still passes through it.
                var pointer = new Pointer(runtime.Input.Source);
                runtime.Input.Source = pointer;
                var script = Flatten(Script(runtime, pointer, run, folder, tag));
                // Set once the script has ended either way. Without it the next frame would call
                // MoveNext on an enumerator that has thrown, which returns false, and a timed out
                // run would be marked as done.
                var over = false;
                runtime.AddSystem(FramePhase.AfterUpdate, () =>
                {
                    if (over)
                        return;
                    try
                    {
                        // One MoveNext is one frame of the script. False means that the script and
                        // its nested steps have all finished.
                        if (script.MoveNext())
                            return;
                        run.Done = true;
                    }
                    catch (TimeoutException ex)
                    {
                        // Only a timeout is turned into a result here. Other exceptions, such as
                        // Single finding no button, leave the callback.
                        run.Stuck = ex.Message;
                    }
                    over = true;
                    runtime.App.Quit();
                });
            });
        }
        finally
        {
            // Runs even when the host throws. The folder may be missing if the game stopped before
            // it saved anything, and Delete would throw on that.
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
        return run;
    }

    private static IEnumerator Script(GameRuntime runtime, Pointer pointer, Run run, string folder, string tag)
    {
        // Tests the condition before it yields, so a condition that already holds costs no frame.
        // With the default of 900 it yields 901 times and throws on the check after that.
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

        // Not an iterator itself: the tap is queued as soon as this is called, at the place the
        // target has on screen at that moment. The target must therefore be laid out and at rest
        // before the call. Only the wait for the queue to empty is spread over frames.
        IEnumerator Tap(Component target)
        {
            pointer.Tap(target.GetComponent<RectTransform>()!.GetScreenRect().Center);
            return Until(() => pointer.Idle, "the tap on " + target.Name, 30);
        }

        IEnumerator Shot(string name)
        {
            // Two frames for tweens and layout to settle into the picture.
            yield return null;
            yield return null;
            var path = Path.Combine(folder, $"home-{name}-{tag}.png");
            // Removes the picture of an earlier run, so that the later check for the file cannot
            // be met by an old one. Delete does nothing when the file is missing.
            File.Delete(path);
            runtime.RequestScreenshot(path);
            run.Shots.Add(path);
            yield return null;
            yield return null;
        }

        // Looked up at each use instead of being stored, because the manager may not exist yet
        // when the script starts. The first wait asks IsExist before it calls this.
        var windows = () => WindowManager.Instance!;
        {
            yield return Nested(Until(() => WindowManager.IsExist && windows().IsOpen<WindowAgreement>(), "the agreement"));
            var accept = windows().Get<WindowAgreement>()!.GetComponentsInChildren<Button>().Single(b => b.Name == "Accept");
            yield return Nested(Frames(10));
            yield return Nested(Tap(accept));
            yield return Nested(Until(() => windows().IsOpen<WindowHome>() && windows().IsOpen<WindowCurrency>(), "the home window"));
            // A player a few levels in: the second stage open, rewards waiting, the first stage chosen.
            var player = App.Instance!.Player!;
            player.Progress.AddProgress("stage_0", 4);
            player.Progress.AddProgress("stage_1", 0);
            player.SetSelectStage(0);
            // Fills the window again, since it was opened before the progress and the chosen stage
            // were changed.
            windows().Get<WindowHome>()!.Initialize();
            yield return Nested(Frames(20));
            // The profile's waiting offers come up one after another over a first home screen; the time
            // reward's popup joins them once its first gold is ready, which on a slow machine it may be.
            var offersShot = false;
            // Which windows appear, and when, differs between runs, so each round looks again and
            // closes one. The loop ends at the first round that finds none, or after eight.
            for (var closed = 0; closed < 8; closed++)
            {
                if (windows().IsOpen<WindowTalentTimeReward>())
                {
                    yield return Nested(Tap(windows().Get<WindowTalentTimeReward>()!.GetComponentsInChildren<Button>().First(b => b.Name == "Close")));
                }
                else if (windows().Get<WindowSubscription>() is { } subscription)
                {
                    // The home's once-per-process subscription offer, over the offers when the store was quick.
                    yield return Nested(Tap(subscription.GetComponentsInChildren<Button>().First(b => b.Name == "Close")));
                }
                else if (windows().Get<WindowSpecialOffer>() is { } offer)
                {
                    // One picture is enough, and a second would delete the first, since both would
                    // have the same path.
                    if (!offersShot)
                        yield return Nested(Shot("offer"));
                    offersShot = true;
                    yield return Nested(Tap(offer.GetComponentsInChildren<Button>().Single(b => b.Name == "Close")));
                }
                else
                {
                    break;
                }
                yield return Nested(Frames(20));
            }
            // Turns an offer left open after the last round into a timeout with a name, instead of
            // letting it catch the taps that follow.
            yield return Nested(Until(() => windows().IsClosed<WindowSpecialOffer>() && windows().IsClosed<WindowSubscription>(), "the offers closed"));
            var home = windows().Get<WindowHome>()!;
            var scroll = home.Scroll;
            yield return Nested(Shot("stage"));

            var tabs = new (int Index, string Name)[] { (0, "shop"), (1, "equipment"), (3, "talents"), (4, "settings"), (2, "stage-again") };
            foreach (var (index, name) in tabs)
            {
                yield return Nested(Tap(home.BottomPanel.Toggle(index)));
                var screen = home.BottomPanel.ScreenOf(index);
                // The number alone is not enough, so the wait also asks that the scroll stands
                // still and that the page itself counts as current.
                yield return Nested(Until(() => !scroll.IsBusy && scroll.CurrentScreen == screen && home.GetContentByNumber(screen)!.IsCurrent, "the " + name + " page"));
                run.TabScreens.Add(scroll.CurrentScreen);
                yield return Nested(Shot(name));
            }

            var stageScreen = scroll.CurrentScreen;
            var start = scroll.GetComponent<RectTransform>()!.GetScreenRect().Center;
            // Thirteen steps of an eighteenth of the width move the finger by 13/18, about 0.72 of
            // the window. At a width of 540 that is 13 steps of 30, or 390 to the left, well over
            // half a page.
            var step = runtime.Screen.Width / 18f;
            pointer.Drag(start, [.. Enumerable.Repeat(-step, 13)]);
            yield return Nested(Until(() => pointer.Idle, "the drag", 60));
            yield return Nested(Until(() => !scroll.IsBusy && !scroll.IsDrag, "the drag settling"));
            // The drag must both reach the following screen and switch on the matching tab, which
            // on this layout is the talents tab.
            run.Dragged = scroll.CurrentScreen == stageScreen + 1 && home.BottomPanel.TalentToggle.IsOn;
            yield return Nested(Shot("dragged"));
            yield return Nested(Tap(home.BottomPanel.MapToggle));
            yield return Nested(Until(() => !scroll.IsBusy && scroll.CurrentScreen == stageScreen, "back on the stage page"));

            yield return Nested(Tap(home.Stage.SelectButton));
            yield return Nested(Until(() => windows().IsOpen<WindowStageSelection>(), "the stage selection"));
            var selection = windows().Get<WindowStageSelection>()!;
            yield return Nested(Frames(10));
            yield return Nested(Shot("selection"));
            yield return Nested(Tap(selection.ButtonNamed("Next")));
            yield return Nested(Until(() => !selection.Scroll.IsBusy && selection.Scroll.CurrentScreen == 1, "the second stage"));
            yield return Nested(Shot("selection-next"));
            yield return Nested(Tap(selection.ButtonNamed("Next")));
            yield return Nested(Until(() => !selection.Scroll.IsBusy && selection.Scroll.CurrentScreen == 2, "the third stage"));
            yield return Nested(Shot("selection-closed"));
            yield return Nested(Tap(selection.ButtonNamed("Prev")));
            yield return Nested(Until(() => !selection.Scroll.IsBusy && selection.Scroll.CurrentScreen == 1, "back on the second stage"));
            // Read while the selection is still open, before the tap on Select. SelectedAfter is
            // read from the player once it has closed, so the two show that the choice was carried
            // over.
            run.Selected = selection.Selected;
            yield return Nested(Tap(selection.ButtonNamed("Select")));
            yield return Nested(Until(() => windows().IsClosed<WindowStageSelection>(), "the selection closed"));
            run.SelectedAfter = App.Instance!.Player!.SelectedStage;
            yield return Nested(Shot("stage-selected"));

            yield return Nested(Tap(home.Stage.RewardButton));
            // The pattern fails both when the window is missing and when its ladder is still
            // scrolling, so one wait covers opening and coming to rest.
            yield return Nested(Until(() => windows().Get<WindowRewardProgress>() is { IsBusy: false }, "the reward ladder"));
            yield return Nested(Frames(30));
            yield return Nested(Shot("reward-progress"));
            yield return Nested(Tap(windows().Get<WindowRewardProgress>()!.CloseButton));
            yield return Nested(Until(() => windows().IsClosed<WindowRewardProgress>(), "the ladder closed"));

            yield return Nested(Tap(windows().Get<WindowCurrency>()!.ButtonNamed("Energy")));
            yield return Nested(Until(() => windows().IsOpen<WindowBuyEnergy>(), "the energy window"));
            yield return Nested(Shot("buy-energy"));
            yield return Nested(Tap(windows().Get<WindowBuyEnergy>()!.ButtonNamed("Close")));
            yield return Nested(Until(() => windows().IsClosed<WindowBuyEnergy>(), "the energy window closed"));
        }
    }

    /// <summary>
    /// Returns its argument unchanged and only marks a step that is a script of its own. Flatten
    /// recognises such a step by its run-time type.
    /// </summary>
    private static IEnumerator Nested(IEnumerator inner) => inner;

    /// <summary>Runs a script whose steps may be scripts of their own, one frame for each plain step.</summary>
    private static IEnumerator Flatten(IEnumerator root)
    {
        // The top of the stack is the script now running, and those below wait for it to finish.
        var stack = new Stack<IEnumerator>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                // A finished script hands back to its parent within the same frame, so nesting
                // adds no frames of its own.
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator inner)
            {
                stack.Push(inner);
                continue;
            }
            yield return null;
        }
    }

    /// <summary>
    /// The window's input with the pointer replaced by a scripted finger: a tap holds for two frames at
    /// a point, a drag holds and moves by the given steps, one a frame, then lets go.
    /// </summary>
    private sealed class Pointer(IInputSource window) : IInputSource
    {
        /// <summary>
        /// One entry is used up by each poll. Tap and Drag only append, so gestures queued together
        /// play one after another.
        /// </summary>
        private readonly Queue<(Vector2 Position, bool Held)> _frames = new();
        /// <summary>
        /// Starts outside the window, so nothing lies under the pointer before the first gesture.
        /// </summary>
        private Vector2 _position = new(-100f, -100f);

        public bool Idle => _frames.Count == 0;

        public void Tap(Vector2 at)
        {
            _frames.Enqueue((at, true));
            _frames.Enqueue((at, true));
            _frames.Enqueue((at, false));
        }

        public void Drag(Vector2 from, float[] steps)
        {
            _frames.Enqueue((from, true));
            _frames.Enqueue((from, true));
            var at = from;
            foreach (var dx in steps)
            {
                at += new Vector2(dx, 0f);
                _frames.Enqueue((at, true));
            }
            _frames.Enqueue((at, false));
        }

        public void Poll(InputFrame frame)
        {
            // The window fills the frame first and the pointer fields are then overwritten, so the
            // real mouse cannot disturb the script. With an empty queue the pointer stays at its
            // last place, released.
            window.Poll(frame);
            var held = false;
            if (_frames.TryDequeue(out var next))
            {
                _position = next.Position;
                held = next.Held;
            }
            frame.PointerPosition = _position;
            frame.PointerHeld = held;
        }
    }
}
