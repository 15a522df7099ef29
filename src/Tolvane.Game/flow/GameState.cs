namespace Tolvane;

/// <summary>The phase of the game. The names appear in the log as written, REVIVEING included.</summary>
public enum GameState
{
    NONE = 0,
    INITIALIZING = 1,
    INITIALIZED = 2,
    PREPARING_NEW_GAME = 3,
    PLAYING = 4,
    PLAYING_TUTORIAL = 5,
    PAUSED = 6,
    FINISHED_WAITING_USER_ACTION = 7,
    FINISHED = 8,
    RESUMING = 9,
    REVIVEING = 10,
    READY_TO_RUN = 11,
    STARTING_TO_RUN = 12,
}
