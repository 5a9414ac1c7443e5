using System.Collections;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// The game in a real window from a fresh data folder, played by a script over frames: a step that
/// yields another script runs it to its end first, one frame for each plain step. Taps go through a
/// scripted finger; pictures go to screenshots/ next to the tests, named by a prefix, the step and
/// the language and size.
/// </summary>
internal sealed class WindowScript
{
    private readonly string _folder;
    private readonly string _shotName;

    private WindowScript(GameRuntime runtime, ScriptedPointer pointer, string folder, string shotName, FramePacedTime? time)
    {
        Runtime = runtime;
        Time = time;
        Pointer = pointer;
        _folder = folder;
        _shotName = shotName;
    }

    public GameRuntime Runtime { get; }

    public ScriptedPointer Pointer { get; }

    /// <summary>The real time the frames move, when the script plays on paced time.</summary>
    public FramePacedTime? Time { get; }

    public int Exit { get; private set; }

    /// <summary>The script ran to its end.</summary>
    public bool Done { get; private set; }

    /// <summary>What the script waited for in vain, if it did.</summary>
    public string Stuck { get; private set; } = "";

    public List<string> Shots { get; } = [];

    /// <summary>The frames the script took.</summary>
    public int Played { get; private set; }

    public static WindowManager Windows => WindowManager.Instance!;

    /// <summary>Plays <paramref name="script"/> in a window of that size and language; pictures are named "<paramref name="prefix"/>-step-en-540x960.png".</summary>
    public static WindowScript Play(int width, int height, SystemLanguage language, string prefix, Func<WindowScript, IEnumerator> script, bool debug = false) =>
        Play(width, height, language, prefix, script, null, debug: debug);

    /// <summary>As <see cref="Play(int, int, SystemLanguage, string, Func{WindowScript, IEnumerator}, bool)"/>, in a debug build whose log goes to <paramref name="log"/> when given, for at most <paramref name="frames"/> frames.</summary>
    /// <remarks><paramref name="setup"/> runs on the runtime before the game is set up, and <paramref name="prepareData"/> fills the fresh data folder before the game starts. With <paramref name="pacedTime"/>, real time moves by a 30th each frame, as game time does at most (<see cref="FramePacedTime"/>, whose step the script may change through <see cref="Time"/>): what the game times in real seconds, a double tap's gap included, then takes the same frames on a loaded machine.</remarks>
    public static WindowScript Play(int width, int height, SystemLanguage language, string prefix, Func<WindowScript, IEnumerator> script, TestLogSink? log, int frames = 6000, bool debug = false, Action<GameRuntime>? setup = null, Action<string>? prepareData = null, bool pacedTime = false)
    {
        var time = pacedTime ? new FramePacedTime(1.0 / 30.0) : null;
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var data = Path.Combine(Path.GetTempPath(), $"mw-{prefix}-" + Guid.NewGuid().ToString("N"));
        var tag = $"{(language == SystemLanguage.English ? "en" : "ru")}-{width}x{height}";
        WindowScript? run = null;
        var exit = -1;
        try
        {
            if (prepareData is not null)
            {
                Directory.CreateDirectory(data);
                prepareData(data);
            }
            var options = new DesktopOptions { Width = width, Height = height, Frames = frames, DataPath = data, ContentRoot = TestRuntime.ContentRoot, Debug = debug || log is not null, LogSink = log, TimeSource = time };
            exit = DesktopHost.Run(options, runtime =>
            {
                time?.Follow(runtime);
                // A slow frame moves game time by at most a 30th, so short-lived states are still seen on a loaded machine.
                runtime.Clock.MaximumDeltaTime = 1f / 30f;
                runtime.App.SystemLanguage = language;
                // The script plays the home screen: a first start goes home, not into the tutorial battle.
                GameContext.Of(runtime).TutorialBattleOnStart = false;
                setup?.Invoke(runtime);
                Program.Setup(runtime);
                var pointer = new ScriptedPointer(runtime.Input.Source);
                runtime.Input.Source = pointer;
                run = new WindowScript(runtime, pointer, folder, prefix + "-{0}-" + tag, time);
                var steps = Flatten(script(run));
                var over = false;
                runtime.AddSystem(FramePhase.AfterUpdate, () =>
                {
                    if (over)
                        return;
                    try
                    {
                        run.Played++;
                        if (steps.MoveNext())
                            return;
                        run.Done = true;
                    }
                    catch (TimeoutException ex)
                    {
                        run.Stuck = ex.Message;
                    }
                    catch (Exception ex)
                    {
                        run.Stuck = "the script failed: " + ex;
                    }
                    over = true;
                    runtime.App.Quit();
                }, runsWhilePaused: true);
            });
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
        var result = run ?? throw new InvalidOperationException("The window never started the script.");
        result.Exit = exit;
        return result;
    }

    /// <summary>
    /// Plays the script in English and then in Russian, checking that each run ended cleanly, finished
    /// the script and left its pictures at the window's size, then runs <paramref name="check"/> on it.
    /// </summary>
    public static void PlayInBothLanguages(int width, int height, string prefix, Func<WindowScript, IEnumerator> script, Action<WindowScript> check, Action<GameRuntime>? setup = null, Action<string>? prepareData = null, int frames = 6000, bool pacedTime = false)
    {
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            var run = Play(width, height, language, prefix, script, null, frames, setup: setup, prepareData: prepareData, pacedTime: pacedTime);
            Assert.Equal(0, run.Exit);
            Assert.True(run.Done, "the script ran to its end: " + run.Stuck);
            foreach (var shot in run.Shots)
            {
                Assert.True(File.Exists(shot), shot);
                var picture = Duskwater.Engine.Backends.Raylib.RaylibImageCodec.Decode(shot, Path.GetFileName(shot))!;
                Assert.Equal(width, picture.Width);
                Assert.Equal(height, picture.Height);
            }
            check(run);
        }
    }

