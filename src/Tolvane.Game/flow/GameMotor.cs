/*
 * Drives the game through its phases: the operations move gameState through SetState and raise an
 * event for the step taken. A plain round runs PrepareNewGame, StartGame and FinishGame, with
 * PauseGame and ResumeGame in between; FinishGameWaitUserAction opens a wait from which ReviveGame
 * leads back to play. Handlers run inside the call, so an operation with a middle state, such as
 * STARTING_TO_RUN, reaches its last state only after they return. A call that a guard refuses does
 * nothing beyond its log line.
 */
using Tolvane.Engine;

namespace Tolvane;

public delegate void OnGameInitializeDelegate();
public delegate void OnStateChangeDelegate(GameState gsOld, GameState gsNew);
public delegate void OnPrepareNewGameDelegate(bool bIsRematch);
public delegate void OnReadyToRunDelegate();
public delegate void OnStartGameDelegate();
public delegate void OnPauseGameDelegate();
public delegate void OnResumeGameDelegate();
public delegate void OnReviveGameDelegate();
public delegate void OnFinishGameWaitUserActionDelegate(bool bWin);
public delegate void OnFinishGameDelegate(bool bWin);
public delegate void OnExitGameDelegate();

/// <summary>
/// The only place where the game's phase changes. Every operation logs first, then checks its guard;
/// the new state is stored before the events are raised, so handlers already see it.
/// </summary>
public sealed class GameMotor : SceneSingleton<GameMotor>
{
    /// <summary>
    /// Assigning this field directly skips both the log line and OnStateChange; SetState does all
    /// three.
    /// </summary>
    public GameState gameState = GameState.NONE;

#pragma warning disable CS0067 // kept for screens that bind to it; no operation raises it
    public event OnGameInitializeDelegate? OnGameInitialize;
#pragma warning restore CS0067
    public event OnStateChangeDelegate? OnStateChange;
    public event OnPrepareNewGameDelegate? OnPrepareNewGame;
    public event OnReadyToRunDelegate? OnReadyToRun;
    public event OnStartGameDelegate? OnStartGame;
    public event OnPauseGameDelegate? OnPauseGame;
    public event OnResumeGameDelegate? OnResumeGame;
    public event OnReviveGameDelegate? OnReviveGame;
    public event OnFinishGameWaitUserActionDelegate? OnFinishGameWaitUserAction;
    public event OnFinishGameDelegate? OnFinishGame;
    public event OnExitGameDelegate? OnExitGame;

    protected override void Awake()
    {
        base.Awake();
        Time.TargetFrameRate = 60;
    }

    public GameState GetState() => gameState;

    public bool IsPlaying() => gameState == GameState.PLAYING || gameState == GameState.PLAYING_TUTORIAL;

    /// <summary>
    /// Checks no guard and raises OnStateChange even when gs equals the current state, so a handler
    /// can receive the same value as old and new.
    /// </summary>
    public void SetState(GameState gs)
    {
        Log.Write("<color='white'>GameMotor.SetState</color>: " + StateName(gs));
        var old = gameState;
        gameState = gs;
        OnStateChange?.Invoke(old, gs);
    }

    /// <summary>
    /// Refuses only when a game already stands ready, so it also works in the middle of play. If a
    /// handler of OnPrepareNewGame throws, the state stays PREPARING_NEW_GAME and a later call can
    /// try again.
    /// </summary>
    public void PrepareNewGame(bool bIsRematch)
    {
        Log.Write("<color='cyan'>GameMotor.PrepareNewGame</color>");
        if (gameState == GameState.READY_TO_RUN) return;
        SetState(GameState.PREPARING_NEW_GAME);
        OnPrepareNewGame?.Invoke(bIsRematch);
        SetState(GameState.READY_TO_RUN);
        OnReadyToRun?.Invoke();
    }

    public void StartGame()
    {
        Log.Write("<color='cyan'>GameMotor.StartGame</color>");
        if (gameState != GameState.READY_TO_RUN) return;
        SetState(GameState.STARTING_TO_RUN);
        OnStartGame?.Invoke();
        SetState(GameState.PLAYING);
    }

    /// <summary>
    /// From NONE this passes through PREPARING_NEW_GAME, READY_TO_RUN, STARTING_TO_RUN and PLAYING
    /// in one call. If a game is already ready, the preparation returns early, bIsRematch goes
    /// unused and only the start takes place.
    /// </summary>
    public void StartGameInstantly(bool bIsRematch)
    {
        Log.Write("<color='cyan'>GameMotor.StartGameInstantly</color>");
        PrepareNewGame(bIsRematch);
        StartGame();
    }

    public void PauseGame()
    {
        Log.Write("<color='cyan'>GameMotor.PauseGame</color>");
        if (!IsPlaying()) return;
        SetState(GameState.PAUSED);
        OnPauseGame?.Invoke();
    }

    /// <summary>
    /// While OnResumeGame handlers run the state is RESUMING, so IsPlaying is still false for them.
    /// </summary>
    public void ResumeGame()
    {
        Log.Write("<color='cyan'>GameMotor.ResumeGame</color>");
        if (gameState != GameState.PAUSED) return;
        SetState(GameState.RESUMING);
        OnResumeGame?.Invoke();
        SetState(GameState.PLAYING);
    }

    public void ReviveGame()
    {
        Log.Write("<color='cyan'>GameMotor.ReviveGame</color>");
        if (gameState != GameState.FINISHED_WAITING_USER_ACTION) return;
        SetState(GameState.REVIVEING);
        OnReviveGame?.Invoke();
        SetState(GameState.PLAYING);
    }

    public void FinishGameWaitUserAction(bool bWin)
    {
        Log.Write("<color='cyan'>GameMotor.FinishGameWaitUserAction</color>");
        if (gameState == GameState.FINISHED_WAITING_USER_ACTION) return;
        SetState(GameState.FINISHED_WAITING_USER_ACTION);
        OnFinishGameWaitUserAction?.Invoke(bWin);
    }

    /// <summary>
    /// Accepts FINISHED_WAITING_USER_ACTION as well as play, so a round can end in two steps or
    /// directly in one.
    /// </summary>
    public void FinishGame(bool bWin)
    {
        Log.Write("<color='cyan'>GameMotor.FinishGame</color>");
        if (gameState == GameState.FINISHED) return;
        SetState(GameState.FINISHED);
        OnFinishGame?.Invoke(bWin);
    }

    /// <summary>
    /// Has no guard: OnExitGame is raised even from NONE. That state passes the guard of
    /// PrepareNewGame, so with bPrepareNewGame true the call normally ends in READY_TO_RUN.
    /// </summary>
    public void ExitGame(bool bPrepareNewGame)
    {
        Log.Write("<color='cyan'>GameMotor.ExitGame</color>");
        SetState(GameState.NONE);
        OnExitGame?.Invoke();
        if (bPrepareNewGame) PrepareNewGame(false);
    }

    // Cached names: the state log line is written on every transition.
    static readonly string[] Names = Enum.GetNames<GameState>();
    /// <summary>
    /// Indexing by value works because GameState runs from 0 to 12 without gaps, so 10 finds
    /// REVIVEING. A gap would shift the names after it; values outside the range fall back to
    /// ToString.
    /// </summary>
    static string StateName(GameState gs) => (int)gs >= 0 && (int)gs < Names.Length ? Names[(int)gs] : gs.ToString();
}
