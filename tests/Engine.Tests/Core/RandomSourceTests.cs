/*
 * Checks the numbers RandomSource.Range gives: whole numbers leave out the upper end, floats come
 * close to both ends, and equal seeds give equal sequences. Each source gets a fixed seed, so a
 * run repeats exactly.
 */
using Xunit;

namespace Duskwater.Engine.Tests.Core;

public class RandomSourceTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void IntRange_ExcludesTheUpperEnd_AndReachesEveryOtherValue(int min, int max)
    {
        var r = new RandomSource(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
            seen.Add(r.Range(min, max));
        // Enumerable.Range takes a count, not an end: for (-2, 2) it gives four values, -2 to 1.
        // Comparing sets catches both a value never drawn and one outside the range.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 2)]
    public void IntRange_WithEqualOrSwappedEnds_GivesTheLowerArgument(int min, int max) =>
        Assert.Equal(min, new RandomSource(3).Range(min, max));

    [Fact]
    public void FloatRange_IncludesBothEnds()
    {
        var r = new RandomSource(2);
        var values = Enumerable.Range(0, 200_000).Select(_ => r.Range(0f, 1f)).ToList();
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.True(values.Min() < 0.001f && values.Max() > 0.999f);
        Assert.Equal(2f, new RandomSource(9).Range(2f, 2f));
    }

    [Fact]
    public void SameSeed_GivesTheSameSequence()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
    }
}
