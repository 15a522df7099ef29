using System.Collections.Concurrent;
using System.Globalization;

namespace Tolvane;

/// <summary>
/// Numbers as the screens show them: plain decimal, no grouping. The small ones most counters hold are
/// made once, so a counter that changes every frame still allocates nothing.
/// </summary>
public static class UiNumbers
{
    const int Cached = 1000;
    static readonly string[] Small = Build();

    public static string Text(int n) => n >= 0 && n < Cached ? Small[n] : n.ToString(CultureInfo.InvariantCulture);

    // Labels built from words and numbers ("LEVEL 3", "2/5") are set again on every trip and wave; each is
    // made the first time it is shown and then found, so showing it again allocates nothing.
    const int NoNumber = int.MinValue;
    const int ComposedLimit = 4096;
    // Shared by every game in the process (tests run several side by side), hence concurrent.
    static readonly ConcurrentDictionary<(string, int, string, int), string> Composed = new();

    /// <summary>A word and a number, such as "LEVEL 3".</summary>
    public static string Text(string prefix, int n) => Text(prefix, n, "", NoNumber);

    /// <summary>Two numbers with words before and between, such as "2/5".</summary>
    public static string Text(string prefix, int a, string middle, int b)
    {
        var key = (prefix, a, middle, b);
        if (Composed.TryGetValue(key, out var s)) return s;
        s = b == NoNumber ? prefix + Text(a) : prefix + Text(a) + middle + Text(b);
        // Bounded so a counter that keeps climbing cannot grow it for ever.
        if (Composed.Count >= ComposedLimit) Composed.Clear();
        return Composed.GetOrAdd(key, s);
    }

    static string[] Build()
    {
        var a = new string[Cached];
        for (int i = 0; i < Cached; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }
}
