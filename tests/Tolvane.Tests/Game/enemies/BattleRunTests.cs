using System.Numerics;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.Enemies;

/// <summary>
/// Whole levels of the real game, played the way a player plays them: walking with the keys, aiming
/// the cannon by dragging the mouse, buying upgrades with the digit keys. Nothing is set on the game's objects.
/// </summary>
public class BattleRunTests
{
    [Fact]
    public void A_player_defends_the_base_through_the_three_waves_of_level_1_and_wins_it()
    {
        using var g = new TestGame(seed: 5);
        var gunner = new Gunner(g);
        int stages = 0, completed = 0, kills = 0;
        g.Hub.OnStageCompleted += () => stages++;
        g.Hub.OnLevelCompleted += () => completed++;
        g.Hub.OnCoinsAmountChanged += _ => kills++;
        var waves = TestGame.SharedContent.Waves.levels[0].stages.Select(s => s.enemiesToSpawn.Count).ToArray();

        for (int wave = 1; wave <= 3; wave++)
        {
            Assert.Equal(wave, g.Data.nStageNumber);
            g.ManTheCannon();
            Assert.Same(g.Rig.fightCam, g.Rig.ActiveView);
            int killsBefore = kills;
            float started = g.Time;
            while (g.Player.State == PlayerStates.OnBattle && g.Time - started < 120f)
            {
                gunner.Aim();
                g.Step();
            }
            gunner.Lift();
            // Every enemy of the wave shot down, and the player back on the base with the base repaired.
            Assert.Equal(PlayerStates.OnBase, g.Player.State);
            Assert.Equal(wave, stages);
            Assert.Equal(waves[wave - 1], kills - killsBefore);
            Assert.Equal(g.Player.maxBaseHP, g.Player.baseHP);
            Assert.Equal(g.Data.maxBaseHP, g.Data.baseHP);
            Assert.Empty(g.InPlay(LayerNames.Cannonball));
            if (wave < 3)
            {
                Assert.Same(g.Rig.baseCam, g.Rig.ActiveView);
                // The zone takes the player again only after it has been left.
                g.WalkTo(0.3f);
            }
        }

        Assert.Equal(1, completed);
        Assert.Equal(GameState.FINISHED, g.Motor.gameState);
        // The field is cleared: the camera looks up at the base against the sky while the finish screen is up.
        Assert.True(g.Rig.IsFramingLevelEnd);
        // The level's coins are banked, the statistics and the analytics follow the win.
        Assert.Equal(waves.Sum(), InventoryManager.GetCoinsCount());
        Assert.Equal(1, PlayerStatsManager.GetMaxFinishedLevel());
        Assert.Equal(2, g.Data.nLevelNumber);
        Assert.Contains("level_complete(level_name=2)", g.AnalyticsNames());
        g.StepSeconds(5f);
        Assert.Equal(1, completed);
        Assert.Empty(g.Enemies());
    }

    // How a new player's first battle goes, as level 1's first wave is authored: one who aims at the nearest
    // enemy (with the mouse or the keys) wins it, one who does nothing loses the level.
    public static TheoryData<string, int> FirstWave => new()
    {
        { "mouse", 1 }, { "mouse", 2 }, { "mouse", 3 },
        { "keys", 1 }, { "keys", 2 }, { "keys", 3 },
        { "idle", 1 }, { "idle", 2 }, { "idle", 3 },
    };

    [Theory]
    [MemberData(nameof(FirstWave))]
    public void Level_1s_first_wave_is_won_by_a_player_who_aims_and_lost_by_one_who_does_not(string player, int seed)
    {
        using var g = new TestGame(seed: seed);
        var gunner = player == "idle" ? null : new Gunner(g, keys: player == "keys");
        int failed = 0, stages = 0, kills = 0;
        g.Hub.OnLevelFailed += () => failed++;
        g.Hub.OnStageCompleted += () => stages++;
        g.Hub.OnCoinsAmountChanged += _ => kills++;
        g.ManTheCannon();
        float started = g.Time;
        while (failed == 0 && stages == 0 && g.Time - started < 120f)
        {
            gunner?.Aim();
            g.Step();
        }
        gunner?.Lift();

        int wave = TestGame.SharedContent.Waves.levels[0].stages[0].enemiesToSpawn.Count;
        if (gunner == null)
        {
            Assert.Equal((1, 0, 0), (failed, stages, kills));
            Assert.Equal(GameState.FINISHED, g.Motor.gameState);
            Assert.Contains("level_fail(level_name=1)", g.AnalyticsNames());
        }
        else
        {
            Assert.Equal((0, 1, wave), (failed, stages, kills));
            Assert.Equal((PlayerStates.OnBase, GameState.PLAYING), (g.Player.State, g.Motor.gameState));
        }
    }

