/*
 * Fixes the delivery rules of the event bus: order, repeated handlers, changes made during
 * delivery, nesting and failures. Most tests subscribe handlers that append to the shared _calls
 * list, publish events with distinct numbers, and compare the list with the expected order.
 * EventCounts serves as the second view, as it counts event types with an entry and not handlers.
 * The last test checks that publishing allocates no memory.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class EventManagerTests : IDisposable
{
    private readonly TestRuntime _runtime = new();
    private readonly EventManager _bus;
    private readonly List<string> _calls = [];

    /// <summary>
    /// Field initialisers run before the constructor body, so the test runtime already exists when
    /// Instance is asked for the bus.
    /// </summary>
    public EventManagerTests() => _bus = EventManager.Instance!;

    public void Dispose() => _runtime.Dispose();

    /// <summary>Handlers as methods of an object, so a delegate built afresh matches the first.</summary>
    private sealed class Listener(string name, List<string> calls)
    {
        public void OnEnergy(EnergyChangeEvent e) => calls.Add($"{name}:{e.Val}");

        public void OnTick(SecondsTickEvent e) => calls.Add($"{name}:tick");
    }

    [Fact]
    public void Publish_WithNoSubscribers_DoesNothing()
    {
        _bus.Publish(new EnergyChangeEvent(5));
        // Removing a handler that was never added is allowed, and leaves no entry behind.
        _bus.Unsubscribe<EnergyChangeEvent>(new Listener("a", _calls).OnEnergy);
        Assert.Equal(0, _bus.EventCounts);
    }

    [Fact]
    public void SameHandlerTwice_RunsTwice_AndAFreshDelegateUnsubscribesOneOfThem()
    {
        var a = new Listener("a", _calls);
        _bus.Subscribe<EnergyChangeEvent>(a.OnEnergy);
        _bus.Subscribe<EnergyChangeEvent>(a.OnEnergy);
        _bus.Publish(new EnergyChangeEvent(1));

        // Naming the method again creates a new delegate object. It still matches, because
        // delegates are equal when target and method are equal.
        _bus.Unsubscribe<EnergyChangeEvent>(a.OnEnergy);
        _bus.Publish(new EnergyChangeEvent(2));

        Assert.Equal(["a:1", "a:1", "a:2"], _calls);
        // One handler is left, and the two subscriptions were only ever one event type.
        Assert.Equal(1, _bus.EventCounts);
    }

    [Fact]
    public void Unsubscribe_RemovesTheMostRecentOccurrence_AndTheLastOneRemovesTheEntry()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        _bus.Subscribe<EnergyChangeEvent>(a.OnEnergy);
        _bus.Subscribe<EnergyChangeEvent>(b.OnEnergy);
        _bus.Subscribe<EnergyChangeEvent>(a.OnEnergy);
        _bus.Subscribe<SecondsTickEvent>(a.OnTick);
        Assert.Equal(2, _bus.EventCounts);

        _bus.Unsubscribe<EnergyChangeEvent>(a.OnEnergy);
        _bus.Publish(new EnergyChangeEvent(1));
        // The order was a, b, a. Taking out the last a leaves a, b; taking out the first would
        // have given b before a.
        Assert.Equal(["a:1", "b:1"], _calls);

        _bus.Unsubscribe<EnergyChangeEvent>(a.OnEnergy);
        _bus.Unsubscribe<EnergyChangeEvent>(b.OnEnergy);
        // The energy entry vanished with its last handler, so only the tick entry is counted.
        Assert.Equal(1, _bus.EventCounts);

        // With keepEvent the entry stays although no handler is left, and publishing to it is
        // harmless: the call count below is still 2.
        _bus.Unsubscribe<SecondsTickEvent>(a.OnTick, keepEvent: true);
        Assert.Equal(1, _bus.EventCounts);
        _bus.Publish(new SecondsTickEvent());
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void HandlerRemovedDuringDelivery_StillHearsIt_ButNotTheNextOne()
    {
        var b = new Listener("b", _calls);
        // Subscribed before b, so the removal happens while b is still waiting for its turn in the
        // same delivery.
        _bus.Subscribe<EnergyChangeEvent>(_ => _bus.Unsubscribe<EnergyChangeEvent>(b.OnEnergy));
        _bus.Subscribe<EnergyChangeEvent>(b.OnEnergy);

        _bus.Publish(new EnergyChangeEvent(1));
        _bus.Publish(new EnergyChangeEvent(2));

        Assert.Equal(["b:1"], _calls);
    }

    [Fact]
    public void HandlerAddedDuringDelivery_FirstHearsTheNextOne()
    {
        var late = new Listener("late", _calls);
        var added = false;
        _bus.Subscribe<EnergyChangeEvent>(_ =>
        {
            // Without this flag every publication would subscribe the late handler once more.
            if (added)
                return;
            added = true;
            _bus.Subscribe<EnergyChangeEvent>(late.OnEnergy);
        });

        _bus.Publish(new EnergyChangeEvent(1));
        _bus.Publish(new EnergyChangeEvent(2));

        Assert.Equal(["late:2"], _calls);
    }

    [Fact]
    public void NestedPublish_IsDeliveredAtOnce_InsideTheCurrentDelivery()
    {
        _bus.Subscribe<EnergyChangeEvent>(e =>
        {
            _calls.Add("first:" + e.Val);
            // Only the value 1 publishes again, which ends the nesting after one level.
            if (e.Val == 1)
                _bus.Publish(new EnergyChangeEvent(2));
        });
        _bus.Subscribe<EnergyChangeEvent>(new Listener("second", _calls).OnEnergy);

        _bus.Publish(new EnergyChangeEvent(1));

        // The inner event 2 reaches both handlers before the second one gets event 1, so a later
        // handler can see events in reverse order.
        Assert.Equal(["first:1", "first:2", "second:2", "second:1"], _calls);
    }

    [Fact]
    public void ThrowingHandler_StopsTheRestOfThatPublicationOnly()
    {
        var fail = true;
        _bus.Subscribe<EnergyChangeEvent>(new Listener("a", _calls).OnEnergy);
        _bus.Subscribe<EnergyChangeEvent>(e =>
        {
            if (fail)
                throw new InvalidOperationException("handler broke");
        });
        _bus.Subscribe<EnergyChangeEvent>(new Listener("c", _calls).OnEnergy);

        // The exception reaches the publisher unchanged and is not wrapped.
        var ex = Assert.Throws<InvalidOperationException>(() => _bus.Publish(new EnergyChangeEvent(1)));
        Assert.Equal("handler broke", ex.Message);
        fail = false;
        _bus.Publish(new EnergyChangeEvent(2));

        // c missed event 1 because it stood behind the failing handler, but all stay subscribed
        // and c hears event 2.
        Assert.Equal(["a:1", "a:2", "c:2"], _calls);
    }

    [Fact]
    public void UnsubscribeAll_AndClearAll_DropEveryHandler()
    {
        var a = new Listener("a", _calls);
        _bus.Subscribe<EnergyChangeEvent>(a.OnEnergy);
        _bus.Subscribe<EnergyChangeEvent>(a.OnEnergy);
        _bus.Subscribe<SecondsTickEvent>(a.OnTick);

        _bus.UnsubscribeAll<EnergyChangeEvent>();
        _bus.Publish(new EnergyChangeEvent(1));
        // Both copies of the energy handler went at once, together with their entry; the tick
        // entry is untouched.
        Assert.Equal(1, _bus.EventCounts);

        _bus.UnsubscribeAndClearAllEvents();
        _bus.Publish(new SecondsTickEvent());
        Assert.Equal(0, _bus.EventCounts);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Records_ArriveWithTheFieldsTheirConstructorsSet()
    {
        // Nullable, so that an event that never arrived differs from one whose fields are all 0,
        // as in the level-up below.
        BattleSceneCoinCollectEvent? coins = null;
        BattleSceneLevelUpEvent? level = null;
        _bus.Subscribe<BattleSceneCoinCollectEvent>(e => coins = e);
        _bus.Subscribe<BattleSceneLevelUpEvent>(e => level = e);

        _bus.Publish(new BattleSceneCoinCollectEvent(1, 2, 3, 4));
        _bus.Publish(new BattleSceneLevelUpEvent(0, 0));

        Assert.Equal((1, 2, 3, 4), (coins!.Value.CurrentExp, coins.Value.NextExp, coins.Value.CurrentCoins, coins.Value.TotalCoins));
        Assert.Equal((0, 0), (level!.Value.PreLevel, level.Value.CurrentLevel));
    }

    [Fact]
    public void Publish_ToOwnedSubscriptions_AllocatesNothing()
    {
        var heard = 0;
        using var scope = new SubscriptionScope(_bus);
        scope.Subscribe<EnergyChangeEvent>(e => heard += e.Val);
        // Together the two handlers add Val - (Val - 1) = 1 for each event, whatever its value. A
        // missed or doubled handler would show in the sum.
        scope.Subscribe<EnergyChangeEvent>(e => heard -= e.Val - 1);
        // Published once before measuring, so that first-use costs are not counted. It also
        // explains the total of 1001 for 1000 measured rounds.
        _bus.Publish(new EnergyChangeEvent(1));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            _bus.Publish(new EnergyChangeEvent(i));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1001, heard);
    }
}
