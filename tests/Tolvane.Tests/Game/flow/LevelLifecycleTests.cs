/*
 * Runs the whole game through TestGame, from the stored record to a win, a loss or a draw and on
 * to the next preparation. Each test starts with startPlaying false and steps a frame, which
 * brings the game to PLAYING by its own start-up. Levels are then ended by a debug key or a call
 * on the hub, and StartGameInstantly begins the next game. The checks cover the run's data, the
 * stored statistics, analytics, haptics and the log, often read from a mark taken just before the
 * action.
 */
using System.Globalization;
using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Flow;

public class LevelLifecycleTests
{
    const string Completed = "<color='purple'>LevelEventsManager OnLevelCompleted</color>";
    const string Failed = "<color='purple'>LevelEventsManager OnLevelFailed</color>";

    /// <summary>
    /// Writes the record under the key the game loads from, before the game starts.
    /// System.Text.Json leaves out public fields unless IncludeFields is set, and values left out
    /// would not reach the loaded record.
    /// </summary>
    static void SeedRecord(PreferenceStore prefs, GameData data)
        => prefs.SetString("playerPrefsData", JsonSerializer.Serialize(data, new JsonSerializerOptions { IncludeFields = true }));

    [Fact]
    public void A_fresh_start_loads_the_record_and_plays_level_1_at_once()
    {
        // Level 9 is seeded to be overruled: no finished level is stored in the statistics, so the
        // game must start at level 1 whatever the record says.
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false, seedStore: p => SeedRecord(p, new GameData { totalCoinsAmount = 7, totalGemsAmount = 4, baseMaxHP = 80f, cannonDamage = 2.5f, currentLevel = 9 }));
        g.Step();

