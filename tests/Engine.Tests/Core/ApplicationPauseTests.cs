/*
 * Checks what stands still and what keeps running while the application is paused on behalf of a
 * stage object, the host, or both. Counter adds up the clock's deltas from its own updates and
 * records the pause notifications, so the tests can compare an object behind the stage with one on
 * it. The pointer test does the same for clicks on two canvases.
 */
using System.Collections;
using System.Numerics;
using Duskwater.Engine.Tests.UI;
using Duskwater.Engine.Tweens;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Core;

public class ApplicationPauseTests
{
    private sealed class Counter : Component
    {
        public int Frames;
        /// <summary>
        /// Stays at zero on a stage while the application is paused, whereas Wall goes on growing
        /// there; the two sums tell the clocks apart.
        /// </summary>
        public float Real;
        public float Wall;
        public readonly List<bool> Pauses = [];

        protected override void Update()
        {
            Frames++;
            Real += Runtime.Clock.UnscaledDeltaTime;
            Wall += Runtime.Clock.WallDeltaTime;
        }

        protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    private static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void Stage_StopsTheGameBehindIt_RealTimeIncluded_AndItResumesWhereItStood()
    {
        using var t = new TestRuntime();
        var game = new GameObject("Game").AddComponent<Counter>();
        var waited = false;
        // The wait and the tween both run on real time, which a mere time scale of zero would not
        // stop; the pause has to hold them too.
        game.StartRoutine(WaitThen(new WaitForSecondsRealtime(1f), () => waited = true));
        game.Transform.TweenMoveX(10f, 2f).SetRealtime();
        t.Advance(0.5, realTime: true);
        var stage = new GameObject("Stage");
        var own = stage.AddComponent<Counter>();
        t.Runtime.PauseApplication(stage);
        // Taken after the pause begins and before any paused frame, so the three seconds that
        // follow must leave each of these values exactly equal.
        var (frames, real, time, since, x) = (game.Frames, game.Real, t.Runtime.Clock.Time, t.Runtime.Clock.RealtimeSinceStartup, game.Transform.Position.X);

        t.Advance(3, realTime: true);

        Assert.Equal((frames, real, time, since, x), (game.Frames, game.Real, t.Runtime.Clock.Time, t.Runtime.Clock.RealtimeSinceStartup, game.Transform.Position.X));
        Assert.False(waited);
        Assert.Equal(0f, own.Real);
        Assert.InRange(own.Wall, 2.9f, 3.1f);

        t.Runtime.ResumeApplication(stage);
        // The wait had used 0.5 s before the pause. Another 0.4 s makes 0.9 s, still short of 1 s,
        // and the next 0.2 s brings it to 1.1 s; had the paused 3 s counted, it would already be
        // over.
        t.Advance(0.4, realTime: true);
        Assert.False(waited);
        t.Advance(0.2, realTime: true);
        Assert.True(waited);
        Assert.InRange(game.Real, 1.0f, 1.2f);
        Assert.Equal([true, false], game.Pauses);
    }

    [Fact]
    public void Pause_HeldByTheHostAndAStage_EndsWhenBothLetGo_OrTheStageIsDestroyed()
    {
        using var t = new TestRuntime();
        var game = new GameObject("Game").AddComponent<Counter>();
        var stage = new GameObject("Stage");
        t.Runtime.PauseApplication(stage);
        t.Runtime.SetApplicationPaused(true);
        t.Runtime.ResumeApplication(stage);
        Assert.True(t.Runtime.IsPaused);
        t.Runtime.SetApplicationPaused(false);
        Assert.False(t.Runtime.IsPaused);

        var lost = new GameObject("Lost");
        t.Runtime.PauseApplication(lost);
        t.Runtime.Destroy(lost);
        // Destruction is carried out at the end of a frame, so the hold of the destroyed stage can
        // only be checked after stepping.
        t.Step(2);
        Assert.False(t.Runtime.IsPaused);
        // One pair for each pause as a whole: the host's hold on top of the stage's adds no second
        // true, and the stage letting go first adds no false.
        Assert.Equal([true, false, true, false], game.Pauses);
    }

    [Fact]
    public void Pointer_ReachesOnlyTheStagesCanvases_WhilePaused()
    {
        using var t = new TestRuntime();
        var clicks = new List<string>();
        var behind = UiKit.Canvas(t, sortingOrder: 50, name: "Behind");
        UiKit.Button(behind, "Game", new Vector2(0, 300), new Vector2(200, 200)).OnClick.AddListener(() => clicks.Add("Game"));
        var front = UiKit.Canvas(t, sortingOrder: 1, name: "Stage");
        UiKit.Button(front, "Close", new Vector2(0, -300), new Vector2(200, 200)).OnClick.AddListener(() => clicks.Add("Close"));
        t.Step();
        t.Runtime.PauseApplication(front.GameObject);

        var game = new Vector2(270, 480 + 300);
        var close = new Vector2(270, 480 - 300);
        UiKit.Click(t, game);
        UiKit.Click(t, close);
        t.Runtime.ResumeApplication(front.GameObject);
        UiKit.Click(t, game);

        // The first click on Game is lost although its canvas sorts higher; had it arrived, the
        // list would start with Game.
        Assert.Equal(["Close", "Game"], clicks);
    }
}
