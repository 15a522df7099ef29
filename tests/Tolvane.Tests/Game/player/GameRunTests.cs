using System.Numerics;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.Player;

/// <summary>
/// A whole digging trip in the real game, played the way a player plays it: with the mouse held in the
/// stick's area and dragged (or with the arrow keys), nothing set on the game's objects.
/// </summary>
[Collection(AllocationCollection.Name)]
public class GameRunTests
{
    const int Capacity = 3;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_walks_to_the_digger_digs_out_gems_drives_home_and_banks_them(bool keyboard)
    {
        using var g = new TestGame(seed: 11);
        var driver = new Driver(g, keyboard);
        Assert.Equal(0, g.Data.nGems);

        // Walk right into the digging zone and stand until the digger is live.
        driver.Hold(new Vector2(1f, 0f));
        g.Step();
        Assert.True(g.Data.bIsFirstTouchOccured || keyboard);
        for (int i = 0; i < 300 && g.Body.position.X < g.ZoneX("DigZone"); i++) g.Step();
        driver.Let();
        for (int i = 0; i < 300 && g.Player.State != PlayerStates.OnVehicle; i++) g.Step();
        Assert.Equal(PlayerStates.OnVehicle, g.Player.State);
        Assert.Same(g.Rig.diggingCam, g.Rig.ActiveView);

        // Dig down the shaft's column and across the rows to the nearest gems, one after another.
        var route = new List<Vector2>();
        var (ci, cj) = (1, 10);
        foreach (var (i, j) in NearestGems(g, Capacity))
        {
            route.Add(TestGame.Cell(i, cj));
            route.Add(TestGame.Cell(i, j));
            (ci, cj) = (i, j);
        }
        route.Add(TestGame.Cell(ci, 10));
        route.Add(new Vector2(0f, PlayerSetup.StartPosition.Y));
        foreach (var p in route)
        {
            driver.DriveTo(p, maxSeconds: 40f);
            if (p.Y != PlayerSetup.StartPosition.Y) Assert.True(Vector2.Distance(driver.At, p) < 0.12f, $"stuck at {driver.At} on the way to {p}");
        }
        Assert.Equal(Capacity, g.Player.collectedGemsAmount);
        Assert.True(g.Player.capacityFullArrow!.activeSelf);
        Assert.Equal(Capacity, g.Events.Count(e => e.StartsWith("Gem ")));

        // Parked in the base zone, hands off: the load is banked into the level's gems.
        driver.Let();
        for (int i = 0; i < 400 && g.Count("SwitchToBase") == 0; i++) g.Step();
        Assert.Equal(PlayerStates.OnBase, g.Player.State);
        Assert.Equal(Capacity, g.Data.nGems);
        Assert.Equal($"GemsAmountChanged {Capacity}", g.Events.Last(e => e.StartsWith("GemsAmountChanged")));
        Assert.Equal(0, g.Player.collectedGemsAmount);
        Assert.False(g.Player.capacityFullArrow.activeSelf);
        Assert.Same(g.Rig.baseCam, g.Rig.ActiveView);

        Assert.Contains("health = 1", g.Log);
        Assert.Contains("<color='white'>GameMotor.SetState</color>: PLAYING", g.Log);
        Assert.Equal(0, g.Host.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void After_the_first_trip_every_frame_of_a_whole_dig_trip_allocates_nothing()
    {
        using var g = ProgramLike(startPlaying: true);
        var run = new WeighedRun(g);
        run.Trip();
        int firstDigs = run.Digs;
        run.Bytes = 0;
        run.Trip();

        Assert.Equal(2, run.Homes);
        Assert.True(run.Digs > firstDigs, $"the second trip dug nothing ({run.Digs} blocks in all)");
        Assert.Equal(PlayerStates.OnBase, g.Player.State);
        Assert.Equal(0, g.Runtime.Log.ExceptionCount);
        Assert.Equal(0, run.Bytes);
    }

    [Fact]
    public void From_the_first_frame_of_play_two_dig_trips_allocate_nothing_with_the_services_writing_their_files()
    {
        // docs/bank-trips.script, as the program plays it: two whole trips on the keyboard, gems banked.
        var script = InputScript.Parse(File.ReadAllText(DocsFolder.File("bank-trips.script")));
        // The code is compiled first by a game of its own, as the program does while it loads.
        using (var warm = ProgramLike(startPlaying: true, seed: 1)) new WeighedRun(warm).Play(script);

        using var g = ProgramLike(startPlaying: false, seed: 1);
        // The program's loading: the first frame's opening (pool, level, the services' first calls) and the trigger world's room.
        g.Host.BeginFrame(TestGame.Dt);
        g.Scene.Physics.Reserve();
        var run = new WeighedRun(g);
        run.Weigh(g.Host.FinishFrame);
        run.Play(script);
        g.Host.Quit();

        Assert.Equal(2, run.Homes);
        Assert.True(g.Data.nGems > 0, "the trips banked no gems");
        var services = File.ReadAllLines(Path.Combine(g.Folder, SdkCallLog.FileName));
        Assert.Contains(services, l => l.Contains("\"call\":\"Ready\""));
        Assert.Contains(File.ReadAllLines(Path.Combine(g.Folder, JsonLinesAnalyticsService.FileName)), l => l.Contains("screen_visit"));
        Assert.Equal(0, g.Runtime.Log.ExceptionCount);
        Assert.True(run.Allocating.Count == 0, $"of {run.Frame} frames these allocated: " + string.Join(", ", run.Allocating.Select(f => $"{f.frame}: {f.bytes} B")));
    }

    /// <summary>
    /// The game with the program's own facilities, not the fixture's recorders (those write a line for every
    /// pulse, sound and event): its analytics and SDK stand-ins write their files in the data folder.
    /// </summary>
    static TestGame ProgramLike(bool startPlaying, int seed = 7) => new(seed: seed, watchEvents: false, recordAnalytics: false, startPlaying: startPlaying,
        seedStore: prefs => prefs.BackgroundWrites = true,
        services: r =>
        {
            // Asked to initialise before the scene is built, as the program does when it opens on the game.
            PlatformSdks.Publisher(r, TestGame.SharedContent.Entry.fPublisherReadyDelay).Initialize();
            r.Services.Set<IHaptics>(new DesktopHaptics());
            r.Services.Set<IAudioOutput>(new SilentAudioOutput(reserve: SilentAudioOutput.DefaultMaxKeptCalls));
        });

    /// <summary>Frames of a game, each weighed: only the frames, not the test's own key presses, which allocate their input events.</summary>
    sealed class WeighedRun
    {
        readonly TestGame _g;
        public long Bytes;
        public int Frame, Digs, Homes;
        public readonly List<(int frame, long bytes)> Allocating = new();

        public WeighedRun(TestGame g)
        {
            _g = g;
            g.Hub.OnPlayerDigTheCube += (c, s) => Digs++;
            g.Hub.OnSwitchToBase += () => Homes++;
        }

        public void Weigh(Action frame)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Frame++;
            Bytes += bytes;
            if (bytes != 0) Allocating.Add((Frame, bytes));
        }

        void Frames(int n, Func<bool>? until = null)
        {
            for (int i = 0; i < n && until?.Invoke() != true; i++) Weigh(_g.Host.StepFrame);
        }

        void Hold(Key key, int frames, Func<bool>? until = null)
        {
            _g.Input.KeyDown(key);
            Frames(frames, until);
            _g.Input.KeyUp(key);
        }

        /// <summary>Plays a script to its end, then until the player is back on the base, and two seconds more.</summary>
        public void Play(List<ScriptEvent> script)
        {
            foreach (var e in script) _g.Input.Add(e);
            Frames(60 * 120, () => _g.Input.Pending == 0 && _g.Player.State == PlayerStates.OnBase);
            Frames(120);
        }

        /// <summary>Walks onto the pad and rides down, digs straight down, drives back up the shaft into the bay and banks.</summary>
        public void Trip()
        {
            Hold(Key.Right, 600, () => _g.Body.position.X >= _g.ZoneX("DigZone"));
            Frames(600, () => _g.Player.State == PlayerStates.OnVehicle);
            Hold(Key.Down, 390);
            Hold(Key.Up, 420);
            Frames(600, () => _g.Player.State == PlayerStates.OnBase);
            Frames(120);
        }
    }

    /// <summary>The gems cheapest to reach from the shaft, in the order the route visits them.</summary>
    static List<(int i, int j)> NearestGems(TestGame g, int count)
    {
        var cells = g.Gems().Select(c => c.transform.position)
            .Select(p => ((int)MathF.Round((-2f - p.Y) / 3f), (int)MathF.Round((p.X + 30f) / 3f)))
            .Where(c => c.Item1 >= 2 && c.Item1 <= 9)
            .ToList();
        var chosen = new List<(int, int)>();
        var (ci, cj) = (1, 10);
        for (int k = 0; k < count; k++)
        {
            var next = cells.OrderBy(c => Math.Abs(c.Item1 - ci) + Math.Abs(c.Item2 - cj)).First();
            cells.Remove(next);
            chosen.Add(next);
            (ci, cj) = next;
        }
        return chosen;
    }

    /// <summary>Plays the stick: a mouse drag that keeps the digger on the grid's lines, or the arrow keys.</summary>
    sealed class Driver
    {
        readonly TestGame _g;
        readonly bool _keys;
        bool _down;
        Key _h = Key.None, _v = Key.None;

        public Driver(TestGame g, bool keys) { _g = g; _keys = keys; }

        public Vector2 At => new(_g.Root.position.X, _g.Root.position.Y);

        public void Hold(Vector2 push)
        {
            if (_keys)
            {
                SetKey(ref _h, push.X > 0.5f ? Key.Right : push.X < -0.5f ? Key.Left : Key.None);
                SetKey(ref _v, push.Y > 0.5f ? Key.Up : push.Y < -0.5f ? Key.Down : Key.None);
                return;
            }
            if (!_down)
            {
                _g.Input.PointerDown(TestGame.StickOrigin.X, TestGame.StickOrigin.Y);
                _g.Step();
                _down = true;
            }
            _g.Push(push.X, push.Y);
        }

        public void Let()
        {
            if (_keys) { SetKey(ref _h, Key.None); SetKey(ref _v, Key.None); return; }
            if (_down) _g.Release();
            _down = false;
        }

        void SetKey(ref Key held, Key want)
        {
            if (held == want) return;
            if (held != Key.None) _g.Input.KeyUp(held);
            if (want != Key.None) _g.Input.KeyDown(want);
            held = want;
        }

        /// <summary>Drives along one axis to the point, steering back onto the line it follows.</summary>
        public void DriveTo(Vector2 target, float maxSeconds)
        {
            int frames = (int)(maxSeconds / TestGame.Dt);
            for (int f = 0; f < frames && _g.Player.canControlDigger; f++)
            {
                var d = target - At;
                if (MathF.Abs(d.X) < 0.08f && MathF.Abs(d.Y) < 0.08f) break;
                bool alongX = MathF.Abs(d.X) >= MathF.Abs(d.Y);
                float main = alongX ? d.X : d.Y, across = alongX ? d.Y : d.X;
                if (_keys)
                {
                    // Keys drive exactly along an axis; a step is 4/60 of a unit, so stop within half of one.
                    float k = MathF.Abs(main) > 0.034f ? MathF.Sign(main) : 0f;
                    Hold(alongX ? new Vector2(k, 0f) : new Vector2(0f, k));
                    if (k == 0f) break;
                }
                else
                {
                    float push = MathF.Sign(main) * MathX.Clamp01(MathF.Abs(main) * 2f + 0.2f);
                    // A touch of sideways push keeps the drill facing the way it goes and pulls it back on line.
                    float side = Math.Clamp(across * 2f, -0.3f, 0.3f);
                    if (MathF.Abs(side) < 0.02f) side = side < 0f ? -0.02f : 0.02f;
                    Hold(alongX ? new Vector2(push, side) : new Vector2(side, push));
                }
                _g.Step();
            }
            Let();
            _g.Step();
        }
    }
}
