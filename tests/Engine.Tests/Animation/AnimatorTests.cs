/*
 * Checks how an Animator plays clips, takes transitions, mixes layers and resets, by stepping a
 * test runtime and reading poses back from bones. The constructor builds unit > Body > Arm with
 * the arm resting at y 5. A test then fills a controller, hands it to Play, advances with Frames
 * and compares the arm's y with a value worked out from clip time. A stepped frame is 1/60 s, so
 * 30 frames are half of a one-second clip. Parameters steer transitions at the next update, while
 * Play, Rebind and a controller change show before any frame runs.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Seconds of game time in one stepped frame at time scale 1. The frame counts below rest on
    /// it: 30 frames give 0.5 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime exists by the time the
    /// first GameObject is made. xUnit builds a new instance for each test case, which gives each
    /// its own runtime and rig.
    /// </summary>
    private readonly TestRuntime _t = new();
    private readonly GameObject _root;
    private readonly Transform _arm;

    public AnimatorTests()
    {
        _root = new GameObject("unit");
        var body = new GameObject("Body", _root.Transform);
        _arm = new GameObject("Arm", body.Transform).Transform;
        // No clip in these tests keys y at 5, so reading 5 back means the animator has returned
        // the bone to rest.
        _arm.LocalPosition = new Vector3(0f, 5f, 0f);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>Moves the arm's y from <paramref name="from"/> to <paramref name="to"/> over the clip.</summary>
    private static AnimationClip Raise(string name, float from, float to, float length = 1f, bool loop = false) =>
        new AnimationClip(name, length, loop).AddPosition("Arm", (0f, new Vector3(0f, from, 0f)), (length, new Vector3(0f, to, 0f)));

    /// <summary>
    /// Puts the animator on the root, while the clips name "Arm", two levels down: the bone is
    /// found below Body by its name. The controller should already have its states, since the first
    /// state added to a layer is the one that starts.
    /// </summary>
    private Animator Play(AnimatorController controller)
    {
        var animator = _root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    private void Frames(int n) => _t.Step(n);

    [Fact]
    public void DefaultState_PosesTheBoneFromItsClipOnGameTime()
    {
        var c = new AnimatorController("unit");
        c.AddLayer("Base").AddState("raise", Raise("raise", 0f, 2f));
        var animator = Play(c);

        // 0.5 s into a one-second clip from 0 to 2 gives y 1 and a normalised time of 0.5.
        Frames(30);
        Assert.Equal(1f, _arm.LocalPosition.Y, 3);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("raise"));
        Assert.Equal(0.5f, info.NormalizedTime, 3);

        // Paused game time holds the pose.
        _t.Runtime.Clock.TimeScale = 0f;
        Frames(30);
        Assert.Equal(1f, _arm.LocalPosition.Y, 3);

        // A clip that does not loop holds its last pose; its normalised time runs on.
        _t.Runtime.Clock.TimeScale = 1f;
        Frames(60);
        Assert.Equal(2f, _arm.LocalPosition.Y, 3);
        // The 30 paused frames count for nothing: (30 + 60) / 60 = 1.5, while the pose stops at
        // the clip's last value of 2.
        Assert.Equal(1.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void AnimatorComingBackFromThePool_StartsOverInItsDefaultState_WithoutAllocating()
    {
        var c = new AnimatorController("unit");
        var layer = c.AddLayer("Base");
        layer.AddState("raise", Raise("raise", 0f, 2f));
        layer.AddState("lower", Raise("lower", 2f, 0f));
        var animator = Play(c);
        Frames(10);
        // Leaves the default state first; otherwise finding "raise" after the return would not
        // show that anything was reset.
        animator.Play("lower", 0, 0.5f);
        Frames(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("lower"));

        // The first return may size what it keeps; later ones, each bound again and posed for a frame as
        // a unit back on the field is, take nothing new.
        _root.SetActive(false);
        _root.SetActive(true);
        animator.Rebind();
        Frames(1);
        // The counter covers the current thread alone, so it measures the loop because the test
        // steps the runtime itself. It is read after one full warm-up round, and the twenty rounds
        // that follow must add exactly 0 bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            _root.SetActive(false);
            _root.SetActive(true);
            animator.Rebind();
            Frames(1);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // This return has no Rebind and no frame after it, so going inactive and active must by
        // itself give the default state at time 0. The 30 frames further down then reach y 1, as
        // on a first run.
        _root.SetActive(false);
        _root.SetActive(true);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("raise"));
        Assert.Equal(0f, info.NormalizedTime, 3);
        Frames(30);
        Assert.Equal(1f, _arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void LoopingClip_StartsOverAndCountsLoops()
    {
        var c = new AnimatorController("unit");
        c.AddLayer("Base").AddState("wave", Raise("wave", 0f, 2f, loop: true), speed: 2f);
        var animator = Play(c);

        Frames(39);
        // 0.65 s at speed 2 is 1.3 clip seconds: the second loop, 0.3 in.
        Assert.Equal(0.6f, _arm.LocalPosition.Y, 3);
        // The normalised time keeps its whole loops, 1.3 rather than 0.3, while Length is the
        // one-second clip divided by speed 2, or 0.5 s.
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(1.3f, info.NormalizedTime, 3);
        Assert.Equal(0.5f, info.Length, 3);
    }

    [Fact]
    public void UnscaledAnimator_PlaysWhileTheGameIsPaused()
    {
        var c = new AnimatorController("window");
        c.AddLayer("Base").AddState("open", Raise("open", 0f, 1f));
        var animator = Play(c);
        // With the time scale at 0, scaled time would leave the clip at its start, y 0. Real
        // frames still pass, so 30 of them must give y 0.5.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        _t.Runtime.Clock.TimeScale = 0f;

        Frames(30);
        Assert.Equal(0.5f, _arm.LocalPosition.Y, 3);
    }

    /// <summary>
    /// The values set in the switch below belong to these thresholds: 0.4 and 0.6 lie either side
    /// of 0.5, and 2 and 3 test equality with 3. Change a row and its branch together.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 3f)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f)]
    public void Transition_TakenOnTheUpdateAfterItsConditionHolds(AnimatorParameterType type, AnimatorConditionMode mode, float threshold)
    {
        var c = new AnimatorController("unit").AddParameter("P", type);
        var layer = c.AddLayer("Base");
        // Both clips are flat, idle at 0 and walk at 3, so the arm's height tells which state is
        // posing it, whatever the time in the clip.
        var idle = layer.AddState("idle", Raise("idle", 0f, 0f, loop: true));
        var walk = layer.AddState("walk", Raise("walk", 3f, 3f, loop: true));
        // A duration of 0 makes the switch complete in one update, so the current state reads
        // "walk" at once and not after a blend.
        idle.AddTransition(walk).When("P", mode, threshold).Over(0f);
        var animator = Play(c);

        Frames(5);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        switch (type)
        {
            case AnimatorParameterType.Float:
                // 0.4 is not greater than 0.5, so two more frames must leave the state alone
                // before 0.6 sets it off.
                animator.SetFloat("P", 0.4f);
                Frames(2);
                Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
                animator.SetFloat("P", 0.6f);
                break;
            case AnimatorParameterType.Int:
                animator.SetInteger("P", 2);
                Frames(2);
                Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
                animator.SetInteger("P", 3);
                break;
            // No failing value is tried here, because the five frames above already ran with the
            // Bool unset and stayed in idle.
            default:
                animator.SetBool("P", true);
                break;
        }
        // One frame is enough for the state to change. The pose is read a frame later, so this
        // test does not depend on whether the switching frame already shows walk.
        Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("walk"));
        Frames(1);
        Assert.Equal(3f, _arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void Trigger_IsUsedUpByTheTransitionThatTestedIt()
    {
        var c = new AnimatorController("unit").AddParameter("Hit", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("idle", Raise("idle", 0f, 0f, loop: true));
        var hurt = layer.AddState("hurt", Raise("hurt", 1f, 1f, length: 0.5f));
        idle.AddTransition(hurt).When("Hit", AnimatorConditionMode.If).Over(0f);
        // With no condition, hurt is left on time alone: its clip lasts 0.5 s, so the exit share
        // of 1 falls after 30 frames, and the 32 stepped below leave two to spare.
        hurt.AddTransition(idle).ExitAt(1f).Over(0f);
        var animator = Play(c);

        animator.SetTrigger("Hit");
        Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("hurt"));
        // GetBool reads triggers too. False here, with no reset called, shows that taking the
        // transition cleared it.
        Assert.False(animator.GetBool("Hit"));

        // Back to idle at the end of the hurt state, and it stays there: the trigger is spent.
        Frames(32);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        // An unspent trigger would send idle back to hurt on the next update, so ten quiet frames
        // are ample proof.
        Frames(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));

        // A trigger reset before any update is never seen.
        animator.SetTrigger("Hit");
        animator.ResetTrigger("Hit");
        Frames(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void ExitTime_OnALoopingState_IsMetInEveryLoopAtThatShare()
    {
        var c = new AnimatorController("unit").AddParameter("Go", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        var run = layer.AddState("run", Raise("run", 0f, 1f, loop: true));
        var stop = layer.AddState("stop", null);
        // Condition and exit share must both be met. Go is raised between two exit points, which
        // tells waiting for the next loop apart from leaving at once.
        run.AddTransition(stop).When("Go", AnimatorConditionMode.If).ExitAt(0.5f).Over(0f);
        var animator = Play(c);

        // Condition on at 0.6 s: the exit share of this loop has passed, so the next one (1.5 s) is taken.
        Frames(36);
        animator.SetBool("Go", true);
        // 36 + 51 = 87 frames is 1.45 s, just short of the exit at 1.5 s; the six frames after the
        // check bring it to 1.55 s, just past.
        Frames(51);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("run"));
        Frames(6);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("stop"));
        // The empty state animates nothing, so the arm goes back to rest.
        Frames(1);
        Assert.Equal(5f, _arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void TransitionWithDuration_BlendsThePoses()
    {
        var c = new AnimatorController("unit").AddParameter("Go", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var low = layer.AddState("low", Raise("low", 0f, 0f, loop: true));
        var high = layer.AddState("high", Raise("high", 4f, 4f, loop: true));
        // The blend lasts 0.5 s, or 30 frames, between flat poses at 0 and 4, so y / 4 is the
        // share of the blend that is done.
        low.AddTransition(high).When("Go", AnimatorConditionMode.If).Over(0.5f);
        var animator = Play(c);

        animator.SetTrigger("Go");
        Frames(1);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0)!.Value.IsName("high"));
        // The frame that starts the transition adds nothing to the blend: 15 of 30 frames give 0.5
        // x 4 = 2. Counting that frame too would give 16 / 30 x 4, about 2.13, and fail.
        Frames(15);
        Assert.Equal(2f, _arm.LocalPosition.Y, 2);
        Frames(15);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("high"));
        Assert.Equal(4f, _arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void Play_FromANormalisedTime_AndAgainWithoutTime_DoesNotRestart()
    {
        var c = new AnimatorController("unit");
        var layer = c.AddLayer("Base");
        layer.AddState("idle", null);
        layer.AddState("raise", Raise("raise", 0f, 2f));
        var animator = Play(c);
        Frames(1);

        // Starts halfway, and the state reads "raise" before any frame runs. Six frames add 0.1,
        // so the pose is at 0.6 of the clip, y 1.2.
        animator.Play("raise", 0, 0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("raise"));
        Frames(6);
        Assert.Equal(1.2f, _arm.LocalPosition.Y, 3);
        // Naming the state that is already playing, with no time given, lets it run on: one frame
        // takes y from 1.2 to about 1.233.
        animator.Play("raise");
        Frames(1);
        Assert.Equal(1.2f + 2f * Frame, _arm.LocalPosition.Y, 3);
        // An explicit time of 0 does restart the same state, so one frame later y is just 2 / 60,
        // about 0.033.
        animator.Play("raise", 0, 0f);
        Frames(1);
        Assert.Equal(2f * Frame, _arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void Rebind_PutsBonesParametersAndStatesBack()
    {
        var c = new AnimatorController("unit").AddParameter("Speed", AnimatorParameterType.Float, 1f);
        var layer = c.AddLayer("Base");
        layer.AddState("idle", null);
        layer.AddState("raise", Raise("raise", 0f, 2f));
        var animator = Play(c);
        animator.Play("raise");
        animator.SetFloat("Speed", 7f);
        Frames(10);
        // Makes sure the arm has left its rest height, or the check after Rebind would pass
        // without proving anything.
        Assert.NotEqual(5f, _arm.LocalPosition.Y);

        // No frame runs before the checks, so Rebind itself must put back the bone, the declared
        // default of 1 in place of 7, and the first state at time 0.
        animator.Rebind();
        Assert.Equal(5f, _arm.LocalPosition.Y);
        Assert.Equal(1f, animator.GetFloat("Speed"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void DisabledAnimator_LeavesTheBones_AndStartsOverWhenEnabled()
    {
        var c = new AnimatorController("unit");
        c.AddLayer("Base").AddState("raise", Raise("raise", 0f, 2f));
        var animator = Play(c);
        Frames(30);
        // The arm stays at y 1, where the first 30 frames left it; disabling neither moves it on
        // nor returns it to rest.
        animator.Enabled = false;
        Frames(30);
        Assert.Equal(1f, _arm.LocalPosition.Y, 3);

        // Enabling goes back to time 0 before any frame. The 15 frames after it give y 0.5;
        // carrying on from the old place would give 0.75 x 2 = 1.5.
        animator.Enabled = true;
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Frames(15);
        Assert.Equal(0.5f, _arm.LocalPosition.Y, 3);

        // Reactivating a pooled object restarts it the same way.
        _root.SetActive(false);
        _root.SetActive(true);
        // Three frames from a fresh start: 3 / 60 x 2 = 0.1.
        Frames(3);
        Assert.Equal(0.1f, _arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void UpperLayer_OverridesByItsWeight_AndStateSpeedsMultiply()
    {
        var c = new AnimatorController("unit").AddParameter("Rate", AnimatorParameterType.Float, 0.5f);
        var baseLayer = c.AddLayer("Base");
        var hold = baseLayer.AddState("hold", Raise("hold", 2f, 2f, loop: true));
        c.AddLayer("Aim", weight: 0.5f).AddState("aim", Raise("aim", 6f, 6f, loop: true));
        hold.SpeedParameter = "Rate";
        var animator = Play(c);
        animator.Speed = 2f;

        Frames(1);
        // The upper layer pulls the base result towards its own by its weight: 2 + (6 - 2) x 0.5 =
        // 4. At weight 0 the base value of 2 is left as it is.
        Assert.Equal(4f, _arm.LocalPosition.Y, 3);
        animator.SetLayerWeight(1, 0f);
        Frames(1);
        Assert.Equal(2f, _arm.LocalPosition.Y, 3);
        // State speed 1 x "Rate" 0.5; the animator's speed is not part of the state's length.
        Assert.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).Length, 3);
        // Two frames, times the animator's speed 2, times "Rate" 0.5, over a one-second clip:
        // about 0.033. The first 2 is the frame count and the second the speed.
        Assert.Equal(2f * Frame * 2f * 0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Controller_SwappedForAnotherSet_PlaysItsDefaultAndRestsTheOldBones()
    {
        var pistol = new AnimatorController("pistol");
        pistol.AddLayer("Base").AddState("idle", Raise("pistol idle", 1f, 1f, loop: true));
        var other = new GameObject("Other", _root.Transform).Transform;
        var shotgun = new AnimatorController("shotgun");
        // This set moves Other and has no curve for the arm. Both states are called "idle", so the
        // name alone cannot show the swap; the arm's return and the new scale do.
        shotgun.AddLayer("Base").AddState("idle", new AnimationClip("shotgun idle", 1f, true).AddScale("Other", (0f, new Vector3(2f, 2f, 2f))));
        var animator = Play(pistol);
        Frames(2);
        Assert.Equal(1f, _arm.LocalPosition.Y, 3);

        animator.Controller = shotgun;
        // Read before any frame: assigning the controller must itself return the arm to 5, since
        // nothing in the new set will write it.
        Assert.Equal(5f, _arm.LocalPosition.Y, 3);
        Frames(1);
        Assert.Equal(2f, other.LocalScale.X, 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void BonesThePlayingClipLeavesAlone_AreNotWrittenAgain_AndCurvesAddedLaterStillPlay()
    {
        var other = new GameObject("Other", _root.Transform).Transform;
        // Rotation keys are Euler angles in degrees, here a quarter turn about z over one second.
        var reach = new AnimationClip("reach", 1f, true).AddRotation("Other", (0f, Vector3.Zero), (1f, new Vector3(0f, 0f, 90f)));
        var c = new AnimatorController("unit");
        var layer = c.AddLayer("Base");
        layer.AddState("raise", Raise("raise", 0f, 2f, loop: true));
        layer.AddState("reach", reach);
        var animator = Play(c);
        Frames(2);

        // The arm moves every frame; the other bone rests and keeps its version.
        var (arm, rest) = (_arm.Version, other.Version);
        Frames(3);
        Assert.NotEqual(arm, _arm.Version);
        Assert.Equal(rest, other.Version);
        // Two frames and then three make five, so y is 5 / 60 x 2, about 0.167.
        Assert.Equal(5f / 60f * 2f, _arm.LocalPosition.Y, 3);

        animator.Play("reach");
        // Half of the turn gives 45 degrees. The reach clip has no curve for the arm, so the arm
        // is back at its rest height.
        Frames(30);
        Assert.Equal(5f, _arm.LocalPosition.Y, 3);
        Assert.Equal(45f, other.LocalEulerAngles.Z, 1);
        // Taken after the arm has settled, so the write that brought it back to rest is not
        // counted against the frames that follow.
        arm = _arm.Version;
        Frames(3);
        Assert.Equal(arm, _arm.Version);

        // A curve given to the playing clip after binding moves its bone from then on.
        reach.AddScale("Other", (0f, new Vector3(3f, 3f, 3f)));
        Frames(1);
        Assert.Equal(3f, other.LocalScale.X, 3);
    }

    [Fact]
    public void HeldLastFrame_LeavesTheBoneAlone_YetPutsItBackAfterAHandMove_AndTakesUpAReplacedCurve()
    {
        // A quarter of a second is 15 frames, so after 30 the clip is well past its end and the
        // pose is held.
        var raise = Raise("raise", 0f, 2f, length: 0.25f);
        var c = new AnimatorController("unit");
        c.AddLayer("Base").AddState("raise", raise);
        Play(c);
        Frames(30);
        Assert.Equal(2f, _arm.LocalPosition.Y, 3);
        var held = _arm.Version;
        Frames(3);
        // An unchanged Version shows that holding the pose writes nothing to the bone.
        Assert.Equal(held, _arm.Version);

        // Moved by hand (or by a late hook) while the pose is held: the next update poses it again.
        _arm.LocalPosition = new Vector3(7f, 7f, 7f);
        Frames(1);
        // The hand move changed x, y and z, and the last key must come back in each, so the whole
        // vector is compared.
        Assert.Equal(new Vector3(0f, 2f, 0f), _arm.LocalPosition);

        // The same curve given new keys (as many curves as before) is sampled again.
        raise.AddPosition("Arm", (0f, new Vector3(0f, 3f, 0f)));
        Frames(1);
        Assert.Equal(3f, _arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void FrozenTransition_HoldsItsBlend_AndMovesOnWithTheWeightOfAnUpperLayer()
    {
        var c = new AnimatorController("unit").AddParameter("Go", AnimatorParameterType.Bool);
        var baseLayer = c.AddLayer("Base");
        var low = baseLayer.AddState("low", Raise("low", 0f, 0f));
        var high = baseLayer.AddState("high", Raise("high", 4f, 4f));
        low.AddTransition(high).When("Go", AnimatorConditionMode.If).Over(1f);
        var top = c.AddLayer("Top", 0f);
        top.AddState("up", Raise("up", 8f, 8f));
        var animator = Play(c);
        animator.SetBool("Go", true);
        // One frame starts the transition and 30 of its 60 follow, so y is near 2. The range is
        // wide because the later checks compare with the measured y.
        Frames(31);
        Assert.True(animator.IsInTransition(0));
        var y = _arm.LocalPosition.Y;
        Assert.InRange(y, 1.5f, 2.5f);

        // Speed 0 stops the blend as well as the clips, so y must stay exactly the same and the
        // transition must stay open.
        animator.Speed = 0f;
        Frames(5);
        Assert.Equal(y, _arm.LocalPosition.Y);
        Assert.True(animator.IsInTransition(0));
        animator.SetLayerWeight(1, 0.5f);
        Frames(1);
        // Half weight on a layer at 8 gives the midpoint, about 5 for y near 2. An animator that
        // skipped posing because no time had passed would miss this change of weight.
        Assert.Equal((y + 8f) / 2f, _arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void ParameterTheControllerGainsLater_StartsUnset_AndDrivesTransitionsOnceSet()
    {
        var c = new AnimatorController("unit").AddParameter("Speed", AnimatorParameterType.Float, 2f);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("idle", Raise("idle", 0f, 0f));
        var run = layer.AddState("run", Raise("run", 3f, 3f));
        var animator = Play(c);
        Frames(1);

        // Parameter and transition are both added after the animator has been running, so it has
        // to notice them without a Rebind.
        c.AddParameter("Alarm", AnimatorParameterType.Trigger);
        idle.AddTransition(run).When("Alarm", AnimatorConditionMode.If).Over(0f);
        Assert.False(animator.IsParameterSet("Alarm"));
        Assert.False(animator.GetBool("Alarm"));
        // A parameter declared before the start counts as set and holds its default of 2, unlike
        // the late one, which is unset until a setter names it.
        Assert.True(animator.IsParameterSet("Speed"));
        Assert.Equal(2f, animator.GetFloat("Speed"));
        Frames(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));

        // Names built at run time find the same parameters as the literals.
        animator.SetTrigger(string.Concat("Al", "arm"));
        // Concat builds a new string at run time, so the lookup has to compare the text and not
        // the reference.
        Assert.True(animator.IsParameterSet("Alarm"));
        Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("run"));
        Assert.False(animator.GetBool("Alarm"));
        Assert.Equal(3f, _arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void MistakesAreReported_AndChangeNothing()
    {
        var c = new AnimatorController("unit").AddParameter("Speed", AnimatorParameterType.Float);
        c.AddLayer("Base").AddState("idle", new AnimationClip("idle", 1f).AddPosition("NoSuchBone", (0f, Vector3.One)));
        // The expected errors are registered before the calls that cause them. The missing bone
        // comes from binding the controller, the other three from the calls further down.
        _t.Log.ExpectError("bone 'NoSuchBone'");
        _t.Log.ExpectError("state 'jump' not found");
        _t.Log.ExpectError("parameter 'Jumps' does not exist");
        _t.Log.ExpectError("parameter 'Speed' is a Float, not a Bool");
        var animator = Play(c);
        Frames(1);

        animator.Play("jump");
        animator.SetInteger("Jumps", 1);
        // A setter of the wrong type must not convert or store anything, so Speed still reads 0
        // below.
        animator.SetBool("Speed", true);
        Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.Equal(0f, animator.GetFloat("Speed"));
        // Four mistakes give four errors, so the missing bone is reported once although two frames
        // ran.
        Assert.Equal(4, _t.Log.Errors.Count());
    }
}
