/*
 * Checks an ordered list of transforms against a plain List that serves as the model, and checks
 * what misuse of a parent's children throws. The random test makes the same insert or remove on
 * both lists and compares them after that step, so a wrong shift shows where it happens.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Core;

public class TransformListTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ChildList_KeepsTheOrderAListWould_OverRandomInsertsAndRemoves(int seed)
    {
        using var t = new TestRuntime();
        var pool = Enumerable.Range(0, 40).Select(i => new GameObject($"T{i}").Transform).ToList();
        var list = new TransformList();
        var expected = new List<Transform>();
        var random = new Random(seed);
        for (var step = 0; step < 2000; step++)
        {
            var item = pool[random.Next(pool.Count)];
            // A listed transform is removed and an unlisted one inserted, so an item is held at
            // most once and the size stays between 0 and 40.
            if (expected.Contains(item))
            {
                Assert.True(list.Remove(item));
                expected.Remove(item);
            }
            else
            {
                // Front, back and middle inserts, so both shift directions and the front gap are used.
                var at = random.Next(3) switch { 0 => 0, 1 => expected.Count, _ => random.Next(expected.Count + 1) };
                list.Insert(at, item);
                expected.Insert(at, item);
            }
            Assert.Equal(expected, list);
            Assert.Equal(expected.Count, list.Count);
        }
        Assert.False(list.Remove(new GameObject("stranger").Transform));
    }

    [Fact]
    public void ChildList_ChangedDuringEnumeration_Throws()
    {
        using var t = new TestRuntime();
        var parent = new GameObject("P").Transform;
        for (var i = 0; i < 3; i++)
            _ = new GameObject($"C{i}", parent);
        // Detaching a child takes it out of the very list being walked, so the enumeration must
        // fail rather than skip a sibling.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var child in parent.ChildList)
                child.SetParent(null);
        });
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(parent.ChildCount));
    }
}
