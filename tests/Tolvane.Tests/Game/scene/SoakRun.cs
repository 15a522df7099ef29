using System.Globalization;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Tests.Support;
using Xunit;

namespace Tolvane.Tests.Game.Scene;

/// <summary>
/// One soak: seeded random input on the real game scene, headless, with the debug keys on: taps and
/// drags anywhere (the interface's buttons included), the stick dragged far to the sides and down, arrow
/// keys, the debug keys, frozen time, and a quit and restart on the same data folder half way, now and
/// then at random and whenever a quit button is hit, checking the game's invariants as it goes. Left on
/// the pause screen or the main menu it goes back to play after a moment, as a player would. A broken
/// invariant throws. Shared by the tests and the bench.
/// </summary>
sealed class SoakRun : IDisposable
{
    const int CheckEvery = 4;
    static readonly string[] BlockLayers = { "RegularCube", "MediumCube", "HardCube", "NotDigable" };
    static readonly string[] PoolLayers = { "RegularCube", "MediumCube", "HardCube", "NotDigable", "Collectible", "Cannonball", "Enemy", "EnemyCannon", "EnemyBullet", "FX" };
    static readonly Quaternion Parked = MathX.Euler(0f, 0f, -90f);
    static readonly Key[] Arrows = { Key.Left, Key.Right, Key.Up, Key.Down };
    static readonly Key[] OtherKeys = { Key.Space, Key.Escape, Key.Enter, Key.A, Key.Alpha1 };

