/*
 * Tests ComponentList and StableList, which keep members in joining order and store each member's
 * place in a slot field on the member itself. The slot structs choose which field a list uses, so
 * one member can be in two lists of different kinds but not in two of the same kind. The random
 * tests apply each change to the real list and to a plain List, then compare them; the short tests
 * fix single rules about rejoining, clearing and ownership. Every BeginPass is matched by an
 * EndPass after its loop.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Core;

/// <summary>The engine's ordered member lists against a plain list, over random churn between passes.</summary>
public class PassListTests
{
    private sealed class Probe : Component
    {
    }

    // A member with the slot fields of two list kinds, as a renderer is in the renderer and trail lists.
    private sealed class Member(string name)
    {
        /// <summary>
        /// Both slots start at -1, as a new member is in no list; zero could be taken for a first
        /// place.
        /// </summary>
        public int SlotA = -1;
        public int SlotB = -1;

        public override string ToString() => name;
    }

    private readonly struct SlotA : ISlotField<Member>
    {
        /// <summary>
        /// Returned by reference so that the list can write the member's place as well as read it.
        /// </summary>
        public static ref int Of(Member m) => ref m.SlotA;
    }

    private readonly struct SlotB : ISlotField<Member>
    {
        public static ref int Of(Member m) => ref m.SlotB;
    }

    private readonly struct UpdateSlot : ISlotField<Component>
    {
        public static ref int Of(Component c) => ref c.UpdateSlot;
    }

    private readonly struct LateSlot : ISlotField<Component>
    {
        public static ref int Of(Component c) => ref c.LateUpdateSlot;
    }

    // One pass list beside the plain list it must match.
    private sealed class PassModel<TSlot> where TSlot : struct, ISlotField<Component>
    {
        public readonly ComponentList<TSlot> List = new();
        public readonly List<Component> Expected = [];

        /// <summary>
        /// Leaves if present and joins at the end if not, so a member toggled twice loses its old
        /// place in both lists.
        /// </summary>
        public void Toggle(Component c)
        {
            if (Expected.Remove(c))
                List.Remove(c);
            else
            {
                List.Add(c);
                Expected.Add(c);
            }
        }

        // A pass with members leaving and joining as it goes: it sees, in order, the members present
        // at its start that have not left before it reached them, and none of those that joined.
        public void Pass(List<Component> pool, Random random)
        {
            // A copy, because the toggles below change Expected while the pass is still running.
            var atStart = Expected.ToList();
            var leftBeforeVisit = new HashSet<Component>(ReferenceEqualityComparer.Instance);
            var visited = new HashSet<Component>(ReferenceEqualityComparer.Instance);
            var next = 0;
            foreach (var c in List.BeginPass())
            {
                // A place whose member has left can come up as null. Such a step visits nobody,
                // but still gives the churn below its chance.
                if (c is not null)
                {
                    // Passes over members that left before their turn. If A, B and C were present
                    // and B left while A was visited, next moves from 1 to 2 and C is the one
                    // expected.
                    while (next < atStart.Count && leftBeforeVisit.Contains(atStart[next]))
                        next++;
                    Assert.True(next < atStart.Count, $"{c.GameObject.Name} was visited though it joined during the pass");
                    Assert.Same(atStart[next], c);
                    visited.Add(c);
                    next++;
                }
                if (random.Next(3) == 0)
                {
                    var other = pool[random.Next(pool.Count)];
                    // Has to be asked before Toggle, which changes Expected. A member that leaves
                    // and returns stays in this set, so a visit to it later in the same pass fails
                    // the test.
                    if (Expected.Contains(other) && !visited.Contains(other))
                        leftBeforeVisit.Add(other);
                    Toggle(other);
                }
            }
            List.EndPass();
            // Whatever the pass did not reach must have left first; a pass that simply ended early
            // fails here.
            Assert.All(atStart.Skip(next), c => Assert.Contains(c, leftBeforeVisit));
        }

        public void AssertMatches()
        {
            var seen = new List<Component>();
            foreach (var c in List.BeginPass())
                if (c is not null)
                    seen.Add(c);
            List.EndPass();
            Assert.Equal(Expected, seen);
            Assert.Equal(Expected.Count, List.Count);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ComponentList_PassesSeeTheMembersInJoiningOrder_OverRandomChurn(int seed)
    {
        using var t = new TestRuntime();
        var pool = Enumerable.Range(0, 60).Select(i => (Component)new GameObject($"C{i}").AddComponent<Probe>()).ToList();
        // The same components in two passes at once, each list keeping its own slot in them.
        var update = new PassModel<UpdateSlot>();
        var late = new PassModel<LateSlot>();
        // Seeded, so a failing run can be repeated with the same steps.
        var random = new Random(seed);
        for (var step = 0; step < 3000; step++)
        {
            var item = pool[random.Next(pool.Count)];
            if (random.Next(2) == 0)
                update.Toggle(item);
            else
                late.Toggle(item);
            // Five values in eight do nothing more, so several joins and leaves pile up between
            // passes.
            switch (random.Next(8))
            {
                case 0:
                    update.Pass(pool, random);
                    break;
                case 1:
                    late.Pass(pool, random);
                    break;
                case 2:
                    update.AssertMatches();
                    late.AssertMatches();
                    break;
            }
        }
        update.AssertMatches();
        late.AssertMatches();
    }

    [Fact]
    public void ComponentList_AComponentThatLeftDuringAPassAndCameBack_WaitsForTheNextPass()
    {
        using var t = new TestRuntime();
        var a = new GameObject("A").AddComponent<Probe>();
        var b = new GameObject("B").AddComponent<Probe>();
        var list = new ComponentList<UpdateSlot>();
        list.Add(a);
        list.Add(b);
        var seen = new List<Component>();
        foreach (var c in list.BeginPass())
        {
            if (c is null)
                continue;
            seen.Add(c);
            if (c == a)
            {
                list.Remove(b);
                // Back in the list, but at its end and as a newcomer: the running pass sees only
                // a, and the next sees a and then b.
                list.Add(b);
            }
        }
        list.EndPass();
        Assert.Equal([a], seen);
        seen.Clear();
        foreach (var c in list.BeginPass())
            if (c is not null)
                seen.Add(c);
        list.EndPass();
        Assert.Equal([a, b], seen);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void ComponentList_RefusesAComponentAlreadyInAnotherListOfItsKind()
    {
        using var t = new TestRuntime();
        var a = new GameObject("A").AddComponent<Probe>();
        var first = new ComponentList<UpdateSlot>();
        var second = new ComponentList<UpdateSlot>();
        first.Add(a);
        // Removing a component that belongs to the other list must change neither list, which the
        // two counts confirm.
        second.Remove(a);
        Assert.Equal(1, first.Count);
        Assert.Equal(0, second.Count);
        Assert.Throws<InvalidOperationException>(() => second.Add(a));
        first.Remove(a);
        second.Add(a);
        Assert.Equal(1, second.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void StableList_KeepsTheOrderAndIndexOfAPlainList_OverRandomChurn(int seed)
    {
        var pool = Enumerable.Range(0, 50).Select(i => new Member($"m{i}")).ToList();
        // The same members in two lists at once: compacting or reordering one must not disturb the other.
        var a = new StableList<Member, SlotA>();
        var b = new StableList<Member, SlotB>();
        var expectedA = new List<Member>();
        var expectedB = new List<Member>();
        var random = new Random(seed);
        for (var step = 0; step < 3000; step++)
        {
            var item = pool[random.Next(pool.Count)];
            if (random.Next(2) == 0)
                Toggle(a, expectedA, item);
            else
                Toggle(b, expectedB, item);
            switch (random.Next(10))
            {
                case 0:
                    Assert.Equal(expectedA, a.Items);
                    break;
                case 1:
                    var probe = pool[random.Next(pool.Count)];
                    Assert.Equal(expectedA.IndexOf(probe), a.IndexOf(probe));
                    Assert.Equal(expectedB.IndexOf(probe), b.IndexOf(probe));
                    Assert.Equal(expectedB.Contains(probe), b.Contains(probe));
                    break;
                case 2:
                    var moved = pool[random.Next(pool.Count)];
                    var to = random.Next(-2, pool.Count + 2);
                    // Move reports whether the item was a member, just as Remove does on the plain
                    // list, and Remove has already taken it out there for the insertion below.
                    Assert.Equal(expectedB.Remove(moved), b.Move(moved, to));
                    if (b.Contains(moved))
                        expectedB.Insert(Math.Clamp(to, 0, expectedB.Count), moved);
                    break;
            }
            Assert.Equal(expectedA.Count, a.Count);
            Assert.Equal(expectedB.Count, b.Count);
        }
        Assert.Equal(expectedA, a.Items);
        Assert.Equal(expectedB, b.Items);

        static void Toggle<TSlot>(StableList<Member, TSlot> list, List<Member> expected, Member item) where TSlot : struct, ISlotField<Member>
        {
            if (expected.Remove(item))
                Assert.True(list.Remove(item));
            else
            {
                Assert.True(list.Add(item));
                // A second Add is refused with false and must not move the item, or the order
                // would differ from the plain list's.
                Assert.False(list.Add(item));
                expected.Add(item);
            }
        }
    }

    [Fact]
    public void StableList_AfterClear_TakesItsFormerMembersBackAndFreesThemForOtherLists()
    {
        var members = Enumerable.Range(0, 5).Select(i => new Member($"m{i}")).ToList();
        var list = new StableList<Member, SlotA>();
        foreach (var m in members)
            list.Add(m);
        // One member is already gone when Clear runs, so the list is cleared after a removal and
        // not only when full.
        list.Remove(members[1]);
        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.All(members, m => Assert.False(list.Contains(m)));

        var other = new StableList<Member, SlotA>();
        Assert.True(other.Add(members[3]));
        Assert.True(list.Add(members[4]));
        Assert.True(list.Add(members[0]));
        // Order follows the new joins, with nothing left of the places held before Clear.
        Assert.Equal([members[4], members[0]], list.Items);
        Assert.Equal(1, list.IndexOf(members[0]));
        // This member's slot now holds its place in the other list, so a list must make sure the
        // member is its own before trusting the slot.
        Assert.Equal(-1, list.IndexOf(members[3]));
        Assert.Equal(0, other.IndexOf(members[3]));
    }

    [Fact]
    public void StableList_RefusesAMemberAlreadyInAnotherListOfItsKind()
    {
        var m = new Member("m");
        var first = new StableList<Member, SlotA>();
        var second = new StableList<Member, SlotA>();
        first.Add(m);
        Assert.False(second.Contains(m));
        Assert.False(second.Remove(m));
        Assert.Equal(-1, second.IndexOf(m));
        Assert.Throws<InvalidOperationException>(() => second.Add(m));
        // The refused Remove and Add must leave the slot as it was, or the first list would lose
        // track of its member.
        Assert.True(first.Contains(m));
        Assert.True(first.Remove(m));
        Assert.True(second.Add(m));
    }
}
