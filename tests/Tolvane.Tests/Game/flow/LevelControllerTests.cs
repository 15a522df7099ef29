/*
 * Checks LevelController as the hub that turns method calls into events, writes log lines for some
 * of them and lets a level end once per game. A GameMotor stands in the same scene because the hub
 * listens to its preparation of a new game, which allows the next outcome. The tests call the hub
 * directly and compare what subscribers received with what the log holds.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Flow;

public class LevelControllerTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    readonly GameMotor _motor;
    readonly LevelController _hub;

    public LevelControllerTests()
    {
        _host.LoadScene(rt => rt.Scene!);
        _motor = _host.Scene!.CreateObject("GameMotor").AddComponent<GameMotor>();
        // Nothing here connects the hub to the motor; it subscribes by itself, as the reopened
        // latch in the first test shows.
        _hub = _host.Scene!.CreateObject("Level").AddComponent<LevelController>();
    }

    IReadOnlyList<string> Log => _host.Runtime.Log.Lines;

    [Fact]
    public void A_level_ends_once_per_game_and_the_latch_reopens_on_preparation()
    {
        var outcomes = new List<string>();
        _hub.OnLevelFailed += () => outcomes.Add("failed");
        _hub.OnLevelCompleted += () => outcomes.Add("completed");
        _hub.OnLevelDraw += () => outcomes.Add("draw");

        // The first call takes the outcome. The three after it are refused without an event or a
        // log line, even the repeated completion.
        _hub.CompleteLevel();
        _hub.FailLevel();
        _hub.DrawLevel();
        _hub.CompleteLevel();
        Assert.Equal(new[] { "completed" }, outcomes);
        Assert.Equal(new[] { "<color='purple'>LevelEventsManager OnLevelCompleted</color>" }, Log);

        _motor.PrepareNewGame(false);
        // Removes the motor's own preparation lines, so that the log can be compared whole.
        _host.Runtime.Log.Clear();
        _hub.FailLevel();
        _hub.CompleteLevel();
        Assert.Equal(new[] { "completed", "failed" }, outcomes);
        Assert.Equal(new[] { "<color='purple'>LevelEventsManager OnLevelFailed</color>" }, Log);
    }

    [Fact]
    public void The_hub_stops_hearing_preparation_when_disabled()
    {
        // The draw closes the latch. The preparation then happens while the hub is disabled, and
        // enabling it again does not make up for the missed event, so FailLevel is still refused
        // and logs nothing.
        _hub.DrawLevel();
        _hub.enabled = false;
        _motor.PrepareNewGame(false);
        _hub.enabled = true;
        _host.Runtime.Log.Clear();
        _hub.FailLevel();
        Assert.Empty(Log);
    }

    [Fact]
    public void Logged_relays_write_their_lines_even_with_no_listener()
    {
        _hub.ChangeStage(3);
        _hub.ChangeLevel(12);
        _hub.ChangeCurrentBaseHealth(100, 40);
        // The stage and level lines end with the number passed in; the health line is a fixed text
        // that carries neither 100 nor 40.
        Assert.Equal(new[]
        {
            "<color='purple'>LevelEventsManager OnStageChanged: </color>3",
            "<color='purple'>LevelEventsManager OnLevelChanged: </color>12",
            "can azalmalıLevelCtrl",
        }, Log);
    }

    [Fact]
    public void Relays_pass_their_arguments_unchanged_to_every_subscriber_in_order()
    {
        // One list for all handlers, so the order across events is checked too. The handlers "a"
        // and "b" share one event and must run in the order they were attached.
        var seen = new List<string>();
        var cube = _host.Scene!.CreateObject("cube");
        _hub.OnPlayerDigTheCube += (c, s) => seen.Add($"a {c.name} {s}");
        _hub.OnPlayerDigTheCube += (c, s) => seen.Add($"b {c.name} {s}");
        _hub.OnPlayerCollectGem += (g, cap, n) => seen.Add($"gem {g.name} {cap} {n}");
        _hub.OnHealthChange += (max, cur) => seen.Add($"hp {max} {cur}");
        _hub.OnCannonFireRateUpgrade += (inc, cost, lvl) => seen.Add($"rate {inc} {cost} {lvl}");
        _hub.OnStageChanged += n => seen.Add($"stage {n}");
        _hub.PlayerDigTheCube(cube, 1.5f);
        _hub.PlayerCollectGem(cube, 3, 2);
        _hub.ChangeCurrentBaseHealth(100, 40);
        _hub.CannonFireRateUpgrade(0.1f, 20, 4);
        _hub.ChangeStage(3);
        Assert.Equal(new[] { "a cube 1.5", "b cube 1.5", "gem cube 3 2", "hp 100 40", "rate 0.1 20 4", "stage 3" }, seen);

        // Raising with nobody listening is harmless.
        _hub.EnemyKillReward();
        _hub.UpdateScoreValue();
    }

    [Fact]
    public void Callback_types_carry_the_two_odd_names()
    {
        // GetEvent finds an event by its exact name and returns null for an unknown one, so a
        // rename fails here as surely as a changed delegate type.
        Assert.Equal(typeof(OnScoreValueChangedDelegate), typeof(LevelController).GetEvent("OnScoreValueUpdated")!.EventHandlerType);
        Assert.Equal(typeof(OnPlayerCollectTheGemDelegate), typeof(LevelController).GetEvent("OnPlayerCollectGem")!.EventHandlerType);
        // GetEvents counts public events, so adding or removing one on either class means changing
        // its number here.
        Assert.Equal(34, typeof(LevelController).GetEvents().Length);
        Assert.Equal(11, typeof(GameMotor).GetEvents().Length);
    }
}