    readonly int _seed;
    readonly Random _rng;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "tolvane-soak-" + Guid.NewGuid().ToString("N"));

    TestGame _game = null!;
    HeadlessHost _host = null!;
    ScriptedInput _input = null!;
    Log _log = null!;
    int _scanned;

    // The random input's state.
    int _pointerFrames;
    Vector2 _at, _velocity;
    readonly Dictionary<Key, int> _held = new();
    int _frozenFrames, _quietFrames, _modeFrames;
    Mode _mode;

    // The finish screen's part: a level that ended is followed by the next game after a moment.
    bool? _lastWin;
    int _finishedFrames, _waitAfterFinish;
    // The pause screen and the main menu: left after a moment.
    int _menuFrames, _waitAtMenu;
    double _stateChangedAt;

    readonly int[] _stateFrames = new int[6];
    PlayerStates _lastState;
    double _changedAt;

    void Changed() => _changedAt = Runtime.Clock.TimeSinceStart;

    /// <summary>Nothing has switched for long enough that every trip's routine and tween has played out.</summary>
    bool Settled => Runtime.Clock.TimeSinceStart - _changedAt > 2.5f;

    public int MaxGems, Frames, Games = 1, Wins, Losses, Trips, Homecomings, Digs, GemsCollected, Restarts, Freezes, DebugKeys;

    /// <summary>The length of a frame: coarser than the game's 1/60 s, so that minutes of play go by quickly.</summary>
    public float Dt { get; }

    public SoakRun(int seed, float timeStep = 0.05f)
    {
        _seed = seed;
        Dt = timeStep;
        _rng = new Random(seed);
        Directory.CreateDirectory(_folder);
        Start();
    }

    Runtime Runtime => _host.Runtime;
    PlayerController Player => PlayerController.Instance;
    LevelData Data => LevelManager.Instance.datas;
    GameMotor Motor => GameMotor.Instance;

    void Start()
    {
        // The game's own analytics service, so that the file it writes can be checked; the folder outlives each run.
        var game = _game = new TestGame(seed: _seed + Restarts, debugKeys: true, startPlaying: false, folder: _folder, timeStep: Dt, recordAnalytics: false) { KeepFolder = true };
        _host = game.Host;
        _input = game.Input;
        _log = game.Runtime.Log;
        _scanned = 0;
        _pointerFrames = 0;
        _held.Clear();
        _frozenFrames = _quietFrames = _modeFrames = 0;
        _lastWin = null;
        _finishedFrames = 0;

        Motor.OnFinishGame += win => { _lastWin = win; if (win) Wins++; else Losses++; };
        Motor.OnStateChange += (from, to) => _stateChangedAt = Runtime.Clock.UnscaledTime;
        _stateChangedAt = 0f;
        _menuFrames = 0;
        var hub = LevelManager.Instance.controller;
        hub.OnSwitchToDigging += () => { Trips++; Changed(); };
        hub.OnSwitchToBase += () => { Homecomings++; Changed(); };
        hub.OnSwitchToBattle += Changed;
        // A trip starts once a zone's counter passes its 1.5 s.
        hub.OnDiggingZoneDecal += v => { if (v > 1.5f) Changed(); };
        hub.OnBaseZoneDecal += v => { if (v > 1.5f) Changed(); };
        Motor.OnPrepareNewGame += r => Changed();
        _lastState = PlayerStates.OnBase;
        _changedAt = 0f;
        hub.OnPlayerDigTheCube += (c, s) => Digs++;
        hub.OnPlayerCollectGem += (g, cap, n) => GemsCollected++;
        _host.StepFrame();
        Check();
    }

    /// <param name="logFile">Where to write the last run's log at the end, if anywhere.</param>
    public void Run(float minutes, string? logFile = null)
    {
        int frames = (int)(minutes * 60f / Dt);
        int restartAt = frames / 2 + _rng.Next(-frames / 10, frames / 10 + 1);
        for (int f = 0; f < frames; f++)
        {
            if (f == restartAt || Chance(1.0 / 30000) || _host.QuitRequested) Restart();
            Feed();
            _host.StepFrame();
            Frames++;
            _stateFrames[(int)Player.State]++;
            AfterFrame();
            if (f % CheckEvery == 0) Check();
        }
        Check();
        if (logFile != null) File.WriteAllLines(logFile, _log.Lines);
        var atQuit = Snapshot();
        _host.Quit();
        var stored = StoredRecord();
        Assert.NotNull(stored);
        AssertRecordHolds(stored!, atQuit, "after the run");

        // The analytics file is whole: one JSON event a line, one level result for each finished game.
        var lines = File.ReadAllLines(Path.Combine(_folder, JsonLinesAnalyticsService.FileName));
        int results = 0;
        foreach (var line in lines)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var name = doc.RootElement.GetProperty("event").GetString();
            if (name is "level_complete" or "level_fail") results++;
        }
        Assert.Equal(Wins + Losses, results);
    }

    // ---- input ----

    enum Mode { Chaos, Wander, Stick, Taps, Idle }

    void Feed()
    {
        // The input comes in moods of a few seconds each, so that besides pure noise there are stretches
        // of walking with pauses (long enough to stand in a zone) and of steering the stick.
        if (--_modeFrames <= 0)
        {
            double r = _rng.NextDouble();
            _mode = r < 0.25 ? Mode.Chaos : r < 0.55 ? Mode.Wander : r < 0.85 ? Mode.Stick : r < 0.93 ? Mode.Taps : Mode.Idle;
            _modeFrames = _rng.Next(20, 200);
        }
        bool quiet = _quietFrames > 0 && --_quietFrames > 0;

        // The pointer: taps anywhere, drags in the stick's area and beyond the window.
        if (_pointerFrames > 0)
        {
            if (--_pointerFrames == 0) _input.PointerUp();
            else if (_velocity != Vector2.Zero)
            {
                _at += _velocity + new Vector2(Jitter(3f), Jitter(3f));
                _at = Vector2.Clamp(_at, new Vector2(-120f, -120f), new Vector2(660f, 1080f));
                _input.PointerMove(_at.X, _at.Y);
            }
        }
        else if (!quiet && _mode is not (Mode.Wander or Mode.Idle) && Chance(_mode == Mode.Chaos ? 0.07 : 0.15))
        {
            double kind = _mode == Mode.Taps ? 0 : _mode == Mode.Stick ? 0.5 : _rng.NextDouble();
            if (kind < 0.3)
            {
                _at = new Vector2(Between(0f, 540f), Between(0f, 960f));
                _velocity = Vector2.Zero;
                _pointerFrames = _rng.Next(1, 4);
            }
            else if (kind < 0.85)
            {
                // The stick: mostly long pushes to the sides and down, so the digger really digs.
                _at = new Vector2(Between(40f, 500f), Between(360f, 940f));
                _velocity = new Vector2(Sign() * Between(2f, 18f), Between(-6f, 14f));
                _pointerFrames = _rng.Next(8, 220);
            }
            else
            {
                _at = new Vector2(Between(0f, 540f), Between(0f, 960f));
                _velocity = new Vector2(Jitter(25f), Jitter(25f));
                _pointerFrames = _rng.Next(2, 80);
            }
            _input.PointerDown(_at.X, _at.Y);
        }

        // Arrow keys held for a while, sometimes two at once; now and then a key of no use.
        foreach (var k in _held.Keys.ToList())
        {
            if (--_held[k] > 0) continue;
            _held.Remove(k);
            _input.KeyUp(k);
            // Walking is steps and pauses.
            if (_mode == Mode.Wander) _quietFrames = _rng.Next(10, 80);
        }
        if (!quiet && _mode is Mode.Chaos or Mode.Wander && _held.Count < (_mode == Mode.Wander ? 1 : 2) && Chance(_mode == Mode.Wander ? 0.2 : 0.035))
        {
            var k = _mode == Mode.Wander ? (_rng.Next(2) == 0 ? Key.Left : Key.Right) : Arrows[_rng.Next(Arrows.Length)];
            if (!_held.ContainsKey(k))
            {
                _held[k] = _mode == Mode.Wander ? _rng.Next(2, 12) : Chance(0.7) ? _rng.Next(2, 30) : _rng.Next(30, 160);
                _input.KeyDown(k);
            }
        }
        if (Chance(0.002)) Tap(OtherKeys[_rng.Next(OtherKeys.Length)]);

        // The debug keys: F often enough to empty the field mid-trip, W and L to end levels, T for the finish screen.
        if (Chance(1.0 / 900)) { Tap(Key.F); DebugKeys++; }
        if (Chance(1.0 / 1000)) { Tap(Key.W); DebugKeys++; }
        if (Chance(1.0 / 1200)) { Tap(Key.L); DebugKeys++; }
        if (Chance(1.0 / 1200)) { Tap(Key.T); DebugKeys++; }

        // Game time frozen for a while, as the upgrade panel does.
        if (_frozenFrames > 0)
        {
            // The pause screen keeps its own freeze.
            if (--_frozenFrames == 0 && Motor.gameState != GameState.PAUSED) Runtime.Clock.TimeScale = 1f;
        }
        else if (Chance(1.0 / 700))
        {
            _frozenFrames = _rng.Next(10, 160);
            Runtime.Clock.TimeScale = 0f;
            Freezes++;
        }
    }

    void Tap(Key k)
    {
        // Down and up before the next frame still count as a press for one frame.
        _input.KeyDown(k);
        if (!_held.ContainsKey(k)) _input.KeyUp(k);
    }

    bool Chance(double p) => _rng.NextDouble() < p;
    float Between(float a, float b) => a + (float)_rng.NextDouble() * (b - a);
    float Jitter(float r) => Between(-r, r);
    float Sign() => _rng.Next(2) == 0 ? -1f : 1f;

    // ---- the finish screen's play button ----

    void AfterFrame()
    {
        LeaveMenus();
        if (Motor.gameState != GameState.FINISHED)
        {
            _finishedFrames = 0;
            return;
        }
        if (_finishedFrames++ == 0) _waitAfterFinish = _rng.Next(1, 60);
        if (_finishedFrames < _waitAfterFinish) return;
        Assert.NotNull(_lastWin);
        int level = Data.nLevelNumber;
        Motor.StartGameInstantly(_lastWin == false);
        // A lost level is played again; after a win, the level after the highest finished one.
        Assert.Equal(_lastWin == false ? level : PlayerStatsManager.GetMaxFinishedLevel() + 1, Data.nLevelNumber);
        Games++;
        _lastWin = null;
        _finishedFrames = 0;
        Assert.True(Motor.gameState == GameState.PLAYING, At("the next game did not start: " + Motor.gameState));
        // Every finished game is counted in the stored statistics, across restarts too.
        Assert.Equal(Wins + Losses, PlayerStatsManager.GetPlayedGamesCount());
    }

    // Paused, or on the main menu after an exit: back to play after a while, the settings closed first.
    void LeaveMenus()
    {
        var state = Motor.gameState;
        if (state != GameState.PAUSED && state != GameState.READY_TO_RUN)
        {
            _menuFrames = 0;
            return;
        }
        if (_menuFrames++ == 0) _waitAtMenu = _rng.Next(1, 80);
        if (_menuFrames < _waitAtMenu) return;
        var settings = UIManager.Instance.viewSettings!;
        Tap(settings.isVisible || state == GameState.PAUSED ? Key.Escape : Key.Enter);
        _menuFrames = 0;
    }

    // ---- the quit and restart ----

    void Restart()
    {
        Check();
        foreach (var k in _held.Keys) _input.KeyUp(k);
        if (_pointerFrames > 0) _input.PointerUp();
        Runtime.Clock.TimeScale = 1f;
        var atQuit = Snapshot();
        _host.Quit();
        var stored = StoredRecord();
        Assert.NotNull(stored);
        AssertRecordHolds(stored!, atQuit, "at the quit");
        _game.Dispose();

        Restarts++;
        Start();
        // The new run loaded what the last one kept: the wallet, the digger and the level reached.
        var d = Data;
        var p = Player;
        Assert.Equal((atQuit.gems, atQuit.coins), (d.nGems, d.nCoins));
        Assert.Equal((atQuit.maxHp, atQuit.capacity, atQuit.strength, atQuit.speed, atQuit.fireRate),
            (p.maxBaseHP, p.diggerCapacity, p.diggerStrength, p.diggerMoveSpeed, p.cannonFireRate));
        Assert.Equal(atQuit.maxFinished + 1, d.nLevelNumber);
        Assert.Equal((atQuit.storedGems, atQuit.storedCoins), (InventoryManager.GetGemsCount(), InventoryManager.GetCoinsCount()));
        Assert.Equal(GameState.PLAYING, Motor.gameState);
    }

    readonly record struct Progress(int gems, int coins, float maxHp, int capacity, float strength, float speed, float fireRate,
        int stage, float cannonDamage, int maxFinished, int storedGems, int storedCoins);

    Progress Snapshot()
    {
        var d = Data;
        var p = Player;
        return new Progress(d.nGems, d.nCoins, p.maxBaseHP, p.diggerCapacity, p.diggerStrength, p.diggerMoveSpeed, p.cannonFireRate,
            d.nStageNumber, d.cannonDamage, PlayerStatsManager.GetMaxFinishedLevel(), InventoryManager.GetGemsCount(), InventoryManager.GetCoinsCount());
    }

    GameData? StoredRecord()
    {
        var store = new PreferenceStore(Path.Combine(_folder, PreferenceStore.FileName));
        return new DataHandler(new Runtime(prefs: store)).Load();
    }

    void AssertRecordHolds(GameData stored, Progress p, string when)
    {
        Assert.True(stored.totalGemsAmount == p.gems && stored.totalCoinsAmount == p.coins, At($"{when}: the record keeps {stored.totalGemsAmount} gems and {stored.totalCoinsAmount} coins, the game held {p.gems} and {p.coins}"));
        Assert.Equal((p.maxHp, p.capacity, p.strength, p.speed, p.fireRate, p.stage, p.cannonDamage),
            (stored.baseMaxHP, stored.diggerCapacity, stored.diggerStrength, stored.diggerMoveSpeed, stored.cannonFireRate, stored.currentStage, stored.cannonDamage));
        var prefs = new PreferenceStore(Path.Combine(_folder, PreferenceStore.FileName));
        Assert.Equal((p.storedGems, p.storedCoins, p.maxFinished), (prefs.GetInt("GemsCount", 0), prefs.GetInt("CoinsCount", 0), prefs.GetInt("Stats_MaxFinishedLevel", 0)));
    }

    // ---- invariants ----

    void Check()
    {
        var lines = _log.Lines;
        int first = Math.Max(0, _scanned - _log.DroppedLines);
        for (int i = first; i < lines.Count; i++)
            Assert.False(lines[i].Contains("Exception", StringComparison.Ordinal), At("the log: " + string.Join("\n", lines.Skip(i).Take(10))));
        _scanned = _log.DroppedLines + lines.Count;
        Assert.Equal(0, _log.ExceptionCount);

        var state = Motor.gameState;
        Assert.True(Enum.IsDefined(state), At("game state " + (int)state));
        Assert.True(state is GameState.PLAYING or GameState.FINISHED or GameState.PAUSED or GameState.READY_TO_RUN, At("game state " + state));
        if (Runtime.Clock.UnscaledTime - _stateChangedAt > 0.5f) ScreensAgree(state);

        var p = Player;
        if (p.State != _lastState) { _lastState = p.State; Changed(); }
        Assert.True(p.State is PlayerStates.OnBase or PlayerStates.OnVehicle or PlayerStates.OnBattle, At("player state " + p.State));
        Assert.True(Finite(p.transform.position) && Finite(p.playerBody!.transform.position), At("player at " + p.transform.position));
        var cam = CameraController.Instance;
        Assert.True(Finite(cam.transform.position) && Finite(cam.camera!.transform.position), At("camera at " + cam.camera!.transform.position));
        Assert.InRange(p.collectedGemsAmount, 0, Math.Max(0, p.diggerCapacity));

        // Once everything has played out, what the player sees agrees with the player's state.
        if (Settled) SettledAgrees(p);

        var d = Data;
        Assert.InRange(d.nStageNumber, 1, d.nStagesCount);
        Assert.True(float.IsFinite(d.baseHP) && float.IsFinite(d.maxBaseHP) && double.IsFinite(d.fRunDuration), At($"run data hp {d.baseHP}/{d.maxBaseHP}, run {d.fRunDuration}"));
        Assert.True(d.nGems >= 0 && d.nCoins >= 0, At($"gems {d.nGems}, coins {d.nCoins}"));

        // The pool hands out free objects only, and the field never holds more blocks than it has cells.
        var pool = PoolingManager.Instance;
        foreach (var layer in PoolLayers)
        {
            var free = pool.GetPooledObject(layer, "");
            Assert.True(free == null || (!free.activeInHierarchy && !free.IsDestroyed && free.layerName == layer), At("the pool handed out " + free?.name + " for " + layer));
        }
        var gem = pool.GetPooledObject("Collectible", "Gem");
        Assert.True(gem == null || (!gem.activeInHierarchy && gem.CompareTag("Gem")), At("the pool handed out an active gem"));

        var spawner = _game.Scene.FindFirst<CubeSpawner>()!;
        int cells = spawner.rowSize * spawner.columnSize;
        int blocks = 0, gems = 0, frame = 0;
        foreach (var go in pool.listPooledObjects)
        {
            if (!go.activeInHierarchy) continue;
            var l = go.layerName;
            if (Array.IndexOf(BlockLayers, l) >= 0) blocks++;
            if (l == "NotDigable") frame++;
            if (go.CompareTag("Gem")) gems++;
        }
        Assert.True(blocks <= cells, At($"{blocks} blocks in a field of {cells} cells"));
        MaxGems = Math.Max(MaxGems, gems);
        Assert.True(gems <= cells, At($"{gems} gems in a field of {cells} cells"));

        // With the whole frame in place the digger stays inside it.
        if (p.State == PlayerStates.OnVehicle && frame == FrameCells(spawner))
        {
            var at = p.transform.position;
            var lo = CubeSpawner.CellCentre(spawner.rowSize - 1, 0);
            var hi = CubeSpawner.CellCentre(0, spawner.columnSize - 1);
            Assert.True(at.X > lo.X && at.X < hi.X && at.Y > lo.Y && at.Y < -2f, At("the digger left the field: " + at));
        }
    }

    // Once a phase has lasted longer than a screen takes to come and go, its screen is the one up.
    void ScreensAgree(GameState state)
    {
        var ui = UIManager.Instance;
        var pause = _game.Scene.FindFirst<ViewPauseController>()!.view;
        var (up, down) = state switch
        {
            GameState.PLAYING => (ui.viewPlay!, ui.viewFinish!),
            GameState.FINISHED => (ui.viewFinish!, ui.viewPlay!),
            GameState.PAUSED => (pause, ui.viewMain!),
            _ => (ui.viewMain!, ui.viewPlay!),
        };
        Assert.True(up.visibility == UiViewVisibility.Visible, At($"in {state} the screen {up.name} is {up.visibility}"));
        Assert.True(down.visibility == UiViewVisibility.NotVisible, At($"in {state} the screen {down.name} is {down.visibility}"));
        Assert.True(ui.viewLoading!.visibility == UiViewVisibility.NotVisible, At("the loading screen stays up in " + state));
    }

    void SettledAgrees(PlayerController p)
    {
        var rig = CameraController.Instance;
        var body = p.playerBody!;
        switch (p.State)
        {
            case PlayerStates.OnBase:
                Assert.True(body.activeSelf, At("on the base with the character hidden"));
                Assert.True(Vector3.Distance(p.transform.position, PlayerSetup.StartPosition) < 1e-3f, At("on the base with the digger at " + p.transform.position));
                Assert.True(MathF.Abs(Quaternion.Dot(p.transform.rotation, Parked)) > 0.9999f, At("on the base with the digger turned " + p.transform.eulerAngles));
                var local = body.transform.localPosition;
                // The walking bound is tested before a step, so one step may carry the character past it.
                Assert.True(MathF.Abs(local.X + 4.66f) < 1e-3f && MathF.Abs(local.Y) < 3.25f + p.playerMoveSpeed * MathF.Min(Dt, Clock.MaxFrameTime) + 1e-3f && MathF.Abs(local.Z - 0.16f) < 1e-3f,
                    At("the character stands off the base at " + local));
                Assert.True(MathF.Abs(body.transform.localScale.X - 1.25f) < 1e-3f, At("the character's scale " + body.transform.localScale));
                Assert.True(rig.ActiveView == rig.baseCam, At("on the base, seen through " + rig.ActiveView?.name));
                Assert.False(p.capacityFullArrow!.activeSelf, At("on the base with the capacity arrow shown"));
                break;
            case PlayerStates.OnVehicle:
                Assert.False(body.activeSelf, At("driving with the character shown on the base"));
                Assert.True(rig.ActiveView == rig.diggingCam, At("driving, seen through " + rig.ActiveView?.name));
                if (Motor.IsPlaying())
                    Assert.True(p.capacityFullArrow!.activeSelf == (p.collectedGemsAmount == p.diggerCapacity), At($"the capacity arrow with {p.collectedGemsAmount} of {p.diggerCapacity} gems"));
                break;
            case PlayerStates.OnBattle:
                Assert.True(rig.ActiveView == rig.fightCam, At("at the cannon, seen through " + rig.ActiveView?.name));
                break;
        }
    }

    static int FrameCells(CubeSpawner s)
    {
        int n = 0;
        for (int i = 0; i < s.rowSize; i++)
            for (int j = 0; j < s.columnSize; j++)
                if (CubeSpawner.CellLayer(i, j, s.rowSize, s.columnSize) == "NotDigable") n++;
        return n;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    string At(string what) => $"seed {_seed}, frame {Frames} ({Frames * Dt:0.0} s), run {Restarts + 1}: {what}";

    public string PoolByLayer() => string.Join(", ", PoolingManager.Instance.listPooledObjects.GroupBy(o => o.layerName).Select(g => $"{g.Key} {g.Count()} ({g.Count(o => o.activeInHierarchy)} in use)"));

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"seed {_seed}: {Frames} frames ({Frames * Dt / 60f:0.0} min), {Games} games ({Wins} won, {Losses} lost), {Trips} trips, {Homecomings} back on base, frames on base/digger/cannon {_stateFrames[0]}/{_stateFrames[1]}/{_stateFrames[2]}, {Digs} digs, {GemsCollected} gems (at most {MaxGems} in the field), {DebugKeys} debug keys, {Freezes} freezes, {Restarts} restart(s), {_log.Lines.Count + _log.DroppedLines} log lines, pool {PoolingManager.Instance.listPooledObjects.Count}, scene objects {_game.Scene.Objects.Count}");

    public void Dispose()
    {
        _game?.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
