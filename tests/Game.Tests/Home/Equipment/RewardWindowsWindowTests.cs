using System.Collections;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Equipment;

/// <summary>
/// The daily calendar and the time reward played by the pointer in a real window: the calendar from
/// the stage tile, day 1 bought for 30 crystals, the time reward taken; pictures at both sizes in both languages.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class RewardWindowsWindowTests
{
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Rewards_PlayedByThePointer_TakeADayForCrystalsAndTheTimeReward(int width, int height)
    {
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            var run = Play(width, height, language);

            Assert.Equal(0, run.Exit);
            Assert.True(run.Done, "the script ran to its end: " + run.Stuck);
            Assert.Equal(0, run.DayTaken);
            Assert.Equal(-30, run.CrystalsSpent);
            Assert.True(run.TimeRewardTaken);
            foreach (var shot in run.Shots)
                Assert.True(File.Exists(shot), shot);
        }
    }

    private sealed class Run
    {
        public int Exit;
        public bool Done;
        public string Stuck = "";
        public int DayTaken = -1;
        public long CrystalsSpent;
        public bool TimeRewardTaken;
        public List<string> Shots = [];
    }

    private static Run Play(int width, int height, SystemLanguage language)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var data = Path.Combine(Path.GetTempPath(), "mw-rewards-" + Guid.NewGuid().ToString("N"));
        var tag = $"{(language == SystemLanguage.English ? "en" : "ru")}-{width}x{height}";
        var run = new Run();
        try
        {
            run.Exit = DesktopHost.Run(new DesktopOptions { Width = width, Height = height, Frames = 6000, DataPath = data, ContentRoot = TestRuntime.ContentRoot }, runtime =>
            {
                runtime.App.SystemLanguage = language;
                Program.Setup(runtime);
                var pointer = new Pointer(runtime.Input.Source);
                runtime.Input.Source = pointer;
                var script = Flatten(Script(runtime, pointer, run, folder, tag));
                var over = false;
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
                        run.Stuck = ex.Message;
                    }
                    over = true;
                    runtime.App.Quit();
                });
            });
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
        return run;
    }

    private static IEnumerator Script(GameRuntime runtime, Pointer pointer, Run run, string folder, string tag)
    {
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

        IEnumerator Tap(Component target)
        {
            pointer.Tap(target.GetComponent<RectTransform>()!.GetScreenRect().Center);
            return Until(() => pointer.Idle, "the tap on " + target.Name, 30);
        }

        IEnumerator Shot(string name)
        {
            yield return null;
            yield return null;
            var path = Path.Combine(folder, $"equipment-{name}-{tag}.png");
            File.Delete(path);
            runtime.RequestScreenshot(path);
            run.Shots.Add(path);
            yield return null;
            yield return null;
        }

        var windows = () => WindowManager.Instance!;
        yield return Nested(Until(() => WindowManager.IsExist && windows().IsOpen<WindowAgreement>(), "the agreement"));
        var accept = windows().Get<WindowAgreement>()!.GetComponentsInChildren<Button>().Single(b => b.Name == "Accept");
        yield return Nested(Frames(10));
        yield return Nested(Tap(accept));
        yield return Nested(Until(() => windows().IsOpen<WindowHome>() && windows().IsOpen<WindowCurrency>(), "the home window"));
        yield return Nested(Frames(20));
        for (var shown = 0; shown < 6; shown++)
        {
            // The home's subscription offer may stand over the waiting offers; each is closed by its button.
            WindowBase? top = windows().Get<WindowSubscription>();
            top ??= windows().Get<WindowSpecialOffer>();
            if (top is null)
                break;
            yield return Nested(Tap(top.GetComponentsInChildren<Button>().First(b => b.Name == "Close")));
            yield return Nested(Frames(20));
        }
        var player = App.Instance!.Player!;
        var home = windows().Get<WindowHome>()!;

        var daily = home.GameObject.GetComponentInChildren<WindowHomeStagesDailyRewardItem>()!;
        yield return Nested(Tap(daily.GameObject.GetComponentInChildren<Button>()!));
        yield return Nested(Until(() => windows().IsOpen<WindowDailyReward>(), "the calendar"));
        yield return Nested(Frames(10));
        yield return Nested(Shot("daily"));
        yield return Nested(Tap(windows().Get<WindowDailyReward>()!.Rows[0].TakeButton));
        yield return Nested(Until(() => windows().IsOpen<WindowDailyRewardTake>(), "the choice window"));
        yield return Nested(Frames(30));
        yield return Nested(Shot("daily-take"));
        player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, 40);
        var crystals = player.Wallet.Get(ProfilerWalletCurrencyType.Crystals);
        yield return Nested(Tap(windows().Get<WindowDailyRewardTake>()!.BuyButton));
        yield return Nested(Until(() => windows().IsClosed<WindowDailyRewardTake>(), "the choice taken"));
        run.CrystalsSpent = player.Wallet.Get(ProfilerWalletCurrencyType.Crystals) - crystals;
        run.DayTaken = player.DailyReward.LastRewardTaken;
        for (var i = 0; i < 4 && windows().Get<WindowShopReward>() is { } reward; i++)
        {
            reward.Close();
            yield return Nested(Frames(10));
        }
        yield return Nested(Frames(10));
        yield return Nested(Shot("daily-taken"));
        windows().Get<WindowDailyReward>()!.Close();
        yield return Nested(Until(() => windows().IsClosed<WindowDailyReward>(), "the calendar closed"));

        var row = TalentsProvider.Instance.GetItem(TalentsType.TimeReward)!;
        player.Talents.AddTalent(row);
        // Learned hours ago: the record is moved back rather than the clock forward.
        var record = (Dto.TalentTimeReward)player.Talents.GetTalent(row)!.ToDto();
        record.LastTimeTaken = record.LastTimeСalculatedGold = record.LastTimeСalculatedCard = ProfileClock.NowUnixSeconds - 5 * 3600;
        player.Talents.TalentDictionary[row.Id] = record.ToCore(row);
        var tile = home.GameObject.GetComponentInChildren<WindowHomeTimeRewardItem>()!;
        tile.Initialize();
        yield return Nested(Frames(10));
        yield return Nested(Tap(tile.GameObject.GetComponentInChildren<Button>()!));
        yield return Nested(Until(() => windows().IsOpen<WindowTalentTimeReward>(), "the time reward"));
        yield return Nested(Frames(10));
        yield return Nested(Shot("time-reward"));
        var gold = player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        yield return Nested(Tap(windows().Get<WindowTalentTimeReward>()!.TakeFree));
        yield return Nested(Frames(10));
        run.TimeRewardTaken = player.Wallet.Get(ProfilerWalletCurrencyType.Gold) > gold;
    }

    private static IEnumerator Nested(IEnumerator inner) => inner;

    /// <summary>Runs a script whose steps may be scripts of their own, one frame for each plain step.</summary>
    private static IEnumerator Flatten(IEnumerator root)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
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
        private readonly Queue<(Vector2 Position, bool Held)> _frames = new();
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
