namespace Duskwater.Ironvale;

public static partial class Extensions
{
    /// <summary>
    /// Sorts the list in place, equal elements kept in their order, as LINQ's ordering leaves them. LINQ's
    /// ordering by a number or an enumeration is compiled afresh at every start for each type of key;
    /// this is compiled ahead.
    /// </summary>
    public static void SortStable<T>(List<T> list, Comparison<T> compare) where T : class
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(compare);
        if (list.Count < 2)
            return;
        var items = list.ToArray();
        MergeSort(items, new T[items.Length], 0, items.Length, compare);
        for (var i = 0; i < items.Length; i++)
            list[i] = items[i];
    }

    // Sorts items[from, to) stably; the right half's element goes first only when strictly smaller.
    private static void MergeSort<T>(T[] items, T[] buffer, int from, int to, Comparison<T> compare)
    {
        if (to - from < 2)
            return;
        var middle = from + ((to - from) / 2);
        MergeSort(items, buffer, from, middle, compare);
        MergeSort(items, buffer, middle, to, compare);
        Array.Copy(items, from, buffer, from, to - from);
        int left = from, right = middle;
        for (var k = from; k < to; k++)
            items[k] = right >= to || (left < middle && compare(buffer[left], buffer[right]) <= 0) ? buffer[left++] : buffer[right++];
    }

    /// <summary>The positions of the keys in ascending order, equal keys in their order (as <see cref="SortStable{T}"/>).</summary>
    public static int[] StableOrder(int[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var order = new int[keys.Length];
        for (var i = 0; i < order.Length; i++)
        {
            var j = i - 1;
            for (; j >= 0 && keys[order[j]] > keys[i]; j--)
                order[j + 1] = order[j];
            order[j + 1] = i;
        }
        return order;
    }
}
