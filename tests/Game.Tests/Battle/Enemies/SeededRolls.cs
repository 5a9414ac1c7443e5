namespace Duskwater.Ironvale.Tests.Battle.Enemies;

/// <summary>
/// Picks the battle's random stream for a branch table: the seed whose first whole rolls of 0..99
/// fall in the given inclusive bands, so a test can walk each branch instead of counting outcomes.
/// </summary>
internal static class SeededRolls
{
    public static int SeedFor(params (int Min, int Max)[] rolls) => SeedFor(100, rolls);

    /// <summary>The same for draws of 0..<paramref name="of"/>−1.</summary>
    public static int SeedFor(int of, params (int Min, int Max)[] rolls)
    {
        for (var seed = 1; seed < 1_000_000; seed++)
        {
            var random = new Random(seed);
            if (rolls.All(r => random.Next(0, of) is var v && v >= r.Min && v <= r.Max))
                return seed;
        }
        throw new InvalidOperationException("no seed gives those rolls");
    }

    /// <summary>Reseeds the battle's source so its next rolls fall in the bands.</summary>
    public static void Next(params (int Min, int Max)[] rolls) => BattleScope.Current!.Random.Reseed(SeedFor(rolls));

    /// <summary>Reseeds the battle's source so its next draw of 0..<paramref name="of"/>−1 is <paramref name="value"/>.</summary>
    public static void NextOf(int of, int value) => BattleScope.Current!.Random.Reseed(SeedFor(of, (value, value)));
}
