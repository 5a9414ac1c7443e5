/*
 * Defines how long a Singleton manager lives within one runtime: created on first access or found
 * in a scene, kept across scene loads, closed by quitting and never shared with another runtime.
 * ProbeManager counts its own callbacks, so the tests can tell a reused manager from a rebuilt
 * one. Instance may create a manager, while IsExist only looks, so a check with IsExist has to
 * come before the first use of Instance.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class SingletonTests
{
    private sealed class ProbeManager : Singleton<ProbeManager>
    {
        public int Awakened;
        public int Updates;
        public int Value;
        /// <summary>
        /// Stays false if the quit hook does not run or if Instance no longer gives this manager
        /// during it.
        /// </summary>
        public bool SawSelfWhileQuitting;

        protected override void OnAwaken() => Awakened++;

        protected override void Update() => Updates++;

        protected override void OnQuit() => SawSelfWhileQuitting = ReferenceEquals(Instance, this);
    }

    /// <summary>
    /// A second manager type, used to show that quitting closes access by type and not for the
    /// whole runtime.
    /// </summary>
    private sealed class OtherManager : Singleton<OtherManager>
    {
    }

    /// <summary>Asks for the manager while it is being destroyed, as teardown code does.</summary>
    private sealed class TeardownProbe : Component
    {
        public List<ProbeManager?> Seen = [];

        protected override void OnDestroy() => Seen.Add(ProbeManager.Instance);
    }

    /// <summary>
    /// Inactive objects are included, so a duplicate that was merely switched off would still be
    /// counted.
    /// </summary>
    private static int CountManagers<T>(GameRuntime runtime) where T : class => runtime.FindObjectsOfType<T>(includeInactive: true).Count;

    [Fact]
    public void Instance_CreatesOneKeptObjectNamedAfterTheType_WithOnAwakenRun()
    {
        using var t = new TestRuntime();
        t.Runtime.Scenes.Register("next", _ => { });

        var manager = ProbeManager.Instance!;
        Assert.Equal(1, manager.Awakened);
        Assert.Equal("ProbeManager", manager.GameObject.Name);
        Assert.Same(t.Runtime.Scenes.PersistentScene, manager.GameObject.Scene);

        manager.Touch();
        Assert.Same(manager, ProbeManager.Instance);
        // An ordinary scene load would take scene objects with it; the manager survives because it
        // lives in the persistent scene.
        t.Runtime.Scenes.LoadNow("next");
        t.Step();

        Assert.Same(manager, ProbeManager.Instance);
        Assert.True(EngineObject.IsAlive(manager));
        Assert.Equal(1, manager.Awakened);
        Assert.Equal(1, CountManagers<ProbeManager>(t.Runtime));
    }

    [Fact]
    public void Instance_FindsTheManagerPlacedInAScene_WithoutMakingAnother()
    {
        using var t = new TestRuntime();
        ProbeManager? placed = null;
        t.Runtime.Scenes.Register("level", _ => placed = new GameObject("Placed").AddComponent<ProbeManager>());
        t.Runtime.Scenes.LoadNow("level");

        Assert.True(ProbeManager.IsExist);
        Assert.Same(placed, ProbeManager.Instance);
        Assert.Equal(1, CountManagers<ProbeManager>(t.Runtime));
        // An automatically created manager is named after its type, so finding no such object
        // confirms that the placed one was used.
        Assert.Null(t.Runtime.Find("ProbeManager"));
    }

    [Fact]
    public void SecondInstance_RemovesItsObject_AndLeavesTheFirstUntouched()
    {
        using var t = new TestRuntime();
        var first = ProbeManager.Instance!;
        first.Value = 7;
        ProbeManager? copy = null;
        t.Runtime.Scenes.Register("level", _ =>
        {
            var holder = new GameObject("LevelCopy");
            copy = holder.AddComponent<ProbeManager>();
            // The scene goes on building the object; it must still accept components.
            holder.AddComponent<TeardownProbe>();
        });

        t.Runtime.Scenes.LoadNow("level");
        t.Step();

        Assert.NotNull(copy);
        Assert.True(copy.GameObject.IsDestroyed);
        // The duplicate is removed before its OnAwaken or Update runs, so it cannot repeat setup
        // work or touch shared state.
        Assert.Equal(0, copy.Awakened);
        Assert.Equal(0, copy.Updates);
        Assert.Same(first, ProbeManager.Instance);
        Assert.Equal(7, first.Value);
        // Exactly one step has run, and the first manager must have been updated in it as usual.
        Assert.Equal(1, first.Updates);
    }

    [Fact]
    public void ManagerOnAnInactiveObject_RemovesItselfWhenActivatedAfterAnotherRegistered()
    {
        using var t = new TestRuntime();
        var holder = new GameObject("Dormant");
        // Deactivated before the component is added, so the manager does not register itself and
        // Instance below builds another.
        holder.SetActive(false);
        var dormant = holder.AddComponent<ProbeManager>();

        var live = ProbeManager.Instance!;
        Assert.NotSame(dormant, live);
        // Activation is when the dormant manager meets the registered one; it must give way
        // together with its whole object.
        holder.SetActive(true);
        t.Step();

        Assert.True(holder.IsDestroyed);
        Assert.Same(live, ProbeManager.Instance);
    }

    [Fact]
    public void AfterQuit_InstanceYieldsNothing_WhileIsExistStillSeesTheManager()
    {
        using var t = new TestRuntime();
        var manager = ProbeManager.Instance!;

        t.Runtime.Quit();

        Assert.True(manager.SawSelfWhileQuitting);
        // After quitting, Instance gives null and does not build a replacement, though the old
        // manager still exists in the runtime.
        Assert.Null(ProbeManager.Instance);
        Assert.True(ProbeManager.IsExist);
        Assert.Equal(1, CountManagers<ProbeManager>(t.Runtime));
        // Only types whose quit hook ran are closed.
        Assert.NotNull(OtherManager.Instance);
    }

    [Fact]
    public void DestroyedManager_IsNotAlive_AndTheNextAccessBuildsAFreshOne()
    {
        using var t = new TestRuntime();
        var old = ProbeManager.Instance!;
        old.Value = 3;

        t.Runtime.DestroyImmediate(old.GameObject);

        Assert.False(ProbeManager.IsExist);
        var fresh = ProbeManager.Instance!;
        Assert.NotSame(old, fresh);
        Assert.Equal(1, fresh.Awakened);
        // The value 3 was held by the destroyed object, so 0 shows that nothing was carried over.
        Assert.Equal(0, fresh.Value);
    }

    [Fact]
    public void EachRuntime_HasItsOwnManagers()
    {
        ProbeManager first;
        using (var t = new TestRuntime())
        {
            first = ProbeManager.Instance!;
            first.Value = 5;
            // Quitting closes the type for this runtime only; the second runtime below must be
            // able to build its own manager.
            t.Runtime.Quit();
        }
        // With no runtime alive, access throws, unlike the null given after a quit.
        Assert.Throws<InvalidOperationException>(() => ProbeManager.Instance);

        using var second = new TestRuntime();
        Assert.False(ProbeManager.IsExist);
        var again = ProbeManager.Instance!;
        Assert.NotSame(first, again);
        Assert.Equal(0, again.Value);
    }

    [Fact]
    public void DestroyHooksDuringShutdown_GetNothing_AndBuildNoManager()
    {
        // Not in a using statement, because disposing the runtime is the very step under test.
        var t = new TestRuntime();
        ProbeManager.Instance!.Value = 1;
        // Kept after the manager, so it is torn down after the manager is already gone.
        var probe = new GameObject("Window").AddComponent<TeardownProbe>();
        t.Runtime.Scenes.KeepAcrossLoads(probe.GameObject);

        t.Dispose();

        // A single null entry means the hook ran once and that asking for the manager then did not
        // create one.
        Assert.Equal([null], probe.Seen);
    }
}
