/*
 * Runs two measurements and prints their results. PoolCase fills a fresh PoolingManager at each
 * size and has Churn time four runs on it: indexed and scanned, first with few objects in use,
 * then with 90% of each layer held active. Churn repeats Step, which makes one request through the
 * pool or through Scan and keeps the last 256 results active in a ring. LevelCase builds the real
 * game scene instead and times its level starts. An object's active flag is the shared state: Scan
 * treats an inactive object as free, so each run must hand its objects back before the next.
 */
using System.Diagnostics;
using Tolvane;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// The object pool's request cost against the number of pooled objects, next to a plain scan of the
/// list (what a request would cost without the free index), and the cost of preparing a level.
/// </summary>
public static class PoolBench
{
    public const string Name = "pool";
    public const string About = "object pool: request cost at 1k/10k/50k pooled (indexed vs plain scan), start-up fill, level preparation";

    // The game's keys with the share of the pool each one holds (blocks dominate, as in play).
    static readonly (string layer, string[] tags, double share)[] Keys =
    {
        ("RegularCube", new[] { "RegularCube" }, 0.28), ("MediumCube", new[] { "RegularCube" }, 0.30),
        ("HardCube", new[] { "RegularCube" }, 0.20), ("NotDigable", new[] { "Untagged" }, 0.10),
        ("Collectible", new[] { "Gem" }, 0.08), ("Cannonball", new[] { "Untagged" }, 0.01),
        ("Enemy", new[] { "PlaneEnemy", "ParachuteEnemy", "BombEnemy", "BasicEnemy" }, 0.02), ("FX", new[] { "kamikazeFX", "bombFX", "DeathFX" }, 0.01),
    };