        Assert.Equal(GameState.PLAYING, g.Motor.gameState);
        // The start-up's own lines, in order (the parts that prepare their share may log between them).
        var log = g.Log.Where(l => l.Contains("GameMotor.") || l.Contains("Current Level")).Take(9).ToList();
        // The fifth line begins with a number that differs from run to run, so it is compared with
        // itself here to hold its place in the order, and its parts are checked below.
        Assert.Equal(new[]
        {
            "<color='white'>GameMotor.SetState</color>: INITIALIZED",
            "<color='cyan'>GameMotor.StartGameInstantly</color>",
            "<color='cyan'>GameMotor.PrepareNewGame</color>",
            "<color='white'>GameMotor.SetState</color>: PREPARING_NEW_GAME",
            log[4],
            "<color='white'>GameMotor.SetState</color>: READY_TO_RUN",
            "<color='cyan'>GameMotor.StartGame</color>",
            "<color='white'>GameMotor.SetState</color>: STARTING_TO_RUN",
            "<color='white'>GameMotor.SetState</color>: PLAYING",
        }, log);
        // Splits at the first space only, since the rest of the line has spaces of its own.
        var parts = log[4].Split(' ', 2);
        Assert.True(float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _));
        Assert.Equal("<color='white'>Current Level</color>: 1", parts[1]);

        // The run data took part in the load (it was created before the persistence manager woke),
        // and the first preparation computed the level again from the statistics.
        var d = g.Data;
        Assert.Equal((7, 4, 80f, 2.5f), (d.nCoins, d.nGems, d.maxBaseHP, d.cannonDamage));
        Assert.Equal((1, 1, 3), (d.nLevelNumber, d.nStageNumber, d.nStagesCount));
        Assert.NotNull(g.Manager.chosenlevelTheme);

        // And it writes its six values back at a save; the base's current health is not saved.
        d.SetCoins(3);
        d.nStageNumber = 2;
        d.baseHP = 11f;
        var persistence = g.Scene.FindFirst<DataPersistenceManager>()!;
        Assert.Contains(d, persistence.dataPersistenceObjects);
        persistence.SaveGame();
        var saved = persistence.gameData!;
        // SetCoins adds to the amount: the loaded 7 and the 3 above make 10. The saved level is
        // the computed 1, not the seeded 9, and the health saved is the maximum of 80, not the
        // current 11.
        Assert.Equal((10, 4, 80f, 2.5f, 1, 2), (saved.totalCoinsAmount, saved.totalGemsAmount, saved.baseMaxHP, saved.cannonDamage, saved.currentLevel, saved.currentStage));
        // A lower bound of 780 objects; the pool may hold more.
        Assert.True(g.Pool.listPooledObjects.Count >= 180 + 200 + 180 + 100 + 120);
    }

    [Fact]
    public void Waves_count_up_to_three_and_the_third_completes_the_level_once()
    {
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false);
        g.Step();
        int completions = 0;
        g.Hub.OnLevelCompleted += () => completions++;
        // The level starts at wave 1, so two completions bring it to 3. The third finds no wave
        // left and completes the level, leaving the number at 3.
        g.Hub.CompleteStage();
        g.Hub.CompleteStage();
        Assert.Equal((3, 0), (g.Data.nStageNumber, completions));
        g.Hub.CompleteStage();
        Assert.Equal((3, 1), (g.Data.nStageNumber, completions));
        Assert.Equal(GameState.FINISHED, g.Motor.gameState);
        // The game is already finished, so a further wave must not complete the level a second
        // time.
        g.Hub.CompleteStage();
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_win_banks_the_wallet_records_the_statistics_and_reports_the_next_level()
    {
        // A highest finished level of 3 makes this game start at level 4. The 10 coins are in the
        // stored wallet, which is separate from the coins of the run.
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false, seedStore: p => { p.SetInt("Stats_MaxFinishedLevel", 3); p.SetInt("CoinsCount", 10); });
        g.Step();
        Assert.Equal(4, g.Data.nLevelNumber);
        g.Data.SetCoins(5);
        g.Data.SetGems(2);
        g.Data.SetScore(40);
        var scores = new List<int>();
        g.Hub.OnScoreValueUpdated += () => scores.Add(g.Data.nScore);
        // Taken after the set-up, so that LogSince returns only what the key press causes.
        int mark = g.Log.Count;

        g.PressKey(Key.W);

        // Storage lines and the controllers' own lines are left out; the order of the remaining
        // ones is what counts.
        var log = g.LogSince(mark).Where(l => !l.StartsWith("<color='blue'>Storage", StringComparison.Ordinal) && !l.Contains("Controller On", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[]
        {
            Completed,
            "GameInstanceData: SaveEarningsOfCurrentInstance",
            "<color='cyan'>GameMotor.FinishGame</color>",
            "<color='white'>GameMotor.SetState</color>: FINISHED",
            "UpdatePlayerStats level:4",
            "GameInstanceData: UpdatePlayerStats",
            "Total Play Duration: 0",
            // The game-analytics binding hears the hub after the level manager (the publisher's SDK is not ready here).
            "<color='green'>GA -> OnLevelCompleted</color>",
        }, log);
        // The ad offer appears because the run earned coins. The level reported is 5, not the 4
        // just won, because the number has already moved on. The network is turned back into its
        // number so that the text does not depend on how the enum prints.
        Assert.Equal(new[] { "ad_offer(rewarded=True, network=78, placement_id=OfferDoubleCoins)", "screen_visit(screen_name=Win)", "level_complete(level_name=5)" },
                     g.AnalyticsNames().Select(n => n.Replace("network=" + (AdvertisingNetwork)78, "network=78")));
        Assert.Equal(new[] { "Pulse Success fallback=False rumble=False controller=-1" }, g.Haptics.Requests);
        Assert.Equal(new[] { 40, 40 }, scores); // the score stands on a win
        Assert.True(g.Data.bIsLevelFinished);
        Assert.Equal(5, g.Data.nLevelNumber);
        // The run's coins are added to the stored ones, 10 + 5 = 15, and its 2 gems to none.
        Assert.Equal((15, 2), (InventoryManager.GetCoinsCount(), InventoryManager.GetGemsCount()));
        // The statistics name level 4, the one won, although the run's data already says 5: they
        // are written before the number moves on.
        Assert.Equal((4, 4, 40, 1), (PlayerStatsManager.GetLastFinishedLevel(), PlayerStatsManager.GetMaxFinishedLevel(),
                                      PlayerStatsManager.GetHighscore(), PlayerStatsManager.GetPlayedGamesCount()));
        Assert.True(PlayerStatsManager.GetTotalPlayDuration() > 0f);

        // The finish screen's play button: the next level, from its first wave.
        g.Motor.StartGameInstantly(false);
        // Level 5 follows from the highest finished level, now 4. The wave returns to 1 and the
        // score of 40 is cleared.
        Assert.Equal((5, 1, 0), (g.Data.nLevelNumber, g.Data.nStageNumber, g.Data.nScore));
    }

    [Fact]
    public void A_loss_zeroes_the_score_shakes_the_camera_and_reports_the_level_lost()
    {
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false, seedStore: p => p.SetInt("Stats_MaxFinishedLevel", 3));
        g.Step();
        g.Data.SetScore(25);
        var scores = new List<int>();
        g.Hub.OnScoreValueUpdated += () => scores.Add(g.Data.nScore);
        var camera = Camera.main!.transform;
        // The shake must bring the camera back to exactly this position.
        var rest = camera.localPosition;
        int mark = g.Log.Count;

        // The key is pressed and released by hand, not with PressKey, so that the camera can be
        // checked between the first frame and the next.
        g.Input.KeyDown(Key.L);
        g.Step();
        Assert.Equal(rest, camera.localPosition); // the shake waits one frame
        g.Input.KeyUp(Key.L);
        g.Step(2);
        Assert.NotEqual(rest, camera.localPosition);

        var log = g.LogSince(mark).Where(l => !l.StartsWith("<color='blue'>Storage", StringComparison.Ordinal) && !l.Contains("Controller On", StringComparison.Ordinal)).ToList();
        // Unlike a win, a loss neither banks earnings nor updates the player's level statistics,
        // so those lines are missing.
        Assert.Equal(new[]
        {
            Failed,
            "<color='cyan'>GameMotor.FinishGame</color>",
            "<color='white'>GameMotor.SetState</color>: FINISHED",
            "Total Play Duration: 0",
            "<color='orange'>GA -> OnLevelFailed</color>",
        }, log);
        Assert.Equal(new[] { "screen_visit(screen_name=Lose)", "level_fail(level_name=4)" }, g.AnalyticsNames()); // no coins: no ad offer
        Assert.Equal(new[] { "Pulse Failure fallback=False rumble=False controller=-1" }, g.Haptics.Requests);
        // Both events already read 0, so the score is cleared before the first of them is raised.
        Assert.Equal(new[] { 0, 0 }, scores);
        // The level stays at 4 and the highest finished at 3, but the lost game still counts as
        // played.
        Assert.Equal((4, 3, 1), (g.Data.nLevelNumber, PlayerStatsManager.GetMaxFinishedLevel(), PlayerStatsManager.GetPlayedGamesCount()));
        Assert.Equal(0, InventoryManager.GetCoinsCount());

        // The shake: half a second of strength 3, then the camera is back.
        float worst = 0f;
        // Thirty more frames outlast the shake, which began in the frames before. The maximum is
        // taken per axis, not as the length of the offset, and does not include those earlier
        // frames.
        for (int i = 0; i < 30; i++)
        {
            g.Step();
            var d = camera.localPosition - rest;
            worst = MathF.Max(worst, MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))));
        }
        // The seed fixes the shake: its directions come from the tween runner's own stream (seed 3 × 7919 +
        // 104729), each a random turn of the last, at strength 3 fading over the half second; the largest
        // offset along one axis in these 30 frames is 2.361169 of the 3.
        Assert.Equal(2.361169f, worst, 1e-5f);
        Assert.Equal(rest, camera.localPosition);

        // A rematch keeps the level.
        g.Motor.StartGameInstantly(true);
        // The highest finished level is still 3, so the same level 4 comes up again, from wave 1.
        Assert.Equal((4, 1, 0), (g.Data.nLevelNumber, g.Data.nStageNumber, g.Data.nScore));
    }

    [Fact]
    public void Only_the_first_outcome_of_a_game_counts_and_a_draw_finishes_as_a_win_without_feedback()
    {
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false);
        g.Step();
        int mark = g.Log.Count;
        // Both keys go down together. The loss is handled first and closes the hub's latch, so the
        // win raises nothing and the level stays at 1.
        g.PressKey(Key.L, Key.W);
        var ends = g.LogSince(mark).Where(l => l is Completed or Failed).ToList();
        Assert.Equal(new[] { Failed }, ends);
        Assert.Equal(1, g.Data.nLevelNumber);

        g.Motor.StartGameInstantly(true);
        // The loss above left its own entries in both lists, and the checks on the draw compare
        // them whole.
        g.Analytics.Events.Clear();
        g.Haptics.Requests.Clear();
        g.Hub.DrawLevel();
        Assert.Equal(GameState.FINISHED, g.Motor.gameState);
        // A draw moves the level from 1 to 2 and shows the win screen, but sends no level_complete
        // event and no haptic pulse.
        Assert.Equal(2, g.Data.nLevelNumber);
        Assert.Equal(new[] { "screen_visit(screen_name=Win)" }, g.AnalyticsNames());
        Assert.Empty(g.Haptics.Requests);
        Assert.Equal(0, InventoryManager.GetGemsCount());
    }

    [Fact]
    public void F_frees_every_pooled_object_and_adds_50_gems_and_50_coins()
    {
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false);
        g.Step();
        // One object from each of two groups is made active, so that the release has something to
        // free and cannot pass on an idle pool.
        var gem = g.Pool.GetPooledObject("Collectible", "Gem")!;
        var enemy = g.Pool.GetPooledObject("Enemy", "BombEnemy")!;
        gem.SetActive(true);
        enemy.SetActive(true);
        var totals = new List<string>();
        g.Hub.OnGemsAmountChanged += n => totals.Add("gems " + n);
        g.Hub.OnCoinsAmountChanged += n => totals.Add("coins " + n);

        g.PressKey(Key.F);

        Assert.DoesNotContain(g.Pool.listPooledObjects, o => o.activeInHierarchy);
        Assert.Contains("<color='blue'>Released by layer </color> <color='white'></color><color='green'> 0</color>", g.Log);
        Assert.Equal(new[] { "gems 50", "coins 50" }, totals);
        Assert.Equal((50, 50), (g.Data.nGems, g.Data.nCoins));
        // Unlike L and W, this key leaves the game running.
        Assert.Equal(GameState.PLAYING, g.Motor.gameState);
    }

    [Fact]
    public void Without_the_debug_keys_option_the_keys_do_nothing()
    {
        using var g = new TestGame(seed: 1, debugKeys: false, startPlaying: false);
        g.Step();
        g.PressKey(Key.L);
        g.PressKey(Key.W);
        g.PressKey(Key.F);
        Assert.Equal(GameState.PLAYING, g.Motor.gameState);
        Assert.Equal(0, g.Data.nGems);
        Assert.DoesNotContain(g.Log, l => l is Completed or Failed);
    }

    [Fact]
    public void The_analytics_switch_comes_from_the_content()
    {
        // The switch is changed before the game is built from this content. The win below would
        // otherwise record a screen visit and a level completion, so the empty list shows that the
        // switch was obeyed.
        var content = ContentLoader.Load(ContentLoader.DefaultFolder);
        content.Tuning.AnalyticsEnabled = false;
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false, content: content);
        g.Step();
        g.PressKey(Key.W);
        Assert.Equal(GameState.FINISHED, g.Motor.gameState);
        Assert.Empty(g.Analytics.Events);
    }

    [Fact]
    public void The_level_debugger_ends_levels_with_L_and_W_too()
    {
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false);
        // The helper answers the same keys. With it off, only the LevelDebugger can end the level.
        TolvaneHelper.Instance.enabled = false;
        g.Scene.CreateObject("LevelDebugger").AddComponent<LevelDebugger>();
        g.Step();
        g.PressKey(Key.L);
        Assert.Contains(Failed, g.Log);
        // Starts a new game to reopen the latch; without it the win would be refused after the
        // loss. The loss keeps level 1, so the win ends at 2.
        g.Motor.StartGameInstantly(true);
        g.PressKey(Key.W);
        Assert.Contains(Completed, g.Log);
        Assert.Equal(2, g.Data.nLevelNumber);
    }

    [Fact]
    public void Preparing_a_level_clears_the_holders_and_rebuilds_the_scenery()
    {
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false);
        g.Step();
        var env = g.Manager.trLevelEnvironmentHolder!;
        int scenery = env.childCount;
        Assert.True(scenery > 0);
        // A foreign object under the platform holder, with an inactive child of its own, shows
        // that clearing reaches the whole tree and does not pass over inactive objects.
        var stray = g.Scene.CreateObject("Stray", g.Manager.trLevelPlatformHolder);
        var grandchild = g.Scene.CreateObject("Grandchild", stray.transform);
        grandchild.SetActive(false);
        // Kept by reference to prove that the old scenery is destroyed and not reused.
        var old = env.GetChild(0).gameObject;

        g.PressKey(Key.W);
        g.Motor.StartGameInstantly(false);
        g.Step();
        Assert.True(stray.IsDestroyed && grandchild.IsDestroyed && old.IsDestroyed);
        // The same count as before means the new scenery replaced the old instead of being added
        // to it.
        Assert.Equal(scenery, env.childCount);
        // Only the contents go: the holder itself must survive to receive the next level.
        Assert.False(g.Manager.trLevelPlatformHolder!.gameObject.IsDestroyed);
    }
}
