using System.Diagnostics;
using System.Numerics;
using Tolvane;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// The battle in the real game scene, headless: the character mans the cannon and a hand aims it with
/// the arrow keys while it fires on its own. First the authored waves are played as they come (the
/// hand aims at the nearest enemy); then crowds of 20, 200 and 2,000 enemies of the four kinds are
/// kept in play, shooting and striking the base, while the cannon sweeps across them. Per-frame cost
/// and allocation, and what one cannon hit costs when every enemy hears it.
/// </summary>
public static class BattleBench
{
    public const string Name = "battle";
    public const string About = "battle: ms and bytes per headless game frame in the authored waves and with 20, 200 and 2000 enemies and their shots while the cannon fires";

    static readonly int[] Crowds = { 20, 200, 2000 };
    /// <summary>Warm-up goes on until the pool has not grown for this many frames (at most <see cref="MaxWarmup"/> frames).</summary>
    const int SettledFrames = 1800, MaxWarmup = 30_000;
    const int LogLinesKept = 5_000;
    /// <summary>A cannonball flies to 100 units from the world's origin and rests there.</summary>
    const float SpentBallDistance = 99.9f;
    internal static readonly string[] Kinds = { Tags.BasicEnemy, Tags.BombEnemy, Tags.ParachuteEnemy, Tags.PlaneEnemy };

