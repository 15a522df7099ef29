namespace Tolvane;

/// <summary>
/// The publisher's SDK, as the game uses it: it is asked to initialise, says once on the main loop that
/// it is ready, and is told when levels start, fail and complete. Found through the host's services.
/// </summary>
public interface IPublisherSdk
{
    /// <summary>Listens for the readiness notice (given once, on the main loop, after initialisation was asked for).</summary>
    void AddReadyListener(Action onReady);

    /// <summary>Asks the SDK to initialise with its default settings.</summary>
    void Initialize();

    bool IsReady { get; }

    void NotifyLevelStarted(long level, Action? onDone);

    void NotifyLevelFailed(long level, Action? onDone, string? levelName);

    void NotifyLevelCompleted(long level, Action? onDone, string? levelName);
}
