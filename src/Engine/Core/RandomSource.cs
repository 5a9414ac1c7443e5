namespace Duskwater.Engine;

/// <summary>
/// A seedable random source. Integer ranges exclude the upper end (equal ends give that value);
/// float ranges include both ends. Not thread-safe: one source per owner.
/// </summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource() : this(Environment.TickCount) { }

    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A value in [min, max); when max &lt;= min the result is min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A value in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min)
            return min;
        // NextDouble never returns 1; scale over [0, 1] inclusive by drawing from 2^24 + 1 steps.
        var step = _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * step;
    }

    /// <summary>A value in [0, 1], both ends included.</summary>
    public float Value => Range(0f, 1f);

    public double NextDouble() => _random.NextDouble();
}
