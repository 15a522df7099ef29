/*
 * Builds a synthetic scene, steps it headless and reports time and allocation per frame. Run
 * parses the counts, lays out a grid of colliders, adds Worker components for update load and
 * Driver bodies for physics load, then runs the warm-up before the measured frames. Workers and
 * drivers only add to their own counters while frames run; Run sums these at the end, so the
 * output also shows that the work took place.
 */
using System.Diagnostics;
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// Headless frames of a scene shaped like a level: a field of box colliders, components that work
/// every frame, and a few bodies that drive through one corner of the field and cast ahead.
/// </summary>
public static class SceneBench
{
    public const string Name = "scene";
    public const string About = "headless frames: N colliders, M updating components, moving bodies; ms per frame and bytes allocated";

    /// <summary>Per-frame work that touches its own transform and does a little arithmetic.</summary>
    sealed class Worker : Component
    {
        float _phase;
        public float Sum;
        protected override void Update()
        {
            _phase += Time.DeltaTime;
            float s = 0f;
            // Adds eight sine terms as a fixed amount of arithmetic. The result feeds both the
            // position and Sum, which ends up in the printed checksum.
            for (int i = 1; i <= 8; i++) s += MathF.Sin(_phase * i) / i;
            Sum += s;
            transform.localPosition = new Vector3(s, 0f, 0f);
        }
    }

    /// <summary>Keeps a body bouncing inside a box, counts its contacts and casts ahead each fixed step, like a cannonball.</summary>
    sealed class Driver : Component
    {
        public Vector3 Min, Max;
        /// <summary>
        /// Must be assigned before the first fixed step, since FixedUpdate reads it without a null
        /// check; Run sets it right after adding the component.
        /// </summary>
        public Rigidbody Body = null!;
        public int Enters, Exits, CastHits;
        protected override void FixedUpdate()
        {
            var p = transform.position;
            var v = Body.velocity;
            // Flips a velocity only when the body is outside and still heading outward. With Max.X
            // = 0, a body at X 0.05 moving at 6 turns to -6; if it is still outside on the next
            // step, it is left alone instead of being flipped back out.
            if ((p.X < Min.X && v.X < 0) || (p.X > Max.X && v.X > 0)) v.X = -v.X;
            if ((p.Y < Min.Y && v.Y < 0) || (p.Y > Max.Y && v.Y > 0)) v.Y = -v.Y;
            Body.velocity = v;
            if (scene.Physics.SphereCast(p, 0.5f, v, out _, 4f, ~0)) CastHits++;
        }
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    public static int Run(string[] args)
    {
        int objects = 10_000, components = 1_000, frames = 2_000, warmup = 300, bodies = 4;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            bool hasValue = i + 1 < args.Length && int.TryParse(args[i + 1], out _);
            // Moves i onto the value, so the loop doesn't read it as an option. The parse can't
            // fail, because each case checks hasValue first.
            int Next() => int.Parse(args[++i]);
            switch (a)
            {
                case "--objects" when hasValue: objects = Next(); break;
                case "--components" when hasValue: components = Next(); break;
                case "--frames" when hasValue: frames = Next(); break;
                case "--warmup" when hasValue: warmup = Next(); break;
                case "--bodies" when hasValue: bodies = Next(); break;
                default:
                    Console.WriteLine("usage: scene [--objects N] [--components M] [--frames K] [--warmup W] [--bodies B]");
                    return 2;
            }
        }
        // Zero is allowed for all but frames: the averages divide by it, and ms[^1] needs at least
        // one entry.
        if (objects < 0 || components < 0 || frames < 1 || warmup < 0 || bodies < 0)
        {
            Console.WriteLine("scene: counts must be positive");
            return 2;
        }

        var host = new HeadlessHost(timeStep: 1f / 60f);
        var scene = host.LoadScene(rt => rt.Scene!);

