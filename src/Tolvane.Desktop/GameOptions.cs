namespace Tolvane.Desktop;

/// <summary>What one run of the program was asked to do, as given on its command line.</summary>
public sealed record GameOptions
{
    public const float DefaultHeadlessTimeStep = 1f / 60f;

    /// <summary>Where saves live; null means the usual folder (see PreferenceStore.ResolveDataFolder).</summary>
    public string? DataDir { get; init; }
    /// <summary>Seed of the game's random numbers; null picks one at random.</summary>
    public int? Seed { get; init; }
    /// <summary>Quit after this many frames; null runs until quit.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Headless { get; init; }
    /// <summary>A fixed frame time in seconds; null means real time in the window.</summary>
    public float? TimeStep { get; init; }
    public string? InputScriptPath { get; init; }
    public string? LogPath { get; init; }
    /// <summary>Where each frame's costs go as CSV; null writes none.</summary>
    public string? StatsPath { get; init; }
    /// <summary>The authored content folder; null means the one beside the program.</summary>
    public string? ContentDir { get; init; }
    public bool DebugKeys { get; init; }
    public bool Msaa { get; init; }
    /// <summary>The terminal shows the whole log, not only the start-up line, warnings and errors.</summary>
    public bool Verbose { get; init; }
    /// <summary>Start in the game scene instead of the entry scene.</summary>
    public bool SkipIntro { get; init; }
    /// <summary>Keep the sound device closed: a windowed run plays nothing.</summary>
    public bool NoSound { get; init; }
    public bool Help { get; init; }
    /// <summary>Print the version and start nothing.</summary>
    public bool Version { get; init; }

    /// <summary>The frame time a headless run steps with.</summary>
    public float HeadlessTimeStep => TimeStep ?? DefaultHeadlessTimeStep;
}
