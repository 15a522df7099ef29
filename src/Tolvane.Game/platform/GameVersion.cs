namespace Tolvane;

/// <summary>The game's version as players see it ("1.2.0"): set once, as Version in Directory.Build.props.</summary>
public static class GameVersion
{
    public static string Text { get; } = Make();

    static string Make()
    {
        var v = typeof(GameVersion).Assembly.GetName().Version ?? new Version(1, 0, 0);
        return $"{v.Major}.{v.Minor}.{System.Math.Max(0, v.Build)}";
    }
}
