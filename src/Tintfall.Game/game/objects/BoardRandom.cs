namespace Tintfall;

/// <summary>The uniform picks the generator needs, drawn from the shared random source.</summary>
internal static class BoardRandom
{
    private static Random Source => Random.Shared;

    public static T RandomElement<T>(IReadOnlyList<T> items) =>
        items.Count == 0 ? default! : items[Source.Next(items.Count)];

    /// <summary>Up to <paramref name="count"/> distinct picks, in the order picked.</summary>
    public static List<T> RandomUniqueElements<T>(IEnumerable<T> items, int count)
    {
        var pool = new List<T>(items);
        var result = new List<T>(Math.Max(0, count));
        for (int i = 0; i < count && pool.Count > 0; i++)
        {
            var k = Source.Next(pool.Count);
            result.Add(pool[k]);
            pool.RemoveAt(k);
        }
        return result;
    }
}
