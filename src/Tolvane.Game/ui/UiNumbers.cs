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

    static string[] Build()
    {
        var a = new string[Cached];
        for (int i = 0; i < Cached; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }
}