    [Fact]
    public void A_base_left_undefended_falls_once_every_enemy_leaves_without_a_puff_or_a_coin_and_no_more_come()
    {
        // Walkers that strike hard, and a long pause, so the base falls while the wave is still being sent.
        using var g = new TestGame(tune: c =>
        {
            c.Battle.enemies[Tags.BasicEnemy].basicHitDamage = 30f;
            c.Waves.timeBetweenEachSpawn = 9f;
        });
        int failed = 0, ended = 0;
        g.Hub.OnLevelFailed += () => failed++;
        g.Hub.OnEnemySpawnEnded += () => ended++;
        var deathPuffs = new List<SceneObject>();
        g.ManTheCannon();
        float started = g.Time;
        // The cannon stands upright, firing into the empty sky.
        while (failed == 0 && g.Time - started < 60f) g.Step();

        Assert.Equal(1, failed);
        Assert.True(g.Player.baseHP <= 0f);
        Assert.Equal(GameState.FINISHED, g.Motor.gameState);
        Assert.Empty(g.Enemies());
        Assert.Empty(g.InPlay(LayerNames.FX, Tags.DeathFX));
        Assert.Empty(g.InPlay(LayerNames.Cannonball));
        Assert.Equal(0, g.Data.nCoins);
        Assert.Contains("level_fail(level_name=1)", g.AnalyticsNames());

        // The wave still had walkers to send: none comes, and its end of spawning is never said.
        Assert.True(g.Time - started < 18f);
        g.StepSeconds(30f);
        Assert.Empty(g.Enemies());
        Assert.Equal(0, ended);
        Assert.Equal(1, failed);
    }

    [Fact]
    public void The_digit_keys_buy_the_six_upgrades_and_each_shows_on_the_digger_the_base_and_the_cannon_and_stays_after_a_restart()
    {
        string folder;
        using (var g = new TestGame(debugKeys: true))
        {
            var p = g.Player;
            var u = g.Scene.FindFirst<Upgrades>()!;
            // With nothing in the wallet a key buys nothing, as the panel's button would not.
            g.PressKey(Key.Alpha1);
            Assert.Equal(1, u.diggerSpeedUpgradeLevel);

            g.PressKey(Key.F); // 50 gems and 50 coins
            var before = (p.diggerMoveSpeed, p.diggerCapacity, p.diggerStrength, p.maxBaseHP, p.cannonFireRate, g.Data.cannonDamage);
            foreach (var key in new[] { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6 }) g.PressKey(key);

            var a = TestGame.SharedContent.Upgrades;
            Assert.Equal((before.diggerMoveSpeed + a.diggerSpeedUpgradeAmount, before.diggerCapacity + (int)a.diggerCapacityUpgradeAmount,
                          before.diggerStrength + a.diggerPowerUpgradeAmount, before.maxBaseHP + a.baseHPUpgradeAmount,
                          before.cannonFireRate - a.cannonFireRateUpgradeAmount, before.cannonDamage + a.cannonDamageUpgradeAmount),
                         (p.diggerMoveSpeed, p.diggerCapacity, p.diggerStrength, p.maxBaseHP, p.cannonFireRate, g.Data.cannonDamage));
            Assert.Equal((50 - 5 * 3, 50 - 1 * 3), (g.Data.nCoins, g.Data.nGems));
            Assert.Equal(p.maxBaseHP, g.Data.baseHP);

            // The cannon fires at the new rate and hits with the new damage.
            g.ManTheCannon();
            var hits = new List<float>();
            g.Hub.OnEnemyGotHit += (_, d) => hits.Add(d);
            g.Spawn(Tags.ParachuteEnemy, new Vector3(0f, 9f, 1f));
            var shots = new List<int>();
            int last = g.InPlay(LayerNames.Cannonball).Count;
            for (int i = 0; i < 600; i++)
            {
                g.Step();
                int now = g.InPlay(LayerNames.Cannonball).Count;
                if (now > last) shots.Add(i);
                last = now;
            }
            int apart = TestGame.FramesToPass(p.cannonFireRate, g.TimeStep);
            Assert.True(apart < TestGame.FramesToPass(1f, g.TimeStep));
            Assert.All(shots.Zip(shots.Skip(1), (x, y) => y - x), gap => Assert.Equal(apart, gap));
            Assert.Equal(before.cannonDamage + a.cannonDamageUpgradeAmount, hits[0]);

            g.Host.Quit();
            folder = g.Folder;
            g.KeepFolder = true;
        }

        using var again = new TestGame(folder: folder);
        var v = again.Scene.FindFirst<Upgrades>()!;
        Assert.Equal(new[] { (10, 2), (10, 2), (10, 2), (3, 2), (3, 2), (3, 2) }, new[]
        {
            (v.diggerSpeedUpgradeCost, v.diggerSpeedUpgradeLevel), (v.diggerCapacityUpgradeCost, v.diggerCapacityUpgradeLevel),
            (v.diggerPowerUpgradeCost, v.diggerPowerUpgradeLevel), (v.baseHPUpgradeCost, v.baseHPUpgradeLevel),
            (v.cannonDamageUpgradeCost, v.cannonDamageUpgradeLevel), (v.cannonFireRateUpgradeCost, v.cannonFireRateUpgradeLevel),
        });
        var q = again.Player;
        var c = TestGame.SharedContent.Upgrades;
        Assert.Equal((4f + c.diggerSpeedUpgradeAmount, 3 + (int)c.diggerCapacityUpgradeAmount, 1f + c.diggerPowerUpgradeAmount, 50f + c.baseHPUpgradeAmount, 1f - c.cannonFireRateUpgradeAmount),
                     (q.diggerMoveSpeed, q.diggerCapacity, q.diggerStrength, q.maxBaseHP, q.cannonFireRate));
        Assert.Equal(1f + c.cannonDamageUpgradeAmount, again.Data.cannonDamage);
        Assert.Equal(q.maxBaseHP, again.Data.baseHP);
    }
}
