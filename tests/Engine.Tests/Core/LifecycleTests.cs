/*
 * Pins down when the runtime calls a component's hooks: on creation, in each frame, on enabling,
 * resting and destruction, and after another component throws. Recorder appends the name of each
 * hook to Calls, and the tests step a TestRuntime and compare that list with the expected order.
 * Its OnUpdate callback lets a test act in the middle of the update pass, where the order in which
 * objects were created decides who sees the effect.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];
        /// <summary>
        /// Put before each recorded name: with "s." an update is recorded as "s.Update", so a
        /// comparison with plain names needs it left empty.
        /// </summary>
        public string Id { get; set; } = "";
        public Action<Recorder>? OnUpdate { get; set; }

        /// <summary>
        /// Opens the component's own IsResting to the tests, which set it from outside and from
        /// another component's update.
        /// </summary>
        public bool Rest
        {
            get => IsResting;
            set => IsResting = value;
        }

        private void Add(string what) => Calls.Add(Id + what);

        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void FixedUpdate() => Add("FixedUpdate");
        protected override void Update()
        {
            Add("Update");
            OnUpdate?.Invoke(this);
        }
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void Hooks_RunInFrameOrder_FromCreationToDestroy()
    {
        using var t = new TestRuntime();
        // With this fixed step, the expected lists hold one FixedUpdate for each Step.
        t.Runtime.Clock.FixedDeltaTime = 1f / 60f;
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        t.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        go.Destroy();
        // Destroy only marks the object. It still gets a whole frame of passes, and OnDisable and
        // OnDestroy follow after LateUpdate.
        Assert.Empty(r.Calls);
        t.Step();
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
        Assert.True(go.IsDestroyed);
        Assert.False(EngineObject.IsAlive(r));
    }

    [Fact]
    public void ObjectCreatedMidFrame_StartsBeforeItsFirstUpdate_OnTheNextFrame()
    {
        using var t = new TestRuntime();
        Recorder? spawned = null;
        var spawner = new GameObject("spawner").AddComponent<Recorder>();
        spawner.Id = "s.";
        spawner.OnUpdate = self =>
        {
            // The callback runs in both frames, so without this check the second would replace the
            // child with a new one that has not started.
            if (spawned is not null)
                return;
            spawned = new GameObject("child").AddComponent<Recorder>();
        };
        t.Step();
        Assert.NotNull(spawned);
        // Awake and OnEnable run within AddComponent. The child was made before this frame's
        // LateUpdate pass, yet gets neither that nor Start until the next frame.
        Assert.Equal(["Awake", "OnEnable"], spawned!.Calls);
        t.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], spawned.Calls);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_OthersStillSeeTheObject()
    {
        using var t = new TestRuntime();
        var victim = new GameObject("victim").AddComponent<Recorder>();
        var seenAliveAfterDestroy = false;
        var killer = new GameObject("killer").AddComponent<Recorder>();
        killer.OnUpdate = _ => t.Runtime.Destroy(victim.GameObject);
        // Created after the killer, so its update comes later in the same pass and looks at the
        // victim once Destroy has been called.
        var witness = new GameObject("witness").AddComponent<Recorder>();
        witness.OnUpdate = _ => seenAliveAfterDestroy |= EngineObject.IsAlive(victim.GameObject);
        t.Step();
        Assert.True(seenAliveAfterDestroy);
        Assert.True(victim.GameObject.IsDestroyed);
    }

    [Fact]
    public void DelayedDestroy_WaitsGameTime()
    {
        using var t = new TestRuntime();
        var go = new GameObject("x");
        t.Runtime.Destroy(go, 1f);
        // 0.9 s falls short of the 1 s delay; the next 0.2 s takes the total to 1.1 s.
        t.Advance(0.9);
        Assert.False(go.IsDestroyed);
        t.Advance(0.2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Deactivation_DisablesChildren_AndReactivationEnablesThemWithoutSecondAwake()
    {
        using var t = new TestRuntime();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform).AddComponent<Recorder>();
        var hidden = new GameObject("h", parent.Transform);
        // Inactive before the component is added, which holds back its Awake until the object is
        // first activated.
        hidden.SetActive(false);
        var hiddenRec = hidden.AddComponent<Recorder>();
        t.Step();
        child.Calls.Clear();

        parent.SetActive(false);
        // No step lies between the calls and the checks: SetActive runs the hooks of the children
        // before it returns.
        Assert.Equal(["OnDisable"], child.Calls);
        parent.SetActive(true);
        Assert.Equal(["OnDisable", "OnEnable"], child.Calls);
        // Activating the parent does not touch the child's own inactive flag, so this component
        // has still not been awakened.
        Assert.Empty(hiddenRec.Calls);

        hidden.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], hiddenRec.Calls);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ExceptionInOneComponent_IsLogged_AndTheOthersRun()
    {
        using var t = new TestRuntime();
        t.Log.ExpectError("boom");
        new GameObject("bad").AddComponent<Thrower>();
        var good = new GameObject("good").AddComponent<Recorder>();
        // The thrower was created first and throws in both frames; the count of two shows that
        // neither the rest of the pass nor the next frame is lost.
        t.Step(2);
        Assert.Equal(2, good.Calls.Count(c => c == "Update"));
        Assert.Contains(t.Log.Errors, e => e.Contains("Thrower.Update") && e.Contains("boom"));
    }

    [Fact]
    public void DisabledComponent_GetsNoUpdates_ButKeepsItsObjectActive()
    {
        using var t = new TestRuntime();
        var r = new GameObject("x").AddComponent<Recorder>();
        t.Step();
        r.Enabled = false;
        r.Calls.Clear();
        t.Step(3);
        Assert.DoesNotContain("Update", r.Calls);
        r.Enabled = true;
        t.Step();
        // Calls was cleared after the disable, so OnEnable in first place shows that the three
        // disabled frames recorded no hook at all.
        Assert.Equal("OnEnable", r.Calls[0]);
        Assert.Contains("Update", r.Calls);
    }

    [Fact]
    public void RestingComponent_SkipsThePasses_ThroughADisable_UntilWoken()
    {
        using var t = new TestRuntime();
        t.Runtime.Clock.FixedDeltaTime = 1f / 60f;
        var waker = new GameObject("waker").AddComponent<Recorder>();
        var r = new GameObject("x").AddComponent<Recorder>();
        r.Rest = true;
        t.Step();
        // Resting holds back the fixed, normal and late passes but not Start.
        Assert.Equal(["Awake", "OnEnable", "Start"], r.Calls);

        // Disabled and enabled again while resting, it still rests; its other hooks run.
        r.Enabled = false;
        r.Enabled = true;
        t.Step(2);
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable", "OnEnable"], r.Calls);

        // Woken from another component's update, it joins from the next pass on.
        r.Calls.Clear();
        waker.OnUpdate = _ => r.Rest = false;
        t.Step();
        // The waker was created first, so its update comes before the place of r in the same pass.
        // Even so r misses that pass, and LateUpdate is the first it joins.
        Assert.Equal(["LateUpdate"], r.Calls);
        waker.OnUpdate = null;
        t.Step();
        Assert.Equal(["LateUpdate", "FixedUpdate", "Update", "LateUpdate"], r.Calls);
    }

    [Fact]
    public void FindByTagAndType_SkipInactiveUnlessAsked()
    {
        using var t = new TestRuntime();
        var a = new GameObject("a") { Tag = "Enemy" };
        a.AddComponent<Recorder>();
        var b = new GameObject("b") { Tag = "Enemy" };
        b.SetActive(false);
        Assert.Same(a, t.Runtime.FindWithTag("Enemy"));
        Assert.Single(t.Runtime.FindAllWithTag("Enemy"));
        Assert.NotNull(t.Runtime.FindObjectOfType<Recorder>());
        // Added to the inactive object, so the default search still finds one recorder and only
        // includeInactive brings the count to two.
        b.AddComponent<Recorder>();
        Assert.Single(t.Runtime.FindObjectsOfType<Recorder>());
        Assert.Equal(2, t.Runtime.FindObjectsOfType<Recorder>(includeInactive: true).Count);
    }
}
