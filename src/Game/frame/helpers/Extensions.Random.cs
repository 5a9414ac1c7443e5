using Duskwater.Engine;

namespace Duskwater.Ironvale;

public static partial class Extensions
{
    /// <summary>
    /// A uniformly chosen element, drawn from <paramref name="random"/>: the battle's source for a battle
    /// rule, the profile's for the meta-game, the runtime's only for what is cosmetic.
    /// </summary>
    /// <exception cref="ArgumentException">The list is empty: callers test for that first.</exception>
    public static T RandomElement<T>(this IReadOnlyList<T> list, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        if (list.Count == 0)
            throw new ArgumentException("A random element needs a list with at least one element.", nameof(list));
        return list[random.Range(0, list.Count)];
    }

    /// <summary>The fallback for a missing or empty list (nothing is drawn), else a uniformly chosen element.</summary>
    public static T DefaultRandomElement<T>(this IReadOnlyList<T>? list, T fallback, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (list is null || list.Count == 0)
            return fallback;
        return list[random.Range(0, list.Count)];
    }

    /// <summary>Shuffles in place, Fisher-Yates from the end; lists of 0 or 1 elements draw nothing.</summary>
    public static void ShuffleList<T>(this IList<T> list, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        var n = list.Count;
        if (n < 2)
            return;
        while (n > 1)
        {
            var k = random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