        var build = Stopwatch.StartNew();
        var field = scene.CreateObject("Field");
        const int columns = 100;
        for (int n = 0; n < objects; n++)
        {
            // Fills rows of 100, three units apart, rightward and then down: block 0 is at (-30,
            // -2), block 99 at (267, -2) and block 100 at (-30, -5). Extra objects add rows
            // further down.
            int row = n / columns, col = n % columns;
            var go = scene.CreateObject("Block", field.transform);
            go.tag = Tags.RegularCube;
            go.transform.localPosition = new Vector3(-30 + 3 * col, -2 - 3 * row, 0);
            go.AddComponent<BoxCollider>().size = new Vector3(2.8f, 2.8f, 2.8f);
        }
        var workers = new List<Worker>(components);
        for (int n = 0; n < components; n++) workers.Add(scene.CreateObject("Worker").AddComponent<Worker>());
        var drivers = new List<Driver>(bodies);
        for (int n = 0; n < bodies; n++)
        {
            // The bodies stay in one corner of the field, so a larger field only adds far colliders.
            var go = scene.CreateObject("Body");
            // Each body gets its own start and velocity, so they don't move in step: body 0 starts
            // at (-28, -4), body 3 at (-13, -13). With more bodies some start outside the box;
            // body 6 is at X 2, and its driver turns it back.
            go.transform.position = new Vector3(-28 + 5 * n, -4 - 3 * n, 0);
            go.AddComponent<SphereCollider>().radius = 1.2f;
            var rb = go.AddComponent<Rigidbody>();
            rb.velocity = new Vector3(6f + n, -4f + 0.5f * n, 0);
            var d = go.AddComponent<Driver>();
            d.Body = rb;
            // This box spans the centres of columns 0 to 10 and rows 0 to 10, so the bodies meet
            // the same blocks however many rows lie below.
            d.Min = new Vector3(-30, -32, 0);
            d.Max = new Vector3(0, -2, 0);
            drivers.Add(d);
        }
        build.Stop();

        host.Run(warmup);

        // Both arrays are allocated before the counters are read, which keeps their memory out of
        // the totals.
        var ms = new double[frames];
        var bytes = new long[frames];
        int gc0 = GC.CollectionCount(0);
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            // The byte counter is read outside the timed span. It covers this thread only, so
            // allocations on other threads wouldn't show.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame();
            ms[f] = BenchTools.MsSince(t0);
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        long allocTotal = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        // Unlike the byte counts, this covers the whole process, and collections of older
        // generations count too, since they also collect generation 0.
        int gcs = GC.CollectionCount(0) - gc0;

        int allocatingFrames = 0;
        long worst = 0;
        for (int f = 0; f < frames; f++)
        {
            if (bytes[f] > 0) allocatingFrames++;
            if (bytes[f] > worst) worst = bytes[f];
        }
        // Sorted so that the last entry is the maximum; the order of the frames is lost here.
        Array.Sort(ms);
        double median = BenchTools.Median(ms), p99 = BenchTools.Percentile(ms, 0.99), max = ms[^1];
        // These counters have run since the first warm-up frame, so they cover warm-up plus
        // measured frames, while the times and bytes cover the measured ones only.
        int enters = 0, exits = 0, hits = 0;
        foreach (var d in drivers) { enters += d.Enters; exits += d.Exits; hits += d.CastHits; }
        float sum = 0f;
        foreach (var w in workers) sum += w.Sum;

        Console.WriteLine($"scene: {objects} colliders, {components} updating components, {bodies} bodies; {frames} frames after {warmup} warm-up, {host.TimeStep * 1000:F2} ms steps");
        Console.WriteLine($"build:  {build.Elapsed.TotalMilliseconds:F1} ms ({scene.Physics.ColliderCount} colliders in the trigger world)");
        Console.WriteLine($"frame:  median {median:F4} ms, p99 {p99:F4} ms, max {max:F4} ms");
        Console.WriteLine($"alloc:  {(double)allocTotal / frames:F1} B/frame ({allocatingFrames} of {frames} frames allocated, largest {worst} B; {gcs} gen0 collections)");
        Console.WriteLine($"work:   {enters} enters, {exits} exits, {hits} cast hits (checksum {sum:F1})");
        return 0;
    }
}
