namespace Tolvane.Desktop;

public sealed record WindowSettings
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Tolvane";
    public bool Msaa { get; init; }
    /// <summary>Draw as fast as possible (benchmarks) instead of at the frame-rate target.</summary>
    public bool Uncapped { get; init; }
    /// <summary>Where the window was when the game last ended; null opens it at the size above, centred.</summary>
    public WindowPlacement? Placement { get; init; }
}