    public static int Run(string[] args)
    {
        int frames = 1200, warmup = 600, seed = 7;
        bool everyWave = false, wavesOnly = false;
        string? content = null;
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--frames" when hasValue && int.TryParse(args[i + 1], out frames): i++; break;
                case "--warmup" when hasValue && int.TryParse(args[i + 1], out warmup): i++; break;
                case "--seed" when hasValue && int.TryParse(args[i + 1], out seed): i++; break;
                case "--content" when hasValue: content = args[++i]; break;
                case "--every-wave": everyWave = true; break;
                case "--waves-only": wavesOnly = true; break;
                default:
                    Console.WriteLine("usage: battle [--frames N] [--warmup W] [--seed S] [--content DIR] [--every-wave] [--waves-only]");
                    return 2;
            }
        }
        if (frames < 1 || warmup < 0)
        {
            Console.WriteLine("battle: frames must be at least 1, warmup at least 0");
            return 2;
        }
        content ??= BenchTools.FindContent();
        if (content == null)
        {
            Console.WriteLine("battle: no content folder found; pass --content DIR");
            return 2;
        }

        Console.WriteLine($"battle: real game scene, headless, 60 steps/s; the cannon fires every {new GameData().cannonFireRate:0.##} s");
        var loaded = ContentLoader.Load(content);
        int budget = CannonballBudget.For(loaded.Waves, loaded.Battle, loaded.Upgrades, out float waveSeconds);
        Console.WriteLine($"cannonballs pooled for the longest wave: {budget} (a wave held off as it arrives lasts at most {waveSeconds:F1} s; one shot every {CannonballBudget.FastestShotSeconds(loaded.Upgrades):F2} s at the fastest fire rate)");
        Console.WriteLine("authored waves, aimed at the nearest enemy (every frame from the wave's start to its completion):");
        Console.WriteLine("level stage frames enemies(max) | kills hits/frame | frame p50    p99     max  | p50 1st/last quarter | B/frame  after warm-up (frames with bytes) end frame B | particles max | balls max pooled");
        // An untimed wave first, so that the first measured one does not pay for the runtime's compiling.
        MeasureWave(content, 1, 1, seed);
        var waves = new List<(int level, int stage)>();
        if (everyWave)
        {
            // Every wave the shipped levels define (levels past them replay definitions among these).
            var levels = loaded.Waves.levels;
            for (int l = 0; l < levels.Count; l++)
                for (int s = 0; s < levels[l].stages.Count; s++) waves.Add((l + 1, s + 1));
        }
        else waves.AddRange(new[] { (1, 1), (5, 1), (8, 3) });
        WaveResult? longest = null;
        int mostParticles = 0;
        foreach (var (level, stage) in waves)
        {
            var w = MeasureWave(content, level, stage, seed);
            if (longest == null || w.frames > longest.frames) longest = w;
            mostParticles = Math.Max(mostParticles, w.maxParticles);
            Console.WriteLine($"{level,5} {stage,5} {w.frames,6} {w.maxEnemies,12} | {w.kills,5} {w.hitsPerFrame,10:F2} | {w.p50,8:F4} {w.p99,7:F4} {w.max,7:F3} | {w.p50First,8:F4} {w.p50Last,8:F4}   | {w.bytesPerFrame,7:F1} {w.warmBytesPerFrame,7:F1} ({w.warmFramesWithBytes,5}) {w.endBytes,11} | {w.maxParticles,6}        | {w.maxBalls,5} {w.pooledBalls,6}");
        }
        if (longest != null)
            Console.WriteLine($"longest wave: level {longest.level} stage {longest.stage}, {longest.frames} frames ({longest.frames / 60.0:F0} s), at most {longest.maxParticles} live particles; most in any wave measured: {mostParticles}");
        Console.WriteLine($"after warm-up: the battle's frames from frame {WaveWarmup} of the wave on; the end frame is the one in which the wave ends. --every-wave plays every wave of the shipped levels.");

        if (wavesOnly) return 0;
        Console.WriteLine($"crowds kept in play ({frames} frames, after at least {warmup} warm-up frames and until the pool had not grown for {SettledFrames}; the base cannot fall):");
        Console.WriteLine("enemies warm-up pooled | shots hits/frame kills | frame p50    p99     max  | B/frame | one hit heard by all");
        foreach (int n in Crowds)
        {
            var r = MeasureCrowd(content, n, frames, warmup, seed);
            Console.WriteLine($"{n,7} {r.warmed,7} {r.pooled,6} | {r.shots,5} {r.hitsPerFrame,10:F2} {r.kills,5} | {r.p50,8:F4} {r.p99,7:F4} {r.max,7:F3} | {r.bytesPerFrame,7:F1} | {r.usPerHit,8:F2} us");
        }
        Console.WriteLine("shots: enemy projectiles in flight at the end; hits: cannon hits raised per frame; kills: while measuring.");
        Console.WriteLine($"The log keeps its last {LogLinesKept} lines here; each hit writes a \"qwerty <frame>\" line, kept as its text and number.");
        return 0;
    }

    sealed record WaveResult(int level, int stage, int frames, int maxEnemies, int kills, double hitsPerFrame, double p50, double p99, double max, double bytesPerFrame,
        double p50First, double p50Last, double warmBytesPerFrame, int warmFramesWithBytes, long endBytes, int maxParticles, int maxBalls, int pooledBalls);

    /// <summary>Frames of a wave before its allocations count as a warmed-up battle's.</summary>
    const int WaveWarmup = 600;

    static int LiveParticles(Scene scene)
    {
        var registry = ParticleRegistry.Find(scene);
        if (registry == null) return 0;
        int n = 0;
        foreach (var fx in registry.Effects) n += fx.ParticleCount;
        return n;
    }
    sealed record CrowdResult(int warmed, int pooled, int shots, double hitsPerFrame, int kills, double p50, double p99, double max, double bytesPerFrame, double usPerHit);

    /// <summary>A game at the cannon at the start of the given level and stage, with the base made to last.</summary>
    static (HeadlessHost host, Hand hand, PlayerController player) ManTheCannon(string content, int level, int stage, int seed)
    {
        var hand = new Hand();
        var rt = new Runtime(seed: seed);
        // The log keeps its last lines (200,000 in the game): a smaller store reaches its size during the
        // warm-up, so that the measure is of a log that has stopped growing, as a long game's has.
        rt.Log.MaxKeptLines = LogLinesKept;
        // The silent output's record takes its whole room at once, as in the game.
        rt.Services.Set<IAudioOutput>(new SilentAudioOutput(reserve: SilentAudioOutput.DefaultMaxKeptCalls));
        // The level comes from the stored statistics; the first-play flag would keep the battle zone shut.
        rt.Prefs.SetInt(PlayerStatsManager.strMaxFinishedLevel, level - 1);
        var host = new HeadlessHost(rt, 1f / 60f, hand);
        host.LoadScene(r => GameScene.Build(r, new GameSceneOptions { ContentFolder = content }));
        host.StepFrame();
        var player = PlayerController.Instance;
        player.firstPlay = false;
        LevelManager.Instance.datas.nStageNumber = stage;
        player.maxBaseHP = player.baseHP = 1e12f;

        var body = player.playerBody!.transform;
        float zoneX = host.Scene!.FindObject(Tags.FightZone)!.transform.position.X;
        hand.Left = true;
        for (int i = 0; i < 600 && body.position.X > zoneX; i++) host.StepFrame();
        hand.Left = false;
        for (int i = 0; i < 600 && player.State != PlayerStates.OnBattle; i++) host.StepFrame();
        if (player.State != PlayerStates.OnBattle) throw new InvalidOperationException("the cannon was never manned");
        return (host, hand, player);
    }

    static WaveResult MeasureWave(string content, int level, int stage, int seed)
    {
        var (host, hand, player) = ManTheCannon(content, level, stage, seed);
        var hub = LevelManager.Instance.controller;
        int hits = 0, kills = 0, maxEnemies = 0;
        hub.OnEnemyGotHit += (_, _) => hits++;
        hub.OnCoinsAmountChanged += _ => kills++;
        var enemies = new List<Enemy>(64);
        var aim = new Aimer(hand, player.cannon!.transform);
        var ms = new List<double>(20_000);
        long bytes = 0, warmBytes = 0, endBytes = 0;
        int warmWithBytes = 0, warmFrames = 0, maxParticles = 0, maxBalls = 0;
        var balls = new List<Bullet>(1024);
        while (player.State == PlayerStates.OnBattle && ms.Count < 60 * 600)
        {
            enemies.Clear();
            host.Scene!.FindAll(enemies);
            balls.Clear();
            host.Scene!.FindAll(balls);
            maxBalls = Math.Max(maxBalls, balls.Count);
            maxEnemies = Math.Max(maxEnemies, enemies.Count);
            maxParticles = Math.Max(maxParticles, LiveParticles(host.Scene!));
            aim.AtNearest(enemies);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame();
            ms.Add(BenchTools.MsSince(t0));
            long b = GC.GetAllocatedBytesForCurrentThread() - a0;
            bytes += b;
            // The frame in which the wave ends hands the player back to the base (and at a level's end opens
            // the finish screen): counted apart from the battle's.
            if (player.State != PlayerStates.OnBattle) endBytes = b;
            else if (ms.Count > WaveWarmup)
            {
                warmBytes += b;
                warmFrames++;
                if (b > 0) warmWithBytes++;
            }
        }
        int pooledBalls = PoolingManager.Instance.listPooledObjects.Count(go => go.layerName == LayerNames.Cannonball);
        host.Quit();
        int quarter = Math.Max(1, ms.Count / 4);
        double first = BenchTools.Median(BenchTools.Sorted(ms.Take(quarter)));
        double last = BenchTools.Median(BenchTools.Sorted(ms.Skip(ms.Count - quarter)));
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        return new WaveResult(level, stage, sorted.Length, maxEnemies, kills, (double)hits / sorted.Length,
            BenchTools.Median(sorted), BenchTools.Percentile(sorted, 0.99), sorted[^1], (double)bytes / sorted.Length,
            first, last, (double)warmBytes / Math.Max(1, warmFrames), warmWithBytes, endBytes, maxParticles, maxBalls, pooledBalls);
    }

    static CrowdResult MeasureCrowd(string content, int n, int frames, int warmup, int seed)
    {
        var (host, hand, player) = ManTheCannon(content, 1, 1, seed);
        var scene = host.Scene!;
        var hub = LevelManager.Instance.controller;
        // The wave's own spawner stays out of it: the crowd is the bench's.
        scene.FindFirst<EnemySpawner>()!.enabled = false;
        foreach (var e in scene.FindAll<Enemy>()) PoolingManager.Instance.ReleasePooledObject(e.enemyType == Enemy.EnemyTypes.ParachuteEnemy ? e.parachuteEnemyParent : e.gameObject, false);
        int hits = 0, kills = 0;
        hub.OnEnemyGotHit += (_, _) => hits++;
        hub.OnCoinsAmountChanged += _ => kills++;

        var rng = new Random(seed);
        var enemies = new List<Enemy>(n + 64);
        var sweep = new Sweeper(hand, player.cannon!.transform);
        var balls = new List<Bullet>(256);
        void Refill()
        {
            enemies.Clear();
            scene.FindAll(enemies);
            for (int i = enemies.Count; i < n; i++) Place(rng, Kinds[i % Kinds.Length]);
            // A ball that missed rests at the end of its flight until the wave ends, and this wave never
            // does: hand such balls back between frames, as a wave's end would, or every shot makes a new one.
            balls.Clear();
            scene.FindAll(balls);
            foreach (var b in balls)
                if (b.transform.position.LengthSquared() > SpentBallDistance * SpentBallDistance) PoolingManager.Instance.ReleasePooledObject(b.gameObject, false);
        }

        // Warm up until the pool has stopped growing for a while: the measure is of a pool that has grown.
        var pooled = PoolingManager.Instance.listPooledObjects;
        int settled = 0, warmed = 0, size = -1;
        while (warmed < warmup || (settled < SettledFrames && warmed < MaxWarmup))
        {
            Refill();
            sweep.Step();
            host.StepFrame();
            warmed++;
            settled = pooled.Count == size ? settled + 1 : 0;
            size = pooled.Count;
        }
        hits = kills = 0;
        var ms = new double[frames];
        long bytes = 0;
        for (int f = 0; f < frames; f++)
        {
            Refill();
            sweep.Step();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame();
            ms[f] = BenchTools.MsSince(t0);
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        int shots = 0;
        foreach (var go in PoolingManager.Instance.listPooledObjects)
            if (go.activeInHierarchy && (go.layerName == LayerNames.EnemyCannon || go.layerName == LayerNames.EnemyBullet)) shots++;

        // One cannon hit on nobody in particular: every enemy in play hears it and compares.
        Refill();
        var nobody = scene.CreateObject("Nobody");
        const int raises = 2000;
        hub.EnemyGotHit(nobody, 1f);
        long h0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < raises; i++) hub.EnemyGotHit(nobody, 1f);
        double usPerHit = BenchTools.MsSince(h0) * 1000.0 / raises;
        host.Quit();

        Array.Sort(ms);
        return new CrowdResult(warmed, size, shots, (double)hits / frames, kills, BenchTools.Median(ms), BenchTools.Percentile(ms, 0.99), ms[^1],
            (double)bytes / frames, usPerHit);
    }

    /// <summary>An enemy of the kind from the pool, somewhere it could be during a wave.</summary>
    internal static void Place(Random rng, string kind)
    {
        var go = PoolingManager.Instance.GetPooledObject(LayerNames.Enemy, kind)!;
        float side = rng.Next(2) == 0 ? -1f : 1f;
        go.transform.position = kind switch
        {
            Tags.PlaneEnemy => new Vector3(Range(rng, -14f, 14f), Range(rng, 13f, 21f), 1f),
            Tags.ParachuteEnemy => new Vector3(Range(rng, -9f, 9f), Range(rng, 1f, 21f), 1f),
            _ => new Vector3(side * Range(rng, 7f, 17f), 0f, 0f),
        };
        go.SetActive(true);
    }

    static float Range(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>Turns the barrel towards the nearest enemy with the arrow keys, as a player would.</summary>
    sealed class Aimer
    {
        readonly Hand _hand;
        readonly Transform _cannon;

        public Aimer(Hand hand, Transform cannon) { _hand = hand; _cannon = cannon; }

        public void AtNearest(List<Enemy> enemies)
        {
            _hand.Left = _hand.Right = false;
            Enemy? best = null;
            float bestD = float.MaxValue;
            foreach (var e in enemies)
            {
                float d = (e.transform.position - _cannon.position).LengthSquared();
                if (d < bestD) { bestD = d; best = e; }
            }
            if (best == null) return;
            var to = best.transform.position + new Vector3(0f, 1.2f, 0f) - _cannon.position;
            float want = MathF.Atan2(to.X, to.Y) * MathX.Rad2Deg, have = MathF.Atan2(_cannon.up.X, _cannon.up.Y) * MathX.Rad2Deg;
            if (want > have + 2f) _hand.Right = true;
            else if (want < have - 2f) _hand.Left = true;
        }
    }

    /// <summary>Sweeps the barrel from one limit to the other and back with the arrow keys.</summary>
    sealed class Sweeper
    {
        readonly Hand _hand;
        readonly Transform _cannon;
        bool _right = true;

        public Sweeper(Hand hand, Transform cannon) { _hand = hand; _cannon = cannon; }

        public void Step()
        {
            float have = MathF.Atan2(_cannon.up.X, _cannon.up.Y) * MathX.Rad2Deg;
            if (have > 70f) _right = false;
            if (have < -70f) _right = true;
            _hand.Right = _right;
            _hand.Left = !_right;
        }
    }

    /// <summary>The arrow keys, held as the bench says; sampling allocates nothing.</summary>
    sealed class Hand : IInputSource
    {
        public bool Left, Right;

        public void Sample(InputFrame frame, Clock clock)
        {
            frame.KeysHeld[(int)Key.Left] = Left;
            frame.KeysHeld[(int)Key.Right] = Right;
        }
    }
}