    public static int Run(string[] args)
    {
        int ops = args.Length > 0 && int.TryParse(args[0], out int o) ? o : 200_000;
        Console.WriteLine($"pool bench, {ops} requests per case (each request is followed by activating the object; the oldest of 256 in use goes back)");
        Console.WriteLine();
        Console.WriteLine("| pooled | fill ms | request, indexed | request, plain scan | request, 90% in use, indexed | same, plain scan | bytes allocated per request |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (int n in new[] { 1_000, 10_000, 50_000 }) PoolCase(n, ops);
        Console.WriteLine();
        LevelCase();
        return 0;
    }

    static void PoolCase(int total, int ops)
    {
        var host = new HeadlessHost(new Runtime(new Log { MaxKeptLines = 1000 }, null, 7));
        host.LoadScene(rt => rt.Scene!);
        GameScene.DefineLayers();
        var scene = host.Scene!;
        var pool = scene.CreateObject("Pool").AddComponent<PoolingManager>();
        // Groups go in before the first StepFrame, because that frame is timed as the fill. The
        // share is split among a layer's templates and rounded down, but never below one: at 1,000
        // objects Enemy gets 1000 * 0.02 / 4 = 5 per template and FX gets 3.
        foreach (var (layer, tags, share) in Keys)
        {
            var templates = tags.Select(t => new ObjectTemplate(layer + ":" + t, _ => { }, t, layer)).ToArray();
            pool.listObjectsToPool.Add(new PoolObject
            {
                strObjectGroup = layer, strLayerName = layer, goToBePooled = templates, bExpandableList = true,
                nCount = Math.Max(1, (int)(total * share / templates.Length)),
            });
        }
        var sw = Stopwatch.StartNew();
        host.StepFrame();
        double fillMs = sw.Elapsed.TotalMilliseconds;

        double indexed = Churn(pool, ops, useIndex: true, out double bytes);
        // Scans get fewer requests as the pool grows, to keep the run short: with 200,000 ops it
        // is 100,000 at 1,000 pooled, 10,000 at 10,000 and 2,000 at 50,000. The integer division
        // needs total to be at least 500, or the divisor is zero.
        double scanned = Churn(pool, Math.Max(1000, ops / (total / 500)), useIndex: false, out _);
        // Most objects of every layer in use: the first free object sits deep in the list.
        var held = new List<SceneObject>();
        foreach (var (layer, tags, _) in Keys)
        {
            // ToList takes a snapshot of the layer in list order. Activating its first nine tenths
            // leaves the free objects at the end, so a scan must pass all the held ones: of 280
            // objects, 252 are held and 28 stay free.
            var all = pool.listPooledObjects.Where(x => x.layerName == layer).ToList();
            foreach (var go in all.Take(all.Count * 9 / 10)) { go.SetActive(true); held.Add(go); }
        }
        double deepIndexed = Churn(pool, ops, useIndex: true, out _);
        // The divisor is larger here because each scan goes deeper. At 50,000 pooled, 200,000 /
        // 250 gives 800, which the floor raises to 1,000.
        double deepScanned = Churn(pool, Math.Max(1000, ops / (total / 200)), useIndex: false, out _);
        foreach (var go in held) go.SetActive(false);

        // The pooled count is read after the runs, so it shows the list's real length then, not
        // the requested total.
        Console.WriteLine($"| {pool.listPooledObjects.Count} | {fillMs:0} | {indexed:0} ns | {Us(scanned)} | {deepIndexed:0} ns | {Us(deepScanned)} | {bytes:0.0} |");
    }

    /// <summary>
    /// Switches unit at 10,000 ns: 9,999 prints as 9999 ns and 12,345 as 12 µs.
    /// </summary>
    static string Us(double ns) => ns >= 10_000 ? $"{ns / 1000:0} µs" : $"{ns:0} ns";

    /// <summary>
    /// Returns mean nanoseconds per Step, so the cost of activating and releasing is included for
    /// both kinds of request. The 2,000 warm-up steps also fill the 256-slot ring, so every timed
    /// step already has an old object to release.
    /// </summary>
    static double Churn(PoolingManager pool, int ops, bool useIndex, out double bytesPerOp)
    {
        var ring = new SceneObject?[256];
        int head = 0;
        // Warm up the index and the JIT.
        for (int i = 0; i < 2000; i++) Step(pool, ring, ref head, i, useIndex);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < ops; i++) Step(pool, ring, ref head, i, useIndex);
        double ns = sw.Elapsed.TotalMilliseconds * 1e6 / ops;
        bytesPerOp = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)ops;
        // Hands back what the ring still holds, so the next run on this pool doesn't start with
        // these objects in use.
        for (int i = 0; i < ring.Length; i++) { ring[i]?.SetActive(false); ring[i] = null; }
        return ns;
    }

    static void Step(PoolingManager pool, SceneObject?[] ring, ref int head, int i, bool useIndex)
    {
        // Walks the layers in turn, and a layer with several tags moves to its next tag on each
        // round: i = 6 asks for PlaneEnemy, i = 14 for ParachuteEnemy.
        var (layer, tags, _) = Keys[i % Keys.Length];
        string tag = tags.Length > 1 ? tags[(i / Keys.Length) % tags.Length] : "";
        // The request comes before the oldest object is released, so it can't be given the one
        // about to be freed. A null result is stored as an empty slot and skipped later.
        var go = useIndex ? pool.GetPooledObject(layer, tag) : Scan(pool, layer, tag);
        ring[head]?.SetActive(false);
        ring[head] = go;
        go?.SetActive(true);
        // The mask wraps 255 + 1 back to 0, which works only while the ring's length is a power of
        // two.
        head = (head + 1) & (ring.Length - 1);
    }

    // The request as a walk over the whole list, for comparison.
    static SceneObject? Scan(PoolingManager pool, string layer, string tag)
    {
        var list = pool.listPooledObjects;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (!go.activeInHierarchy && go.layerName == layer && (tag.Length == 0 || go.tag == tag)) return go;
        }
        return null;
    }

    static void LevelCase()
    {
        var content = ContentLoader.Load(ContentLoader.DefaultFolder);
        // Both sizes are computed before the loop overwrites rowSize in the shared content, so the
        // second is ten times the loaded value.
        foreach (int rows in new[] { content.Field.rowSize, content.Field.rowSize * 10 })
        {
            content.Field.rowSize = rows;
            var log = new Log { MaxKeptLines = 2000 };
            var host = new HeadlessHost(new Runtime(log, null, 3));
            var sw = Stopwatch.StartNew();
            host.LoadScene(rt => GameScene.Build(rt, new GameSceneOptions { Content = content }));
            double buildMs = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            host.StepFrame(); // the pool fills and the first level is prepared and started
            double firstMs = sw.Elapsed.TotalMilliseconds;

            var lm = LevelManager.Instance;
            var times = new double[20];
            for (int i = 0; i < times.Length; i++)
            {
                lm.controller.CompleteLevel();   // the won field goes back to the pool
                host.StepFrame();
                // Restarting here drops the time of completing the level and of the frame after
                // it; only the StartGameInstantly call is recorded.
                sw.Restart();
                GameMotor.Instance.StartGameInstantly(false);
                times[i] = sw.Elapsed.TotalMilliseconds;
                host.StepFrame();
            }
            // Sorting puts the worst time last, where times[^1] reads it.
            Array.Sort(times);
            Console.WriteLine($"level preparation, field {rows} x {content.Field.columnSize}, {PoolingManager.Instance.listPooledObjects.Count} pooled: "
                              + $"scene build {buildMs:0} ms, first frame (fill + first level) {firstMs:0} ms, "
                              + $"next levels median {BenchTools.Median(times):0.00} ms, worst {times[^1]:0.00} ms");
        }
    }
}
