/*
 * Pins down the subscription lists that stand in for multicast delegates: order, removal, changes
 * made during a raise, exceptions, nesting and garbage. Handlers write to a local list or counter,
 * and each test compares that record with the exact sequence expected. Two tests also measure the
 * bytes allocated on the current thread after a warm-up, since the lists must be reusable without
 * new memory.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Units;

// The lists a pooled unit keeps over its lives must raise exactly as the delegate lists they replace.
public class CallbackListTests
{
    [Fact]
    public void Raise_CallsInSubscriptionOrder_AndRemovalTakesTheLastMatch()
    {
        var heard = new List<string>();
        Action a = () => heard.Add("a");
        Action b = () => heard.Add("b");
        var list = new CallbackList();
        list += a;
        list += b;
        list += a;
        // From a, b, a the last a goes, leaving a, b; taking the first would leave b, a. Removing
        // null on the next line changes nothing.
        list -= a;
        list -= (Action?)null;
        list.Invoke();

        Assert.Equal(["a", "b"], heard);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void ChangesWhileRaised_TakeEffectAtTheNextRaise_AsWithADelegate()
    {
        var heard = new List<string>();
        var list = new CallbackList<int>();
        Action<int> late = n => heard.Add($"late {n}");
        Action<int> second = n => heard.Add($"second {n}");
        Action<int> first = n =>
        {
            heard.Add($"first {n}");
            if (n == 1)
            {
                list -= second;
                list += late;
            }
        };
        list += first;
        list += second;

        list.Invoke(1);
        list.Invoke(2);

        // Raise 1 still reaches second, removed while it ran, and doesn't reach late, added while
        // it ran. Raise 2 sees both changes.
        Assert.Equal(["first 1", "second 1", "first 2", "late 2"], heard);
    }

    [Fact]
    public void ClearedWhileRaised_TheRaiseGoesOn_AndTheNextRaiseHearsOnlyWhatCameAfter()
    {
        var heard = new List<string>();
        var list = new CallbackList<string, int>();
        list += (s, n) =>
        {
            heard.Add($"{s} {n}");
            // Clearing doesn't cut the running raise short: the old handler below still hears x.
            // Raise y then finds just the handler added after the clear.
            list.Clear();
            list += (s2, n2) => heard.Add($"new {s2} {n2}");
        };
        list += (s, n) => heard.Add($"old {s} {n}");

        list.Invoke("x", 1);
        list.Invoke("y", 2);

        Assert.Equal(["x 1", "old x 1", "new y 2"], heard);
    }

    [Fact]
    public void AThrowingHandler_StopsTheRaise_AndLeavesTheListUsable()
    {
        var heard = 0;
        var list = new CallbackList();
        list += () => throw new InvalidOperationException("boom");
        list += () => heard++;

        Assert.Throws<InvalidOperationException>(list.Invoke);
        list.Clear();
        list += () => heard++;
        list.Invoke();

        // One call in all: the counter behind the throwing handler was not reached in the first
        // raise, and the clear removed it before the second.
        Assert.Equal(1, heard);
    }

    [Fact]
    public void ACombinedHandler_IsHeldAsItsParts_AndRemovedAsARun()
    {
        var heard = new List<string>();
        Action a = () => heard.Add("a");
        Action b = () => heard.Add("b");
        var list = new CallbackList();
        list += a + b;
        list += a;
        // The list holds a, b, a as three entries. Removing a + b takes the adjacent pair at the
        // front and leaves the last a.
        list -= a + b;
        list.Invoke();

        Assert.Equal(["a"], heard);
    }

    [Fact]
    public void ANewLife_EmptiesAndSubscribesAgain_WithoutGarbage()
    {
        Action a = () => { };
        Action b = () => { };
        var list = new CallbackList();
        list += a;
        list += b;
        // Lets the list grow to its working size before measuring. The delegates are kept in
        // locals for the same reason, as creating them inside the loop would count as garbage.
        list.Invoke();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var life = 0; life < 10; life++)
        {
            list.Clear();
            list += a;
            list += b;
            list -= a;
            list += a;
            list.Invoke();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
    // A health bar subscribes again as it is raised, at every life of its unit.
    [Fact]
    public void AHandlerSubscribingAgainAsItIsRaised_IsHeardOncePerRaise_WithoutGarbageOnceWarm()
    {
        // Room for 64 entries, with 12 recorded in all, so the recording list never grows inside
        // the measured raises.
        var heard = new List<int>(64);
        var list = new CallbackList<int>();
        Action<int> other = n => heard.Add(-n);
        // Assigned before the lambda because its body refers to the variable itself, which is read
        // when the handler runs.
        Action<int> again = null!;
        again = n =>
        {
            heard.Add(n);
            list -= again;
            list += again;
        };
        list += again;
        list += other;
        list.Invoke(1);
        list.Invoke(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 3; n <= 6; n++)
            list.Invoke(n);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Raise 1 runs again, then other. Resubscribing moves again behind other, so from raise 2
        // on the negative number comes first, and each raise still hears again once.
        Assert.Equal([1, -1, -2, 2, -3, 3, -4, 4, -5, 5, -6, 6], heard);
    }

    [Fact]
    public void ARaiseWithinARaise_EachHearsTheListAsItBegan_AndLaterRaisesHearEveryChange()
    {
        var heard = new List<string>();
        var list = new CallbackList<int>();
        Action<int> late = n => heard.Add($"late {n}");
        Action<int> second = n => heard.Add($"second {n}");
        Action<int> first = n =>
        {
            heard.Add($"first {n}");
            if (n == 1)
                list.Invoke(2);
            else if (n == 2)
                list += late;
            else if (n == 3)
                list -= second;
        };
        list += first;
        list += second;

        list.Invoke(1);
        list.Invoke(3);
        list.Invoke(4);

        // Raise 2 runs inside raise 1 and adds late, yet neither hears it, since both began
        // before. Raise 3 removes second but still calls it, along with late; raise 4 is left with
        // first and late.
        Assert.Equal(["first 1", "first 2", "second 2", "second 1", "first 3", "second 3", "late 3", "first 4", "late 4"], heard);
    }
}