    public IEnumerator Until(Func<bool> condition, string what, int frames = 900)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i > frames)
            {
                var open = WindowManager.IsExist ? string.Join(", ", Windows.Windows.Where(w => w.GameObject.ActiveInHierarchy).Select(w => w.GetType().Name)) : "";
                Stuck = what + " (windows open: " + open + ")";
                throw new TimeoutException(Stuck);
            }
            yield return null;
        }
    }

    public static IEnumerator Frames(int n)
    {
        for (var i = 0; i < n; i++)
            yield return null;
    }

    public IEnumerator Tap(Component target)
    {
        Pointer.Tap(Centre(target));
        return Until(() => Pointer.Idle, "the tap on " + target.Name, 30);
    }

    /// <summary>Types the text in one frame, as the keyboard would, after pressing Backspace <paramref name="erase"/> times.</summary>
    public IEnumerator Type(string text, int erase = 0)
    {
        for (var i = 0; i < erase; i++)
            Pointer.Press(Key.Backspace);
        Pointer.Type(text);
        return Until(() => Pointer.Idle, "typing " + text, 30);
    }

    /// <summary>Presses and releases a key, a frame each.</summary>
    public IEnumerator Press(Key key)
    {
        Pointer.Press(key);
        return Until(() => Pointer.Idle, "the key " + key, 30);
    }

    public IEnumerator DoubleTap(Component target)
    {
        Pointer.DoubleTap(Centre(target));
        return Until(() => Pointer.Idle, "the double tap on " + target.Name, 30);
    }

    /// <summary>Where <see cref="Shot"/> puts the picture of that name.</summary>
    public string ShotPath(string name) => Path.Combine(_folder, string.Format(System.Globalization.CultureInfo.InvariantCulture, _shotName, name) + ".png");

    /// <summary>A picture of the screen; with <paramref name="settle"/> off, of this very frame (a flash caught at its brightest).</summary>
    public IEnumerator Shot(string name, bool settle = true)
    {
        // Two frames for tweens and layout to settle into the picture.
        if (settle)
        {
            yield return null;
            yield return null;
        }
        var path = Path.Combine(_folder, string.Format(System.Globalization.CultureInfo.InvariantCulture, _shotName, name) + ".png");
        File.Delete(path);
        Runtime.RequestScreenshot(path);
        Shots.Add(path);
        yield return null;
        yield return null;
    }

    /// <summary>
    /// Accepts the agreement by a tap and waits for the home window with its currency panel. Unless the
    /// script plays the tutorial, the home screen's tutorial steps are recorded first, so every tab is
    /// open (the tutorial battle stays unrecorded, as on a first start that went home).
    /// </summary>
    public IEnumerator ToHome(bool playsTutorial = false)
    {
        yield return Until(() => WindowManager.IsExist && Windows.IsOpen<WindowAgreement>(), "the agreement");
        if (!playsTutorial)
            StartupRig.SkipHomeTutorial(Runtime);
        var accept = Windows.Get<WindowAgreement>()!.GetComponentsInChildren<Button>().Single(b => b.Name == "Accept");
        yield return Frames(10);
        yield return Tap(accept);
        yield return Until(() => Windows.IsOpen<WindowHome>() && Windows.IsOpen<WindowCurrency>(), "the home window");
    }

    /// <summary>
    /// Closes, topmost first, the offers, the subscription offer, level-ups and the time reward's popup that new progress brings
    /// up one after another, looking every <paramref name="every"/> frames, until none has come for about 80 frames.
    /// </summary>
    public IEnumerator CloseWaitingWindows(int every = 5)
    {
        // A look every few frames, and a quiet spell of about 80 frames before it counts as done. A window
        // tapped is given up to 15 frames to go (or, for the level-up, to page to its next level)
        // before the next look, so the next tap does not land on what was under it.
        var quietLooks = Math.Max(2, 80 / Math.Max(1, every));
        for (int closed = 0, quiet = 0; closed < 40 && quiet < quietLooks;)
        {
            yield return Frames(every);
            WindowBase?[] open = [Windows.Get<WindowTalentTimeReward>(), Windows.Get<WindowSpecialOffer>(), Windows.Get<WindowSubscription>(), Windows.Get<WindowLevelUp>()];
            var waiting = open.OfType<WindowBase>().MaxBy(w => w.Canvas.SortingOrder);
            if (waiting is null)
            {
                quiet++;
                continue;
            }
            quiet = 0;
            closed++;
            var page = (waiting as WindowLevelUp)?.Level.Text;
            yield return Tap(waiting.GetComponentsInChildren<Button>().First(b => b.Name == "Close"));
            for (var i = 0; i < 15 && waiting.GameObject.ActiveInHierarchy && !waiting.IsClosing && (waiting as WindowLevelUp)?.Level.Text == page; i++)
                yield return null;
        }
    }

    private static Vector2 Centre(Component target) => target.GetComponent<RectTransform>()!.GetScreenRect().Center;

    /// <summary>Runs a script whose steps may be scripts of their own, one frame for each plain step.</summary>
    internal static IEnumerator Flatten(IEnumerator root)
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
}

