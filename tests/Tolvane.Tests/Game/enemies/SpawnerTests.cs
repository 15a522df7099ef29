using System.Numerics;
using Tolvane.Engine;
using Kind = Tolvane.LevelSO.EnemyTypes;

namespace Tolvane.Tests.Game.Enemies;

/// <summary>The wave spawner in the real game: which wave a level sends, in what order, where and when.</summary>
public class SpawnerTests
{
    static LevelSO Definition(params Kind[][] stages)
    {
        var d = new LevelSO();
        foreach (var s in stages) d.stages.Add(new LevelSO.Stages { enemiesToSpawn = s.ToList() });
        return d;
    }

    /// <summary>Definition d (from 0) sends d + 1 basic walkers in each of its three waves, so a wave's size names its definition.</summary>
    static void CountedDefinitions(GameContent c, float pause)
    {
        c.Waves.levels = Enumerable.Range(0, 8).Select(d => Definition(Enumerable.Repeat(Enumerable.Repeat(Kind.BasicEnemy, d + 1).ToArray(), 3).ToArray())).ToList();
        c.Waves.timeBetweenEachSpawn = pause;
    }

    /// <summary>Records each enemy as it comes into play: its tag, where it appeared and when.</summary>
    sealed class Arrivals
    {
        readonly TestGame _g;
        readonly HashSet<Enemy> _seen = new();
        public readonly List<(string tag, Enemy.EnemyTypes type, Vector3 at, float time)> List = new();
        public int Ended;
        public float EndedAt;

        public Arrivals(TestGame g)
        {
            _g = g;
            g.Hub.OnEnemySpawnEnded += () => { Ended++; EndedAt = g.Time; };
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                _g.Step();
                Scan();
            }
        }

