/*
 * Checks how an Animator delivers a clip's timed events to methods, found by name, on the
 * components of its object. Each test builds a clip, hands it to the Play helper, moves game time
 * on by frames or seconds, then reads what the receivers recorded in their Calls lists. xUnit
 * makes a new instance of the class for each test, so the runtime, the "unit" object and its
 * Listener are never shared between tests.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Animation;

public sealed class AnimationEventTests : IDisposable
{
    /// <summary>
    /// Must stay the first field: initialisers run in textual order, and the GameObject below is
    /// created without being handed a runtime.
    /// </summary>
    private readonly TestRuntime _t = new();
    private readonly GameObject _root = new("unit");
    private readonly Listener _listener;

    public AnimationEventTests()
    {
        // The clips animate a child by the name "Arm", so it has to exist under the root.
        new GameObject("Arm", _root.Transform);
        _listener = _root.AddComponent<Listener>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>Records the events it receives with the game time they arrived at.</summary>
    public sealed class Listener : Component
    {
        public List<(double Time, string What)> Calls { get; } = [];

        public void Step() => Calls.Add((Runtime.Clock.Time, "step"));

        public void Hit(int power) => Calls.Add((Runtime.Clock.Time, $"hit {power}"));

        public void Say(AnimationEvent e) => Calls.Add((Runtime.Clock.Time, $"say {e.Parameter}"));

        /// <summary>
        /// Private on purpose: the tests expect an event to reach a non-public method too.
        /// </summary>
        private void Land() => Calls.Add((Runtime.Clock.Time, "land"));
    }

    /// <summary>
    /// Wraps the clip in a one-state controller. The state is called "walk" whatever the clip's own
    /// name is, so a replay has to ask for "walk".
    /// </summary>
    private Animator Play(AnimationClip clip)
    {
        var c = new AnimatorController("unit");
        c.AddLayer("Base").AddState("walk", clip);
        var animator = _root.AddComponent<Animator>();
        animator.Controller = c;
        return animator;
    }

    [Fact]
    public void Events_ArriveInTheFrameThatPassesTheirTime_OncePerLoop()
    {
        var clip = new AnimationClip("walk", 1f, loop: true)
            .AddPosition("Arm", (0f, Vector3.Zero))
            .AddEvent(0.25f, "Step")
            .AddEvent(0.75f, "Hit", 3)
            .AddEvent(0.75f, "Land");
        Play(clip);

        // At 60 frames a second, 14 frames reach about 0.233 s, short of the event at 0.25 s; two
        // more reach about 0.267 s, just past it.
        _t.Step(14);
        Assert.Empty(_listener.Calls);
        _t.Step(2);
        Assert.Equal("step", Assert.Single(_listener.Calls).What);

        // Ends near 1.77 s, so the second loop has also passed its events, at 1.25 s and 1.75 s.
        // The two events at 0.75 s arrive in the order they were added.
        _t.Advance(1.5);
        Assert.Equal(["step", "hit 3", "land", "step", "hit 3", "land"], _listener.Calls.Select(c => c.What));
        // Each arrived in the first frame at or past its time: the second step at 1.25 s.
        Assert.InRange(_listener.Calls[3].Time, 1.25, 1.25 + 1.0 / 60 + 1e-6);
    }

    [Fact]
    public void EventAtTheStart_FiresOnTheFirstUpdate_AndWithTheArgumentAsked()
    {
        var clip = new AnimationClip("appear", 0.5f)
            .AddPosition("Arm", (0f, Vector3.Zero))
            .AddEvent(0f, "Say", "hello");
        var animator = Play(clip);
        _t.Step(1);
        Assert.Equal("say hello", Assert.Single(_listener.Calls).What);

        // A clip that does not loop passes its events once; playing it again from the start repeats them.
        _t.Step(60);
        Assert.Single(_listener.Calls);
        // Uses the state's name, not the clip's name "appear"; the last argument restarts it at
        // time 0.
        animator.Play("walk", 0, 0f);
        _t.Step(1);
        Assert.Equal(2, _listener.Calls.Count);
    }

    [Fact]
    public void Events_OfAFrozenOrDisabledAnimator_DoNotFire()
    {
        var clip = new AnimationClip("walk", 1f, loop: true).AddPosition("Arm", (0f, Vector3.Zero)).AddEvent(0.5f, "Step");
        var animator = Play(clip);
        animator.Speed = 0f;
        // 90 frames are 1.5 s, enough to pass the event at 0.5 s if the clip were running. Speed
        // is restored only together with disabling, so the second wait tests Enabled alone.
        _t.Step(90);
        animator.Speed = 1f;
        animator.Enabled = false;
        _t.Step(90);
        Assert.Empty(_listener.Calls);
    }

    [Fact]
    public void EventWithoutAReceiver_IsReportedOnce()
    {
        var clip = new AnimationClip("walk", 0.2f, loop: true).AddPosition("Arm", (0f, Vector3.Zero)).AddEvent(0.1f, "Explode");
        _t.Log.ExpectError("'Explode'");
        Play(clip);
        // One second runs the 0.2 s clip about five times, so the event comes due repeatedly while
        // a single error is expected.
        _t.Step(60);
        Assert.Single(_t.Log.Errors, e => e.Contains("'Explode' of clip 'walk' on 'unit' has no receiver"));
    }

    [Fact]
    public void ThrowingReceiver_IsLogged_AndTheFrameGoesOn()
    {
        // Boom is added before Step at the same time, so Step arriving shows that an exception
        // does not drop the events after it.
        var clip = new AnimationClip("walk", 1f).AddPosition("Arm", (0f, Vector3.Zero)).AddEvent(0.1f, "Boom").AddEvent(0.1f, "Step");
        _root.AddComponent<Thrower>();
        _t.Log.ExpectError("Boom");
        Play(clip);
        _t.Step(10);
        Assert.Equal("step", Assert.Single(_listener.Calls).What);
    }

    [Fact]
    public void Event_StillReachesItsMethod_AfterTheReceiverIsReplaced()
    {
        var clip = new AnimationClip("walk", 0.5f, loop: true)
            .AddPosition("Arm", (0f, Vector3.Zero))
            .AddEvent(0.25f, "Hit", 2)
            .AddEvent(0.25f, "Land");
        Play(clip);
        _t.Advance(0.5);
        Assert.Equal(["hit 2", "land"], _listener.Calls.Select(c => c.What));

        // A new receiver of the same type on the object, and one of a subclass that overrides nothing.
        _t.Runtime.DestroyImmediate(_listener);
        var replacement = _root.AddComponent<Listener>();
        _t.Advance(0.5);
        Assert.Equal(["hit 2", "land"], replacement.Calls.Select(c => c.What));
        // The destroyed listener's list is still readable, and its unchanged count shows that the
        // later loop went only to the replacement.
        Assert.Equal(2, _listener.Calls.Count);

        _t.Runtime.DestroyImmediate(replacement);
        var derived = _root.AddComponent<LoudListener>();
        _t.Advance(0.5);
        Assert.Equal(["HIT 2", "land"], derived.Calls.Select(c => c.What));
    }

    /// <summary>Overrides one receiver and inherits the private one of its base.</summary>
    public class BaseListener : Component
    {
        public List<(double Time, string What)> Calls { get; } = [];

        public virtual void Hit(int power) => Calls.Add((Runtime.Clock.Time, $"hit {power}"));

        private void Land() => Calls.Add((Runtime.Clock.Time, "land"));
    }

    /// <summary>
    /// Land is private in the base class, and reflection on a derived type does not return such
    /// methods, so finding it here takes a search through the base types.
    /// </summary>
    public sealed class LoudListener : BaseListener
    {
        public override void Hit(int power) => Calls.Add((Runtime.Clock.Time, $"HIT {power}"));
    }

    public sealed class Thrower : Component
    {
        public void Boom() => throw new InvalidOperationException("Boom went wrong");
    }
}
