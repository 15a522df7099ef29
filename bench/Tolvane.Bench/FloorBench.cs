/*
 * Measures game frames against bare drawing of the same content, one phase after another. For each
 * phase, Measure opens a game window, brings the scene to the wanted state, warms up, then runs
 * pairs: a timed game frame, Floor.Copy to keep what that frame drew, and a timed Floor.Draw to
 * draw it again. That order matters, because Draw reads nothing but what the last Copy stored. Run
 * parses the options, calls Measure and prints the medians it returns.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// The game's frames against a floor: the same window drawing, with bare Raylib-cs calls and nothing of
/// the game, what each game frame drew — the sky's gradient, every instanced draw of the frame with its
/// very meshes and instance matrices (one flat-lit shader, through the window layer's own instanced draw),
/// the particles as small squares, and each interface element shown as a rectangle or its text in the
/// built-in font. Frames pair up in one process: a game frame, then the floor drawing what it drew, so
/// both meet the same load. Per phase (on the base, digging, in battle) it reports the game's frame work
/// over the floor's, and where the game's frame went (its step and the parts of its drawing).
/// Needs a display (xvfb-run).
/// </summary>
public static class FloorBench
{
    public const string Name = "floor";
    public const string About = "game frames against bare Raylib-cs drawing the same counts in the same window, paired frame by frame: game/floor per phase";

    /// <summary>
    /// Raylib binds vertexPosition, vertexNormal and mvp by these names when the shader loads. The
    /// name instanceTransform is not among them: Floor's constructor looks it up, so the two
    /// spellings must stay the same.
    /// </summary>
    const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 normal;
        void main()
        {
            normal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light runs from 0.55 on sides turned away to 1.0 on sides facing the fixed direction. Raylib
    /// fills colDiffuse from the material's albedo colour, which Draw sets before each group of
    /// draws.
    /// </summary>
    const string Fragment =
        """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float light = 0.55 + 0.45 * max(dot(normalize(normal), normalize(vec3(0.3, 0.8, 0.5))), 0.0);
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    /// <summary>
    /// Both the default run and the values --phase accepts. Measure compares these strings to
    /// choose its setup; "base" needs none.
    /// </summary>
    static readonly string[] Phases = { "base", "dig", "battle" };

    /// <summary>
    /// Returns 0 after printing the table, 2 for a bad option, or the code CanOpenWindow hands back
    /// when no window can be opened.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 600, warmup = 240, seed = 7;
        string? content = null;
        var phases = Phases;
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            // A case matches only if its value is there, parses and is in range; otherwise the
            // option falls to default and ends the run. So "--frames 0" parses, fails the > 0 test
            // and returns 2. The i++ steps over the value.
            switch (args[i])
            {
                case "--frames" when hasValue && int.TryParse(args[i + 1], out frames) && frames > 0: i++; break;
                case "--warmup" when hasValue && int.TryParse(args[i + 1], out warmup) && warmup >= 0: i++; break;
                case "--seed" when hasValue && int.TryParse(args[i + 1], out seed): i++; break;
                case "--content" when hasValue: content = args[++i]; break;
                case "--phase" when hasValue && Array.IndexOf(Phases, args[i + 1]) >= 0: phases = new[] { args[++i] }; break;
                default:
                    Console.Error.WriteLine($"floor: unknown option '{args[i]}' (--frames N, --warmup N, --seed S, --content DIR, --phase base|dig|battle)");
                    return 2;
            }
        }
        if (!BenchTools.CanOpenWindow(Name, ref content, out int missing)) return missing;

        Console.WriteLine($"floor bench: 540 x 960, uncapped; per phase {warmup} warm-up frames, then {frames} pairs of frames (the game's, then the floor drawing the same)");
        Console.WriteLine("phase   | game ms  floor ms  game/floor | game: step collect submit   ui  swap | floor: world   ui  swap | calls instances triangles parts ui");
        foreach (var phase in phases)
        {
            var r = Measure(phase, content, frames, warmup, seed);
            // The ratio divides two medians and is not the median of the pairs' ratios: 6 ms
            // against 4 ms prints 1.50x. Invariant culture keeps the decimal point the same on any
            // machine.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{phase,-7} | {r.game,7:0.00} {r.floor,9:0.00} {r.game / r.floor,10:0.00}x | {r.step,10:0.00} {r.collect,7:0.00} {r.submit,6:0.00} {r.ui,4:0.00} {r.swap,5:0.00} | {r.floorWorld,12:0.00} {r.floorUi,4:0.00} {r.floorSwap,5:0.00} | {r.calls,5:0} {r.instances,9:0} {r.triangles,9:0} {r.particles,5:0} {r.elements,3:0}"));
        }
        Console.WriteLine("medians over the pairs. game: the whole frame (its step, then drawing, flush and swap); step: the game's step;");
        Console.WriteLine("collect: finding what the camera sees; submit: sky and world draws; ui: the interface; swap: flush and swap, where");
        Console.WriteLine("the software renderer rasterises. floor: the same sky, instanced draws, particles and interface rectangles and texts.");
        return 0;
    }

    /// <summary>
    /// Times are in milliseconds. Each field is a median taken on its own, so the parts need not
    /// add up to the whole.
    /// </summary>
    sealed record Result(double game, double floor, double step, double collect, double submit, double ui, double swap,
        double floorWorld, double floorUi, double floorSwap, double calls, double instances, double triangles, double particles, double elements);

    static Result Measure(string phase, string content, int frames, int warmup, int seed)
    {
        using var played = new WindowedGame(Name, content, seed);
        var (window, hand, scene) = (played.Window, played.Hand, played.Scene);
        var trips = new DigTrips(hand, scene);
        // Made after the window, because loading a shader and a mesh needs its graphics context.
        // Using declarations dispose in reverse order, so these are released before the game is
        // disposed.
        using var floor = new Floor();
        // Set by the local Frame on each call, so the measuring loop can read the step's time
        // although Frame, passed on as an Action, returns nothing.
        double stepMs = 0;
        void Frame()
        {
            if (phase == "dig") trips.Steer();
            stepMs = played.Frame();
        }
        Frame();
        // The wait for the digger is bounded at 1200 frames, so it cannot hang.
        if (phase == "dig")
            for (int i = 0; i < 1200 && trips.State != PlayerStates.OnVehicle; i++) Frame();
        if (phase == "battle") ManTheCannon(scene, hand, Frame);
        // The floor is copied and drawn here too, so its code is compiled and its particle buffer
        // has grown before timing starts.
        for (int i = 0; i < warmup; i++)
        {
            Frame();
            floor.Copy(window, scene);
            floor.Draw();
        }

        var game = new double[frames];
        var costs = new FrameCosts[frames];
        var steps = new double[frames];
        var floors = new (double total, double world, double ui, double swap)[frames];
        var counts = new (double calls, double instances, double triangles, double particles, double elements)[frames];
        for (int i = 0; i < frames; i++)
        {
            // A battle that ends goes back to the base: man the cannon again (those frames are not measured).
            if (phase == "battle" && PlayerController.Instance.State != PlayerStates.OnBattle) ManTheCannon(scene, hand, Frame);
            // Wall time around the entire Frame call, which in the dig phase includes the
            // steering.
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            game[i] = BenchTools.MsSince(t0);
            costs[i] = window.LastFrame;
            steps[i] = stepMs;
            // Copying sits between the two timed spans, so its matrix copies and allocations count
            // toward neither side.
            floor.Copy(window, scene);
            counts[i] = (floor.Calls, floor.Instances, window.LastFrame.Triangles, floor.ParticleCount, floor.Elements);
            floors[i] = floor.Draw();
        }

        // Each column is sorted by itself before its median is taken, so the medians of one row
        // may come from different pairs.
        static double M(IEnumerable<double> v) => BenchTools.Median(BenchTools.Sorted(v));
        return new Result(M(game), M(floors.Select(f => f.total)), M(steps), M(costs.Select(c => c.CollectMs)), M(costs.Select(c => c.SubmitMs)),
            M(costs.Select(c => c.UiMs)), M(costs.Select(c => c.SwapMs)), M(floors.Select(f => f.world)), M(floors.Select(f => f.ui)), M(floors.Select(f => f.swap)),
            M(counts.Select(c => c.calls)), M(counts.Select(c => c.instances)), M(counts.Select(c => c.triangles)), M(counts.Select(c => c.particles)), M(counts.Select(c => c.elements)));
    }

    /// <summary>Mans the cannon and plays into the wave, so that enemies are in play (the base cannot fall).</summary>
    static void ManTheCannon(Scene scene, Hand hand, Action frame)
    {
        DigTrips.ManTheCannon(scene, hand, frame);
        for (int i = 0; i < 300; i++) frame();
    }

    /// <summary>What a game frame drew, kept, and drawn again with bare calls.</summary>
    sealed class Floor : IDisposable
    {
        readonly Shader _shader;
        readonly Raylib_cs.Material _material;
        readonly Raylib_cs.Mesh _square;
        /// <summary>
        /// The matrices are copies owned here, but a mesh is only a struct pointing at the game's
        /// own buffers, so it must not be unloaded from here.
        /// </summary>
        readonly List<(Raylib_cs.Mesh mesh, bool transparent, Matrix4x4[] transforms, int count)> _draws = new();
        /// <summary>
        /// A null text means a filled rectangle, and its size of 0 is then unused.
        /// </summary>
        readonly List<(Rectangle rect, string? text, int size)> _ui = new();
        /// <summary>
        /// Only the first ParticleCount entries belong to the current frame; the rest are left over
        /// from earlier ones.
        /// </summary>
        Matrix4x4[] _particles = new Matrix4x4[256];
        Camera3D _camera;
        Raylib_cs.Color _top, _bottom;
        int _width, _height;

        public Floor()
        {
            _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
            // The instanced draw takes the location of its per-instance matrix from this slot.
            // Without the assignment the matrices would not reach instanceTransform.
            unsafe { _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform"); }
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            _square = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        }

        public int Calls { get; private set; }
        public int Instances { get; private set; }
        public int ParticleCount { get; private set; }
        /// <summary>
        /// Counts empty texts as well, though Draw skips them.
        /// </summary>
        public int Elements => _ui.Count;

        public void Copy(DesktopWindow window, Scene scene)
        {
            var renderer = window.Renderer;
            var batcher = renderer.Batcher;
            _camera = renderer.Camera;
            _width = window.Width;
            _height = window.Height;
            var fog = scene.Render.fogColor;
            _top = RaylibColors.From(fog, opaque: true);
            // The lower end of the sky is the fog colour at 80 percent, cut to whole bytes: 200
            // becomes 160.
            _bottom = new Raylib_cs.Color((byte)(_top.R * 0.8f), (byte)(_top.G * 0.8f), (byte)(_top.B * 0.8f), (byte)255);
            _draws.Clear();
            Instances = 0;
            for (int i = 0; i < batcher.GroupsDrawn; i++)
            {
                // A new array for each group lets Draw work without relying on the batcher's
                // arrays.
                var d = batcher.GroupDrawn(i);
                // The window layer's matrices are column vectors: the transpose of what the game's shader reads.
                var copy = new Matrix4x4[d.count];
                for (int k = 0; k < d.count; k++) copy[k] = Matrix4x4.Transpose(d.transforms[k]);
                _draws.Add((d.mesh, d.transparent, copy, d.count));
                Instances += d.count;
            }
            Calls = _draws.Count;

            ParticleCount = 0;
            var registry = ParticleRegistry.Find(scene);
            if (registry != null)
                foreach (var fx in registry.Effects)
                    foreach (ref readonly var p in fx.Particles)
                    {
                        // Grows before the write, by doubling: the 257th particle takes the buffer
                        // from 256 to 512.
                        if (ParticleCount == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
                        var at = WorldView.ToRaylib(p.position);
                        float size = fx.SizeAt(p);
                        // The generated plane lies flat, so it is scaled, stood upright by a
                        // quarter turn about X, then moved into place. Transposing gives the
                        // column-vector layout the kept draws use.
                        _particles[ParticleCount++] = Matrix4x4.Transpose(Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(at));
                    }

            _ui.Clear();
            foreach (var e in scene.Ui.Elements)
            {
                if (!e.isActiveAndEnabled || !e.Resolve(_width, _height, out var v)) continue;
                var rect = new Rectangle(v.Min, v.Size);
                // The size follows the window's scale and the element's own, cut to a whole number
                // and kept at 10 or more: 24 * 0.5 * 0.7 gives 8, so 10 is used.
                if (e is UiText t) _ui.Add((rect, t.text, Math.Max(10, (int)(t.fontSize * UiSystem.Scale(_width, _height) * v.Scale))));
                else if (e is UiImage or UiSlider or Joystick) _ui.Add((rect, null, 0));
            }
        }

        /// <summary>
        /// The three parts are consecutive spans that add up to the total; "world" includes
        /// clearing and the sky.
        /// </summary>
        public unsafe (double total, double world, double ui, double swap) Draw()
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_top);
            Raylib.DrawRectangleGradientV(0, 0, _width, _height, _top, _bottom);
            Raylib.BeginMode3D(_camera);
            Rlgl.EnableBackfaceCulling();
            // 0 culls front faces, so the triangles kept are those wound clockwise on screen.
            Rlgl.SetCullFace(0);
            var colour = new Raylib_cs.Color((byte)190, (byte)170, (byte)140, (byte)255);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
            foreach (var d in _draws)
                if (!d.transparent) Raylib.DrawMeshInstanced(d.mesh, _material, d.transforms, d.count);
            // Particle squares and transparent groups are seen from both sides.
            Rlgl.DisableBackfaceCulling();
            if (ParticleCount > 0)
            {
                // Flushes what is still batched before the depth mask changes, so that it is drawn
                // under the old setting. With depth writes off, particles are hidden by solid
                // meshes but do not hide each other.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)255, (byte)230, (byte)200, (byte)160);
                Raylib.DrawMeshInstanced(_square, _material, _particles, ParticleCount);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)200, (byte)220, (byte)255, (byte)140);
            foreach (var d in _draws)
                if (d.transparent) Raylib.DrawMeshInstanced(d.mesh, _material, d.transforms, d.count);
            Rlgl.EnableBackfaceCulling();
            // Puts back raylib's usual back-face culling, since the next game frame draws in the
            // same context.
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            long t1 = Stopwatch.GetTimestamp();
            var fill = new Raylib_cs.Color((byte)40, (byte)40, (byte)60, (byte)150);
            foreach (var (rect, text, size) in _ui)
            {
                if (text == null) Raylib.DrawRectangleRec(rect, fill);
                else if (text.Length > 0) Raylib.DrawText(text, (int)rect.X, (int)rect.Y, size, Raylib_cs.Color.White);
            }
            long t2 = Stopwatch.GetTimestamp();
            // Flush, swap and poll stand in for EndDrawing, leaving out its wait for a target
            // frame rate.
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
            Raylib.PollInputEvents();
            long t3 = Stopwatch.GetTimestamp();
            // Timestamps are ticks: at 10,000,000 a second, 25,000 ticks are 2.5 ms.
            static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;
            return (Ms(t0, t3), Ms(t0, t1), Ms(t1, t2), Ms(t2, t3));
        }

        /// <summary>
        /// Must run while the window is still open. The meshes in _draws belong to the game and are
        /// left alone.
        /// </summary>
        public void Dispose()
        {
            Raylib.UnloadMesh(_square);
            Raylib.UnloadShader(_shader);
        }
    }
}