        /// <summary>Notes the enemies that came into play since the last look (they have not moved yet).</summary>
        public void Scan()
        {
            foreach (var e in _g.Enemies())
                if (_seen.Add(e)) List.Add((e.gameObject.tag, e.enemyType, e.transform.position, _g.Time));
            _seen.RemoveWhere(e => !e.gameObject.activeInHierarchy);
        }
    }

    [Fact]
    public void A_wave_sends_its_list_in_order_one_a_pause_apart_at_its_kinds_spawn_points_then_says_so_once()
    {
        using var g = new TestGame(tune: c =>
        {
            // 0 is a plane in the wave numbering (a parachutist in the enemy's own), 7 names no kind.
            c.Waves.levels[0].stages[0].enemiesToSpawn = new List<Kind> { (Kind)0, Kind.BasicEnemy, (Kind)7, Kind.BombEnemy, Kind.ParachuteEnemy };
            c.Waves.timeBetweenEachSpawn = 2f;
            c.Waves.walkingEnemiesSpawnPoints = new[] { new Vector3(-17f, 0f, 0f), new Vector3(17f, 0f, 0f), new Vector3(9f, 0f, 0f) };
            c.Waves.flyingEnemiesSpawnPoints = new[] { new Vector3(-5f, 21f, 1f), new Vector3(5f, 21f, 1f), new Vector3(0f, 30f, 1f) };
        });
        var arrivals = new Arrivals(g);
        g.ManTheCannon();
        float started = g.Time;
        arrivals.Scan();
        // Keep the cannon off them: it stays upright and the enemies are far to the sides or high up.
        while (arrivals.Ended == 0 && g.Time - started < 20f) arrivals.Step();
        arrivals.Step(60);

        Assert.Equal(new[] { Tags.PlaneEnemy, Tags.BasicEnemy, Tags.BombEnemy, Tags.ParachuteEnemy }, arrivals.List.Select(a => a.tag));
        // One at once, each later one a pause (2 s, 120 frames) after the one before; the unknown entry
        // still costs its pause. A wait ends on the first frame at or past its time, so up to a frame late.
        var at = arrivals.List.Select(a => g.Frames(a.time - started)).Append(g.Frames(arrivals.EndedAt - started)).ToArray();
        Assert.Equal(0, at[0]);
        var pauses = new[] { 1, 2, 1, 1 };
        for (int i = 1; i < at.Length; i++) Assert.InRange(at[i] - at[i - 1], 120 * pauses[i - 1], 120 * pauses[i - 1] + pauses[i - 1]);
        Assert.Equal(1, arrivals.Ended);
        // Only the first two points of each kind are ever used.
        var flying = new[] { new Vector3(-5f, 21f, 1f), new Vector3(5f, 21f, 1f) };
        var walking = new[] { new Vector3(-17f, 0f, 0f), new Vector3(17f, 0f, 0f) };
        Assert.Contains(arrivals.List[0].at, flying);
        Assert.Contains(arrivals.List[1].at, walking);
        Assert.Contains(arrivals.List[2].at, walking);
        Assert.Contains(arrivals.List[3].at, flying);
        Assert.Equal(new[] { Enemy.EnemyTypes.PlaneEnemy, Enemy.EnemyTypes.BasicEnemy, Enemy.EnemyTypes.BombEnemy, Enemy.EnemyTypes.ParachuteEnemy },
            arrivals.List.Select(a => a.type));
    }

    [Theory]
    // level, stage -> the definition whose wave comes: levels 1 to 5 their own, later levels one of 3 to 6.
    [InlineData(1, 2, new[] { 1 })]
    [InlineData(5, 1, new[] { 5 })]
    [InlineData(6, 1, new[] { 3, 4, 5, 6 })]
    [InlineData(9, 3, new[] { 3, 4, 5, 6 })]
    public void A_level_plays_its_own_definition_up_to_level_5_and_one_of_definitions_3_to_6_after(int level, int stage, int[] definitions)
    {
        using var g = new TestGame(tune: c => CountedDefinitions(c, 0.05f));
        var arrivals = new Arrivals(g);
        var seen = new HashSet<int>();
        for (int wave = 0; wave < 24; wave++)
        {
            (g.Data.nLevelNumber, g.Data.nStageNumber) = (level, stage);
            int ended = arrivals.Ended, before = arrivals.List.Count;
            g.Hub.SwitchToBattle();
            arrivals.Scan();
            while (arrivals.Ended == ended) arrivals.Step();
            seen.Add(arrivals.List.Count - before);
            foreach (var e in g.Enemies()) g.Pool.ReleasePooledObject(e.gameObject, false);
            arrivals.Scan();
        }
        // Every wave comes whole from one definition, drawn afresh for each wave.
        Assert.Equal(definitions.OrderBy(d => d), seen.OrderBy(d => d));
    }

    [Fact]
    public void Play_stopping_mid_wave_ends_it_there_with_bitmeli_and_the_end_of_spawning()
    {
        using var g = new TestGame(tune: c => CountedDefinitions(c, 2f));
        var arrivals = new Arrivals(g);
        g.Data.nLevelNumber = 3;
        g.Hub.SwitchToBattle();
        arrivals.Scan();
        Assert.Single(arrivals.List);
        // Play stops with game time running on (a pause would not do: the pause screen stops game time).
        g.Motor.FinishGameWaitUserAction(false);
        int mark = g.Log.Count;
        arrivals.Step(130);
        Assert.Single(arrivals.List);
        Assert.Equal(1, arrivals.Ended);
        Assert.Contains("bitmeli", g.LogSince(mark));
    }

    [Fact]
    public void A_wave_with_no_enemies_ends_its_spawning_at_once()
    {
        using var g = new TestGame(tune: c => c.Waves.levels[0].stages[0].enemiesToSpawn.Clear());
        var arrivals = new Arrivals(g);
        g.Hub.SwitchToBattle();
        Assert.Equal(1, arrivals.Ended);
        Assert.Empty(arrivals.List);
    }

    [Fact]
    public void A_level_number_no_definition_covers_sends_an_empty_wave_instead_of_a_battle_that_never_ends()
    {
        // A level below 1: a hand-edited store no longer gets there (stored counts are mended at load), so
        // the run data is set directly.
        using var g = new TestGame();
        g.Data.nLevelNumber = -2;
        var arrivals = new Arrivals(g);
        g.ManTheCannon();
        Assert.Equal(1, arrivals.Ended);
        Assert.Empty(g.Enemies());
        Assert.Single(g.Log, l => l.Contains("no wave is defined for level -2, stage 1"));
        g.StepSeconds(3.1f);
        Assert.Equal(PlayerStates.OnBase, g.Player.State);
    }
}
