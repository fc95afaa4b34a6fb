namespace Tintfall;

/// <summary>
/// Picks, shuffles, moves and searches over sequences, lists and arrays. The random operations draw from the
/// source they are given: in play that is the level attempt's own (see <see cref="RandomSource"/>).
/// </summary>
public static class ArrayExtensions
{
    /// <summary>A uniform random element, or the element type's default for an empty sequence.</summary>
    public static T? RandomElement<T>(this IEnumerable<T> source, RandomSource random)
    {
        var list = new List<T>(source);
        return list.Count == 0 ? default : list[random.Next(list.Count)];
    }

    /// <summary>
    /// <paramref name="count"/> picks without repetition, in the order picked; null for an empty sequence.
    /// Asked for more than the sequence holds, it returns every element once, in random order.
    /// </summary>
    public static List<T>? RandomUniqueElements<T>(this IEnumerable<T> source, int count, RandomSource random)
    {
        var pool = new List<T>(source);
        if (pool.Count == 0) return null;
        var picked = new List<T>(Math.Clamp(count, 0, pool.Count));
        for (int i = 0; i < count && pool.Count > 0; i++)
        {
            // Taking the drawn index out leaves the same elements as removing the first equal one.
            int index = random.Next(pool.Count);
            picked.Add(pool[index]);
            pool.RemoveAt(index);
        }
        return picked;
    }

    /// <summary><paramref name="count"/> uniform picks with repetition; an empty sequence gives an empty list.</summary>
    public static List<T> RandomElements<T>(this IEnumerable<T> source, int count, RandomSource random)
    {
        var pool = new List<T>(source);
        var picked = new List<T>(pool.Count == 0 ? 0 : Math.Max(count, 0));
        if (pool.Count == 0) return picked;
        for (int i = 0; i < count; i++) picked.Add(pool[random.Next(pool.Count)]);
        return picked;
    }

    /// <summary>Shuffles in place (Fisher–Yates from the end).</summary>
    public static void Shuffle<T>(this IList<T> list, RandomSource random)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[n], list[k]) = (list[k], list[n]);
        }
    }

    /// <summary>
    /// Moves the element at <paramref name="oldIndex"/> to just before the element that stood at
    /// <paramref name="newIndex"/>; a <paramref name="newIndex"/> equal to the count moves it to the end.
    /// </summary>
    public static void Move<T>(this IList<T> list, int oldIndex, int newIndex)
    {
        var item = list[oldIndex];
        list.RemoveAt(oldIndex);
        list.Insert(oldIndex < newIndex ? newIndex - 1 : newIndex, item);
    }

    /// <summary>Moves the first occurrence of <paramref name="item"/>; nothing happens if it is null or absent.</summary>
    public static void Move<T>(this IList<T> list, T item, int newIndex)
    {
        if (item is null) return;
        int oldIndex = list.IndexOf(item);
        if (oldIndex < 0) return;
        list.Move(oldIndex, newIndex);
    }

    /// <summary>Moves an element so that it ends exactly at <paramref name="newIndex"/>, shifting the ones between.</summary>
    public static void ShiftElement<T>(this T[] array, int oldIndex, int newIndex)
    {
        if (oldIndex == newIndex) return;
        var item = array[oldIndex];
        if (newIndex < oldIndex) Array.Copy(array, newIndex, array, newIndex + 1, oldIndex - newIndex);
        else Array.Copy(array, oldIndex + 1, array, oldIndex, newIndex - oldIndex);
        array[newIndex] = item;
    }

    /// <summary>Runs the action on every element in order; with no action the sequence is still walked.</summary>
    public static void ForEach<T>(this IEnumerable<T> source, Action<T>? action)
    {
        foreach (var item in source) action?.Invoke(item);
    }

    /// <summary>Index of the first element that matches; -1 if none does or there is no predicate.</summary>
    public static int FindIndex<T>(this T[] array, Predicate<T>? match)
    {
        if (match is null) return -1;
        for (int i = 0; i < array.Length; i++)
            if (match(array[i])) return i;
        return -1;
    }

    public static bool IsNotEmpty<T>(this IEnumerable<T> source)
    {
        using var e = source.GetEnumerator();
        return e.MoveNext();
    }

    /// <summary>A placeholder for deferring work that deliberately runs nothing; the action is never called.</summary>
    public static void Delay(this Action action)
    {
    }
}
