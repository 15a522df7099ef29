using System.Globalization;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Counts that only grow in play (balances, prices, levels, games): sums stop at the largest value instead
/// of wrapping round to negative ones, and a stored count outside what play can reach is brought back at load.
/// </summary>
public static class StoredCounts
{
    /// <summary>a + b, held at <see cref="int.MaxValue"/> or <see cref="int.MinValue"/> rather than wrapping.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>a − b, held at the 32-bit ends rather than wrapping.</summary>
    public static int Subtract(int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);

    /// <summary>Sets a stored whole number outside [min, max] to the nearest end, with one warning naming the key and both values.</summary>
    public static void Mend(PreferenceStore prefs, Log log, string key, int min, int max)
    {
        if (!prefs.HasKey(key)) return;
        int v = prefs.GetInt(key, min);
        int mended = Math.Clamp(v, min, max);
        if (mended == v) return;
        prefs.SetInt(key, mended);
        log.Warning(Mended(key, v.ToString(CultureInfo.InvariantCulture), mended.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>As for whole numbers; a stored value that is not a number takes <paramref name="fresh"/>.</summary>
    public static void Mend(PreferenceStore prefs, Log log, string key, float min, float max, float fresh)
    {
        if (!prefs.HasKey(key)) return;
        float v = prefs.GetFloat(key, fresh);
        float mended = float.IsNaN(v) ? fresh : Math.Clamp(v, min, max);
        if (mended.Equals(v)) return;
        prefs.SetFloat(key, mended);
        log.Warning(Mended(key, v.ToString(CultureInfo.InvariantCulture), mended.ToString(CultureInfo.InvariantCulture)));
    }

    static string Mended(string key, string was, string now)
        => $"preferences: \"{key}\" held {was}, which play cannot reach; it starts from {now}";
}
