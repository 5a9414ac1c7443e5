using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Core;

/// <summary>The engine's ordered member lists against a plain list, over random churn between passes.</summary>
public class PassListTests
{
    private sealed class Probe : Component
    {
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ComponentList_PassesSeeTheMembersInJoiningOrder_OverRandomChurn(int seed)
    {
        using var t = new TestRuntime();
        var pool = Enumerable.Range(0, 60).Select(i => (Component)new GameObject($"C{i}").AddComponent<Probe>()).ToList();
        var list = new ComponentList();
        var expected = new List<Component>();
        var random = new Random(seed);
        for (var step = 0; step < 3000; step++)
        {
            var item = pool[random.Next(pool.Count)];
            if (expected.Remove(item))
                list.Remove(item);
            else
            {
                list.Add(item);
                expected.Add(item);
            }
            if (random.Next(4) == 0)
            {
                var seen = new List<Component>();
                foreach (var c in list.BeginPass())
                    if (c is not null)
                        seen.Add(c);
                list.EndPass();
                Assert.Equal(expected, seen);
            }
            Assert.Equal(expected.Count, list.Count);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void StableList_KeepsTheOrderAndIndexOfAPlainList_OverRandomChurn(int seed)
    {
        var pool = Enumerable.Range(0, 50).Select(i => $"m{i}").ToList();
        var list = new StableList<string>();
        var expected = new List<string>();
        var random = new Random(seed);
        for (var step = 0; step < 3000; step++)
        {
            var item = pool[random.Next(pool.Count)];
            if (expected.Remove(item))
                Assert.True(list.Remove(item));
            else
            {
                Assert.True(list.Add(item));
                expected.Add(item);
            }
            if (random.Next(5) == 0)
            {
                Assert.Equal(expected, list.Items);
                var probe = pool[random.Next(pool.Count)];
                Assert.Equal(expected.IndexOf(probe), list.IndexOf(probe));
            }
        }
    }
}
