/*
 * Drives a GameMotor through its game states on a headless host and checks the order of its
 * events, its log lines and the state it ends in. xUnit builds the class anew for each test, so
 * the constructor gives every test its own motor with recording handlers attached. Those handlers
 * write to one list of strings, which the tests read beside the runtime's log. Set-up steps can
 * write to both, so a test that compares a whole list clears it before the operation it examines.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Flow;

public class GameMotorTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    readonly GameMotor _motor;
    /// <summary>
    /// One text per event, in the order raised. The tests compare these texts literally, so a
    /// change to a format in the constructor must be matched in the expected strings.
    /// </summary>
    readonly List<string> _events = new();

    public GameMotorTests()
    {
        _host.LoadScene(rt => rt.Scene!);
        _motor = _host.Scene!.CreateObject("GameMotor").AddComponent<GameMotor>();
        _motor.OnStateChange += (o, n) => _events.Add($"OnStateChange({o}, {n})");
        // The state is read when the event fires, not when the handler is attached. "in
        // PREPARING_NEW_GAME" therefore shows that the motor changes state before it tells its
        // listeners.
        _motor.OnPrepareNewGame += r => _events.Add($"OnPrepareNewGame({r}) in {_motor.gameState}");
        _motor.OnReadyToRun += () => _events.Add($"OnReadyToRun in {_motor.gameState}");
        // Records IsPlaying() because this event comes before the move to PLAYING: a listener
        // still sees False here.
        _motor.OnStartGame += () => _events.Add($"OnStartGame playing={_motor.IsPlaying()}");
        _motor.OnPauseGame += () => _events.Add("OnPauseGame");
        _motor.OnFinishGame += w => _events.Add($"OnFinishGame({w})");
        _motor.OnFinishGameWaitUserAction += w => _events.Add($"OnFinishGameWaitUserAction({w})");
        _motor.OnExitGame += () => _events.Add($"OnExitGame in {_motor.gameState}");
    }

    /// <summary>
    /// Looked up at each use, so after a Clear it shows just the lines written since.
    /// </summary>
    IReadOnlyList<string> Log => _host.Runtime.Log.Lines;

    /// <summary>
    /// No frame is stepped: adding the component is enough to set the frame rate.
    /// </summary>
    [Fact]
    public void Wakes_with_a_target_of_sixty_frames_and_no_state()
    {
        Assert.Equal(60, _host.Runtime.Clock.TargetFrameRate);
        Assert.Equal(GameState.NONE, _motor.GetState());
    }

    [Fact]
    public void StartGameInstantly_from_finished_logs_the_whole_sequence_in_order()
    {
        _motor.SetState(GameState.FINISHED);
        // SetState logs a line of its own, which would otherwise head the expected sequence.
        _host.Runtime.Log.Clear();
        _motor.StartGameInstantly(true);
        Assert.Equal(new[]
        {
            "<color='cyan'>GameMotor.StartGameInstantly</color>",
            "<color='cyan'>GameMotor.PrepareNewGame</color>",
            "<color='white'>GameMotor.SetState</color>: PREPARING_NEW_GAME",
            "<color='white'>GameMotor.SetState</color>: READY_TO_RUN",
            "<color='cyan'>GameMotor.StartGame</color>",
            "<color='white'>GameMotor.SetState</color>: STARTING_TO_RUN",
            "<color='white'>GameMotor.SetState</color>: PLAYING",
        }, Log);
        // The event list was not cleared and still holds the change from NONE to FINISHED, so
        // these checks look for single entries instead of comparing the whole list.
        Assert.Contains("OnPrepareNewGame(True) in PREPARING_NEW_GAME", _events);
        Assert.Contains("OnStartGame playing=False", _events);
        Assert.True(_motor.IsPlaying());
    }

    [Fact]
    public void ExitGame_true_from_playing_raises_in_order_and_waits_ready()
    {
        _motor.StartGameInstantly(false);
        _events.Clear();
        _motor.ExitGame(true);
        // With true, leaving runs on into a new preparation, passes False to its listeners and
        // stops at READY_TO_RUN: OnStartGame is absent. With false, as in the last row of the
        // table below, the motor stays in NONE.
        Assert.Equal(new[]
        {
            "OnStateChange(PLAYING, NONE)",
            "OnExitGame in NONE",
            "OnStateChange(NONE, PREPARING_NEW_GAME)",
            "OnPrepareNewGame(False) in PREPARING_NEW_GAME",
            "OnStateChange(PREPARING_NEW_GAME, READY_TO_RUN)",
            "OnReadyToRun in READY_TO_RUN",
        }, _events);
        Assert.False(_motor.IsPlaying());
    }

    // Each row: the state to start in, the operation, the state expected after, whether anything but the log line happened.
    public static TheoryData<GameState, string, GameState, bool> Guards => new()
    {
        { GameState.READY_TO_RUN, "Prepare", GameState.READY_TO_RUN, false },
        { GameState.PLAYING, "Start", GameState.PLAYING, false },
        { GameState.PAUSED, "Pause", GameState.PAUSED, false },
        { GameState.FINISHED, "Pause", GameState.FINISHED, false },
        { GameState.READY_TO_RUN, "Pause", GameState.READY_TO_RUN, false },
        { GameState.PLAYING_TUTORIAL, "Pause", GameState.PAUSED, true },
        { GameState.PLAYING, "Resume", GameState.PLAYING, false },
        { GameState.PAUSED, "Resume", GameState.PLAYING, true },
        { GameState.PLAYING, "Revive", GameState.PLAYING, false },
        { GameState.FINISHED_WAITING_USER_ACTION, "Revive", GameState.PLAYING, true },
        { GameState.FINISHED, "Finish", GameState.FINISHED, false },
        { GameState.FINISHED_WAITING_USER_ACTION, "Finish", GameState.FINISHED, true },
        { GameState.FINISHED_WAITING_USER_ACTION, "Wait", GameState.FINISHED_WAITING_USER_ACTION, false },
        { GameState.NONE, "Exit", GameState.NONE, true },
    };

    /// <summary>
    /// Runs each row of the table as a test of its own. For example, Resume from PAUSED must end in
    /// PLAYING with events raised, while Resume from PLAYING must change nothing and leave one log
    /// line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Guards))]
    public void Guards_reject_with_only_the_log_line(GameState from, string op, GameState expected, bool acts)
    {
        // Assigned directly, because SetState would raise OnStateChange and the event count below
        // must start from zero.
        _motor.gameState = from;
        _host.Runtime.Log.Clear();
        // A new operation name in the table needs a case here: without one nothing is called, the
        // log stays empty and reading Log[0] fails.
        switch (op)
        {
            case "Prepare": _motor.PrepareNewGame(false); break;
            case "Start": _motor.StartGame(); break;
            case "Pause": _motor.PauseGame(); break;
            case "Resume": _motor.ResumeGame(); break;
            case "Revive": _motor.ReviveGame(); break;
            case "Finish": _motor.FinishGame(true); break;
            case "Wait": _motor.FinishGameWaitUserAction(true); break;
            case "Exit": _motor.ExitGame(false); break;
        }
        Assert.Equal(expected, _motor.gameState);
        Assert.StartsWith("<color='cyan'>GameMotor.", Log[0]);
        // The operation logs its name before its guard decides, so a refused call leaves exactly
        // one line and an accepted one leaves more.
        Assert.Equal(acts, Log.Count > 1);
        Assert.Equal(acts, _events.Count > 0);
    }

    [Fact]
    public void SetState_has_no_guard_and_a_second_finish_keeps_the_first_result()
    {
        _motor.SetState(GameState.PLAYING);
        // Setting the state already held still raises the event, with the same value as old and
        // new.
        _motor.SetState(GameState.PLAYING);
        Assert.Equal(new[] { "OnStateChange(NONE, PLAYING)", "OnStateChange(PLAYING, PLAYING)" }, _events);
        _events.Clear();
        _motor.FinishGame(false);
        // Refused because the state is already FINISHED, so True never reaches a listener.
        _motor.FinishGame(true);
        Assert.Equal(new[] { "OnStateChange(PLAYING, FINISHED)", "OnFinishGame(False)" }, _events);

        // Waiting for the user, then finishing, runs both.
        _motor.SetState(GameState.PLAYING);
        // Drops the change from FINISHED back to PLAYING, which is only set-up for the next part.
        _events.Clear();
        _motor.FinishGameWaitUserAction(true);
        _motor.FinishGame(true);
        Assert.Equal(new[] { "OnStateChange(PLAYING, FINISHED_WAITING_USER_ACTION)", "OnFinishGameWaitUserAction(True)", "OnStateChange(FINISHED_WAITING_USER_ACTION, FINISHED)", "OnFinishGame(True)" }, _events);
    }
}
