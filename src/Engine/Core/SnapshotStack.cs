namespace Duskwater.Engine;

/// <summary>
/// Reusable copies of a list for passes that may change the list while they walk it, one per level of
/// nesting and thread. Steady use allocates nothing: an array is only made when a level needs a larger one.
/// </summary>
internal static class SnapshotStack<T> where T : class
{
    [ThreadStatic]
    private static List<T[]>? _levels;

    [ThreadStatic]
    private static int _depth;

    /// <summary>Copies the items into this level's array; pair with <see cref="Release"/> in a finally block.</summary>
    public static T[] Take(IReadOnlyList<T> items)
    {
        var levels = _levels ??= [];
        if (_depth == levels.Count)
            levels.Add(new T[Math.Max(4, items.Count)]);
        var array = levels[_depth];
        if (array.Length < items.Count)
            levels[_depth] = array = new T[Math.Max(items.Count, array.Length * 2)];
        for (var i = 0; i < items.Count; i++)
            array[i] = items[i];
        _depth++;
        return array;
    }

    /// <summary>Gives back the latest level, dropping its references.</summary>
    public static void Release(T[] array, int count)
    {
        Array.Clear(array, 0, count);
        _depth--;
    }
}