/// <summary>
/// The window's input with the pointer replaced by a scripted finger: a tap holds for two frames at
/// a point, a drag holds and moves by the given steps, one a frame, then lets go. Scripted keys and
/// typing come on top of the window's own keyboard, one step a frame.
/// </summary>
internal sealed class ScriptedPointer(IInputSource window) : IInputSource
{
    private readonly Queue<(Vector2 Position, bool Held)> _frames = new();
    private readonly Queue<(Key? Key, string Typed)> _keys = new();
    private Vector2 _position = new(-100f, -100f);

    public bool Idle => _frames.Count == 0 && _keys.Count == 0;

    /// <summary>Holds the key for one frame, then lets it go the next.</summary>
    public void Press(Key key)
    {
        _keys.Enqueue((key, ""));
        _keys.Enqueue((null, ""));
    }

    public void Type(string text) => _keys.Enqueue((null, text));

    public void Tap(Vector2 at)
    {
        _frames.Enqueue((at, true));
        _frames.Enqueue((at, true));
        _frames.Enqueue((at, false));
    }

    /// <summary>Two short taps a frame apart, so they stay within a double tap even at a low frame rate.</summary>
    public void DoubleTap(Vector2 at)
    {
        _frames.Enqueue((at, true));
        _frames.Enqueue((at, false));
        _frames.Enqueue((at, true));
        _frames.Enqueue((at, false));
    }

    /// <summary>The pointer at a point for one frame, held or lifted (a stick held frame by frame).</summary>
    public void Hold(Vector2 at, bool held) => _frames.Enqueue((at, held));

    public void Drag(Vector2 from, float[] steps) => Drag(from, Array.ConvertAll(steps, dx => new Vector2(dx, 0f)));

    /// <summary>Forgets what was queued; a finger still down is lifted on the next frame.</summary>
    public void Clear()
    {
        var held = _frames.Count > 0;
        _frames.Clear();
        if (held)
            _frames.Enqueue((_position, false));
    }

    public void Drag(Vector2 from, Vector2[] steps)
    {
        _frames.Enqueue((from, true));
        _frames.Enqueue((from, true));
        var at = from;
        foreach (var step in steps)
        {
            at += step;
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
        if (_keys.TryDequeue(out var key))
        {
            if (key.Key is { } k)
                frame.KeysHeld.Add(k);
            frame.TypedText += key.Typed;
        }
    }
}
