namespace Tolvane;

/// <summary>How the game scene is built: where its content comes from.</summary>
public sealed class GameSceneOptions
{
    /// <summary>The content folder; null means the one beside the program.</summary>
    public string? ContentFolder { get; init; }
    /// <summary>Content already loaded (and so already checked); when set, no files are read.</summary>
    public GameContent? Content { get; init; }
}
