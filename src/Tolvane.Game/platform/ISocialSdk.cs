namespace Tolvane;

/// <summary>The social network's app-events SDK, as the game uses it: initialise once, then record app activations.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Initialises; <paramref name="onInitComplete"/> runs once initialisation is done.</summary>
    /// <param name="onHide">told when the SDK's own screens cover the game (true) and leave it (false)</param>
    void Init(Action? onInitComplete, Action<bool>? onHide, string? authResponse);

    void ActivateApp();
}
