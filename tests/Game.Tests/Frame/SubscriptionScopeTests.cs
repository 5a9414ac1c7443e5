/*
 * Checks that event subscriptions end when their owner does, be it a single handle, a scope, a
 * component or a battle. The usual pattern is to listen on the event manager of a fresh
 * TestRuntime, write what is heard into a call list, release the owner, publish again and compare
 * the list. The number in the event tells which publish was heard. Where EventCounts is expected
 * to be 0, the registration itself must be gone, not just silent.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class SubscriptionScopeTests : IDisposable
{
    private readonly TestRuntime _runtime = new();
    private readonly EventManager _bus;
    private readonly List<string> _calls = [];

    public SubscriptionScopeTests() => _bus = EventManager.Instance!;

    public void Dispose() => _runtime.Dispose();

    private sealed class Listener : Component
    {
        public List<string> Calls = [];

        public void Hear(EnergyChangeEvent e) => Calls.Add("energy:" + e.Val);
    }

    [Fact]
    public void Handle_RemovesItsOwnRegistration_NotAnotherOfTheSameHandler()
    {
        // One delegate is registered twice, so only the handles can tell the two registrations
        // apart.
        Action<EnergyChangeEvent> handler = e => _calls.Add("h:" + e.Val);
        var first = _bus.Subscribe(handler);
        var second = _bus.Subscribe(handler);

        first.Dispose();
        // The second Dispose must do nothing. If it removed by handler, it would take away the
        // second registration and the list would stay empty.
        first.Dispose();
        _bus.Publish(new EnergyChangeEvent(1));

        Assert.Equal(["h:1"], _calls);
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        second.Dispose();
        Assert.Equal(0, _bus.EventCounts);
    }

    [Fact]
    public void Scope_ReleasesEverything_AndAnAdditionAfterReleaseAtOnce()
    {
        var scope = new SubscriptionScope(_bus);
        scope.Subscribe<EnergyChangeEvent>(e => _calls.Add("a:" + e.Val));
        scope.Add(() => _calls.Add("released"));
        _bus.Publish(new EnergyChangeEvent(1));

        scope.Dispose();
        // The scope is already released, so this registration must end at once; otherwise "late:2"
        // would appear in the list.
        scope.Subscribe<EnergyChangeEvent>(e => _calls.Add("late:" + e.Val));
        _bus.Publish(new EnergyChangeEvent(2));

        Assert.Equal(["a:1", "released"], _calls);
        Assert.Equal(0, _bus.EventCounts);
    }

    [Fact]
    public void Scope_ClearReleasesWhatItHolds_AndKeepsListeningToWhatComesAfter()
    {
        var scope = new SubscriptionScope(_bus);
        scope.Subscribe<EnergyChangeEvent>(e => _calls.Add("first:" + e.Val));
        scope.Add(() => _calls.Add("released"));

        // Clear runs the release actions as Dispose does, but leaves the scope open, so the next
        // Subscribe stays active until Dispose.
        scope.Clear();
        scope.Subscribe<EnergyChangeEvent>(e => _calls.Add("second:" + e.Val));
        _bus.Publish(new EnergyChangeEvent(1));
        scope.Dispose();
        _bus.Publish(new EnergyChangeEvent(2));

        Assert.Equal(["released", "second:1"], _calls);
        Assert.Equal(0, _bus.EventCounts);
    }

    private sealed class Source
    {
        public event Action<int>? Changed;

        public void Raise(int value) => Changed?.Invoke(value);
    }

    private sealed class Hooked
    {
        public readonly List<int> Heard = [];
        public readonly Action<int> OnChanged;

        /// <summary>
        /// The delegate is made once and kept, so adding and removing it on each round allocates no
        /// new one.
        /// </summary>
        public Hooked() => OnChanged = Heard.Add;
    }

    [Fact]
    public void Scope_EventRemovalWithState_RunsInTurnWithTheOthers_AndListeningOverAllocatesNothing()
    {
        var scope = new SubscriptionScope(_bus);
        var source = new Source();
        var hooked = new Hooked();
        void Listen()
        {
            source.Changed += hooked.OnChanged;
            // The source and the listener are passed as state to a static lambda, which captures
            // nothing and so needs no closure.
            scope.Add(source, hooked, static (s, h) => s.Changed -= h.OnChanged);
        }

        Listen();
        // Runs when the scope is cleared, after Raise(1) was heard, so the count it writes is 1.
        scope.Add(() => _calls.Add("released with " + hooked.Heard.Count));
        source.Raise(1);
        scope.Clear();
        source.Raise(2);
        Assert.Equal([1], hooked.Heard);
        Assert.Equal(["released with 1"], _calls);

        // Warm: the scope and the event's invocation list have had their room.
        Listen();
        scope.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            Listen();
            scope.Clear();
        }
        // Adding a delegate to an empty event stores that same delegate and removing it leaves
        // null, so any bytes counted here come from the scope.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        scope.Dispose();
        // On a released scope the action runs at once: it takes the 1 out of Heard, which leaves
        // the list empty.
        scope.Add(source, hooked, static (s, h) => _ = h.Heard.Remove(1));
        Assert.Empty(hooked.Heard);
    }

    [Fact]
    public void ComponentSubscription_EndsWithItsComponent()
    {
        var listener = new GameObject(_runtime.Runtime, "listener").AddComponent<Listener>();
        listener.Subscribe<EnergyChangeEvent>(listener.Hear);
        _bus.Publish(new EnergyChangeEvent(1));

        _runtime.Runtime.DestroyImmediate(listener.GameObject);
        _bus.Publish(new EnergyChangeEvent(2));

        Assert.Equal(["energy:1"], listener.Calls);
    }

    [Fact]
    public void BattleScope_EndReleasesSubscriptionsServicesAndRegistries_AndSeedsRepeat()
    {
        var context = GameContext.Of(_runtime.Runtime);
        var battle = context.BeginBattle(_runtime.Runtime, seed: 42);
        battle.Subscriptions.Subscribe<EnergyChangeEvent>(e => _calls.Add("battle:" + e.Val));
        var service = battle.GetOrAdd(() => new DisposableProbe(_calls));
        battle.Registry<string>().Add("unit");
        // The draws are taken while the battle runs, to be compared below with five draws from a
        // new scope with the same seed, 42.
        var draws = Enumerable.Range(0, 5).Select(_ => battle.Random.Range(0, 1000)).ToArray();

        // Ending the battle must drop the subscription before event 3, dispose the service once
        // and empty the registry, hence the single "disposed" in the list.
        context.EndBattle();
        _bus.Publish(new EnergyChangeEvent(3));

        Assert.Null(context.Battle);
        Assert.Equal(["disposed"], _calls);
        Assert.Equal(0, battle.Registry<string>().Count);
        var again = new BattleScope(42);
        Assert.Equal(draws, Enumerable.Range(0, 5).Select(_ => again.Random.Range(0, 1000)).ToArray());
        Assert.Null(battle.Get<DisposableProbe>());
        Assert.NotNull(service);
    }

    private sealed class DisposableProbe(List<string> calls) : IDisposable
    {
        public void Dispose() => calls.Add("disposed");
    }
}
