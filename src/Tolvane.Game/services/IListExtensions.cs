using Tolvane.Engine;

/// <summary>Shuffling, rotating and filling of lists, drawing from the run's random source.</summary>
public static class IListExtensions
{
    /// <summary>Forward Fisher-Yates: n − 1 random draws for n ≥ 2 elements, none for fewer.</summary>
    public static void Shuffle<T>(this IList<T> ts)
    {
        int n = ts.Count;
        for (int i = 0; i < n - 1; i++)
        {
            int j = Rand.Range(i, n);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }

    /// <summary>Rotates <paramref name="ts"/> in place to begin at a random element and returns it.</summary>
    public static IList<T> GetRandomStartingPoint<T>(this IList<T> ts)
    {
        int n = ts.Count;
        int k = Rand.Range(0, n);
        if (n < 2 || k == 0) return ts;
        var a = new T[n];
        for (int i = 0; i < n; i++) a[i] = ts[(k + i) % n];
        // Written back through the indexer, so fixed-size lists (arrays) rotate too.
        for (int i = 0; i < n; i++) ts[i] = a[i];
        return ts;
    }

    /// <summary>The indices 0 .. toCount − startingFrom − 1; empty when toCount is not above startingFrom.</summary>
    public static int[] FillStartingFromtoCount(int startingFrom, int toCount)
    {
        long count = (long)toCount - startingFrom;
        if (count <= 0) return Array.Empty<int>();
        var a = new int[count];
        for (int i = 0; i < a.Length; i++) a[i] = i;
        return a;
    }
}
