using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.Enemies;

/// <summary>
/// A battle weighed frame by frame, with the program's own facilities. Alone, after the parallel tests:
/// another test's thread allocating can move this thread's counter.
/// </summary>
[Collection(AllocationCollection.Name)]
public class BattleAllocationTests
{
    [Fact]
    public void After_its_first_ten_seconds_a_wave_of_all_four_kinds_allocates_nothing_per_frame()
    {
        // The program's facilities, not the fixture's recorders (those write a line for every pulse and sound),
        // the log's ring taken whole at start and the preferences written off the main thread, as the program does.
        using var g = new TestGame(seed: 7, watchEvents: false,
            seedStore: s =>
            {
                s.BackgroundWrites = true;
                s.SetInt(PlayerStatsManager.strMaxFinishedLevel, 4);
            },
            services: r =>
            {
                r.Log.MaxKeptLines = 20_000;
                r.Services.Set<IHaptics>(new DesktopHaptics());
                r.Services.Set<IAudioOutput>(new SilentAudioOutput(reserve: SilentAudioOutput.DefaultMaxKeptCalls));
            });
        var gunner = new Gunner(g, keys: true);
        int hits = 0, kills = 0, shots = 0, frames = 0;
        g.Hub.OnEnemyGotHit += (_, _) => hits++;
        g.Hub.OnCoinsAmountChanged += _ => kills++;
        g.Player.CannonFired += () => shots++;
        var kinds = new HashSet<Enemy.EnemyTypes>();
        g.ManTheCannon();
        Assert.Equal(5, g.Data.nLevelNumber);

        // Only the frames are weighed: the gunner's look for targets and its key presses allocate their own.
        long inFrames = 0;
        var costly = new List<string>();
        for (int f = 0; g.Player.State == PlayerStates.OnBattle && f < 120 * 60; f++)
        {
            var enemies = g.Enemies();
            gunner.Aim();
            if (f == 600) hits = kills = shots = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Step();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            // From the eleventh second to the wave's last battle frame (the wave's end is the base's again).
            if (f < 600 || g.Player.State != PlayerStates.OnBattle) continue;
            inFrames += spent;
            if (spent != 0 && costly.Count < 8) costly.Add($"frame {f} ({g.Time:0.00} s): {spent} B");
            frames++;
            foreach (var e in enemies) kinds.Add(e.enemyType);
        }
        gunner.Lift();

        Assert.Equal(PlayerStates.OnBase, g.Player.State);
        // What those frames held: every kind in play, shots, hits (each a "qwerty" line) and kills.
        Assert.True(frames > 600, $"only {frames} frames after the first ten seconds");
        Assert.Equal(4, kinds.Count);
        Assert.True(shots > 5 && hits > 10 && kills > 1, $"{shots} shots, {hits} hits, {kills} kills");
        Assert.Equal(0, g.Runtime.Log.ExceptionCount);
        Assert.True(inFrames == 0, $"{inFrames} B in battle frames: {string.Join(", ", costly)}");
    }
}
