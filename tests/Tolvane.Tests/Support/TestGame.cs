using System.Numerics;
using Tolvane.Engine;
using Xunit;

namespace Tolvane.Tests.Support;

/// <summary>
/// The real game scene, headless, on a data folder of its own, with scripted input, recorded haptics and
/// analytics, and a record of the hub's events. Frames are <see cref="Dt"/> unless another step is given.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float Dt = 1f / 60f;
    /// <summary>A point inside the stick's touch area (the lower part of the window).</summary>
    public static readonly Vector2 StickOrigin = new(270f, 760f);

    static readonly Lazy<string> FoundContent = new(FindContent);
    static readonly Lazy<GameContent> Shared = new(() => ContentLoader.Load(ContentFolder));

    /// <summary>The authored content/ folder, the first one above the test binaries.</summary>
    public static string ContentFolder => FoundContent.Value;

    /// <summary>The authored content, loaded once; tests that change content get a copy of their own.</summary>
    public static GameContent SharedContent => Shared.Value;

    public readonly string Folder;
    public readonly HeadlessHost Host;
    public readonly ScriptedInput Input = new();
    public readonly RecordingHaptics Haptics = new();
    readonly RecordingAnalyticsService? _analytics;
    /// <summary>The hub's events, in order: the zone decals by name, "Dig name", "Gem n/cap", "GemsAmountChanged n".</summary>
    public readonly List<string> Events = new();
    /// <summary>Leave the data folder on disk at Dispose (for a restart on it).</summary>
    public bool KeepFolder;

    /// <param name="seed">The runtime's random seed.</param>
    /// <param name="debugKeys">Turns the debug keys on (W wins, L loses, F empties the field, T the finish screen).</param>
    /// <param name="startPlaying">Runs the first frame, in which the level manager prepares the first level.</param>
    /// <param name="folder">The data folder; null makes a fresh one under the temp folder.</param>
    /// <param name="tune">Changes a fresh copy of the authored content before the scene is built.</param>
    /// <param name="content">Content to build from instead of the authored one.</param>
    /// <param name="seedStore">Writes to the preference store before anything reads it.</param>
    /// <param name="timeStep">The length of a frame.</param>
    /// <param name="recordAnalytics">False leaves the game's own analytics service, which writes its file in the data folder.</param>
    /// <param name="entry">Opens on the entry scene with these values, as the program does; it loads the game scene by
    /// name (the other arguments build it) and hands over to it. Nothing runs until the first <see cref="Step"/>.</param>
    /// <param name="services">Sets the runtime's facilities (an SDK, say) before any scene is built.</param>
    /// <param name="watchEvents">False leaves <see cref="Events"/> empty, for a test that weighs what the game itself allocates.</param>
    public TestGame(int seed = 3, bool debugKeys = false, bool startPlaying = true, string? folder = null,
        Action<GameContent>? tune = null, GameContent? content = null, Action<PreferenceStore>? seedStore = null,
        float timeStep = Dt, bool recordAnalytics = true, EntrySceneContent? entry = null, Action<Runtime>? services = null,
        bool watchEvents = true)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "tolvane-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var log = new Log();
        var prefs = new PreferenceStore(Path.Combine(Folder, PreferenceStore.FileName), log);
        seedStore?.Invoke(prefs);
        Runtime = new Runtime(log, prefs, seed) { DataFolder = Folder };
        if (debugKeys) Runtime.Flags.Add(TolvaneHelper.DebugKeysFlag);
        Runtime.Services.Set<IHaptics>(Haptics);
        if (recordAnalytics) Runtime.Services.Set<IAnalyticsService>(_analytics = new RecordingAnalyticsService());
        services?.Invoke(Runtime);
        Host = new HeadlessHost(Runtime, timeStep, Input);
        if (tune != null) tune(content = ContentLoader.Load(ContentFolder));
        var built = content ?? SharedContent;
        if (entry != null)
        {
            GameScene.Register(Runtime, new GameSceneOptions { Content = built });
            Host.LoadScene(r => EntryScene.Build(r, entry));
            return;
        }
        Host.LoadScene(r => GameScene.Build(r, new GameSceneOptions { Content = built }));
        if (watchEvents) Watch();
        if (startPlaying) Step();
    }

    static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", ContentLoader.TuningFile))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("content/ not found above " + AppContext.BaseDirectory);
    }

    public Runtime Runtime { get; }
    public Scene Scene => Host.Scene!;
    public PlayerController Player => Own<PlayerController>();
    public CameraController Rig => Own<CameraController>();
    public LevelManager Manager => Own<LevelManager>();
    public LevelController Hub => Manager.controller;
    public LevelData Data => Manager.datas;
    public GameMotor Motor => Own<GameMotor>();
    public PoolingManager Pool => Own<PoolingManager>();
    public IReadOnlyList<string> Log => Runtime.Log.Lines;
    public Transform Root => Player.transform;
    public Transform Body => Player.playerBody!.transform;
    public float Time => (float)Runtime.Clock.TimeSinceStart;
    public float TimeStep => Host.TimeStep;

    public List<string> LogSince(int mark) => Log.Skip(mark).ToList();

    // This game's own manager, whichever host ran last on the thread: two games side by side never answer for each other.
    T Own<T>() where T : SceneSingleton<T>
    {
        var current = Runtime.Current;
        Runtime.Current = Runtime;
        try { return SceneSingleton<T>.Instance; }
        finally { Runtime.Current = current; }
    }

    /// <summary>The recorded analytics events.</summary>
    public RecordingAnalyticsService Analytics => _analytics ?? throw new InvalidOperationException("this game writes its analytics to the data folder");

    public List<string> AnalyticsNames() => Analytics.Events.Select(e => e.ToString()).ToList();

    /// <summary>What the game asked the sound output for (a headless run's output is silent and keeps a record).</summary>
    public SilentAudioOutput Sound => (SilentAudioOutput)AudioOutput.Of(Runtime);

    /// <summary>The sound requests of one source, as text ("Play Track_Menu_BackgroundMusic volume 0.3 loop at 0.017").</summary>
    public List<string> SoundOn(AudioSource? source) => Sound.Calls.Where(c => c.Source == source).Select(c => c.ToString()).ToList();

    /// <summary>What the local SDK layers were told, in order.</summary>
    public SdkCallLog Sdks => PlatformSdks.Calls(Runtime);

    void Watch()
    {
        var h = Hub;
        h.OnDiggingZoneDecal += v => Events.Add("DiggingZoneDecal");
        h.OnBattleZoneDecal += v => Events.Add("BattleZoneDecal");
        h.OnUpgradeZoneDecal += v => Events.Add("UpgradeZoneDecal");
        h.OnBaseZoneDecal += v => Events.Add("BaseZoneDecal");
        h.OnZoneExit += () => Events.Add("ZoneExit");
        h.OnUpgradeZone += () => Events.Add("UpgradeZone");
        h.OnSwitchToBattle += () => Events.Add("SwitchToBattle");
        h.OnSwitchToBase += () => Events.Add("SwitchToBase");
        h.OnSwitchToDigging += () => Events.Add("SwitchToDigging");
        h.OnPlayerDigTheCube += (c, s) => Events.Add("Dig " + c.name);
        h.OnPlayerCollectGem += (g, cap, n) => Events.Add($"Gem {n}/{cap}");
        h.OnGemsAmountChanged += n => Events.Add($"GemsAmountChanged {n}");
    }

    public int Count(string e) => Events.Count(x => x == e);

    /// <summary>
    /// A routine's step came <paramref name="seconds"/> after its start: a wait ends on the first frame at
    /// or past its time, so each of its waits may end up to one frame late.
    /// </summary>
    public static void AssertAfter(float seconds, float measured, int waits)
        => Assert.InRange(measured, seconds - 0.005f, seconds + waits * Dt + 0.005f);

    /// <summary>Frames of <paramref name="dt"/> added up in floats until they pass <paramref name="seconds"/>: when a per-frame count first exceeds a time.</summary>
    public static int FramesToPass(float seconds, float dt)
    {
        int frames = 0;
        for (float sum = 0f; sum <= seconds; sum += dt) frames++;
        return frames;
    }

    /// <summary>A span of game time in whole frames.</summary>
    public int Frames(float seconds) => (int)MathF.Round(seconds / Host.TimeStep);

    public void Step(int frames = 1) => Host.Run(frames);
    public void StepSeconds(float seconds) => Host.Run((int)MathF.Round(seconds / Host.TimeStep));

    /// <summary>Presses the keys for one frame, then runs a frame with them up.</summary>
    public void PressKey(params Key[] keys)
    {
        foreach (var k in keys) Input.KeyDown(k);
        Step();
        foreach (var k in keys) Input.KeyUp(k);
        Step();
    }

    // ---- the stick, as a mouse drag ----

    /// <summary>Presses the mouse in the stick's area (that frame runs): the stick appears there with no push.</summary>
    public void PressStick()
    {
        Input.PointerDown(StickOrigin.X, StickOrigin.Y);
        Step();
    }

    /// <summary>Pushes the held stick by (x, y) of a full push, up the screen positive.</summary>
    public void Push(float x, float y) => Input.PointerMove(StickOrigin.X + x * 90f, StickOrigin.Y - y * 90f);

    public void Release() => Input.PointerUp();

    // ---- the interface ----

    public UIManager Ui => Own<UIManager>();
    public ViewPlayController Hud => Scene.FindFirst<ViewPlayController>()!;
    public ViewFinishController Finish => Scene.FindFirst<ViewFinishController>()!;
    public ViewPauseController Pause => Scene.FindFirst<ViewPauseController>()!;
    public ViewSettingsController Settings => Scene.FindFirst<ViewSettingsController>()!;
    public ViewMainController Main => Scene.FindFirst<ViewMainController>()!;

    /// <summary>A button of the interface by its name (<see cref="UiNames"/>).</summary>
    public UiButton Button(string name) => Scene.FindObject(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException("no button " + name);

    /// <summary>Where an element is drawn in the window, its centre.</summary>
    public Vector2 CentreOf(UiElement e)
    {
        Assert.True(e.Resolve(Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight, out var v), e.name + " is not shown");
        return (v.Min + v.Max) * 0.5f;
    }

    /// <summary>A click with the mouse on the middle of an element, as drawn.</summary>
    public void Click(UiElement e) => Tap(CentreOf(e));

    /// <summary>A point on the open scene above the stick's area, where no control of the interface lies.</summary>
    public static readonly Vector2 OpenScene = new(270f, 215f);

    /// <summary>A tap (press, a frame, release, a frame) at a window point: on the open scene by default, which closes the upgrade panel.</summary>
    public void Tap(Vector2? at = null)
    {
        var p = at ?? OpenScene;
        Input.PointerDown(p.X, p.Y);
        Step();
        Input.PointerUp();
        Step();
    }

    /// <summary>Walks with the arrow key until the body's x passes <paramref name="x"/>.</summary>
    public void WalkTo(float x, int maxFrames = 600)
    {
        var key = x > Body.position.X ? Key.Right : Key.Left;
        Input.KeyDown(key);
        for (int i = 0; i < maxFrames && (key == Key.Right ? Body.position.X < x : Body.position.X > x); i++) Step();
        Input.KeyUp(key);
        Step();
    }

    public float ZoneX(string tag) => Scene.FindObject(tag)!.transform.position.X;

    /// <summary>Walks into the digging zone and waits until the digger is live (the trip's 2 s included).</summary>
    public void RideDown()
    {
        WalkTo(ZoneX("DigZone"));
        for (int i = 0; i < 600 && Player.State != PlayerStates.OnVehicle; i++) Step();
        Assert.Equal(PlayerStates.OnVehicle, Player.State);
        // At 1/60 s a frame, five fixed steps of 0.02 s fall in every six frames, and the trigger world sees
        // contacts in fixed steps only: end the ride on one frame of that cycle, whatever the ride took, so that
        // the digging tests' contacts fall on the frames their figures count.
        while (Runtime.Clock.FrameCount % 6 != 5) Step();
    }

    /// <summary>
    /// Mans the cannon as a player does: in a new game the upgrade zone first (its panel closed at once by
    /// a tap on the open scene), then 1.5 s in the battle zone. Returns when the state is OnBattle and the
    /// wave has started.
    /// </summary>
    public void ManTheCannon()
    {
        if (Player.firstPlay)
        {
            WalkTo(ZoneX("UpgradeZone"));
            for (int i = 0; i < 200 && Player.firstPlay; i++) Step();
            Tap();
        }
        WalkTo(ZoneX("FightZone"));
        for (int i = 0; i < 300 && Player.State != PlayerStates.OnBattle; i++) Step();
        Assert.Equal(PlayerStates.OnBattle, Player.State);
    }

    // ---- the battle ----

    /// <summary>The enemies in play.</summary>
    public List<Enemy> Enemies() => Scene.FindAll<Enemy>();

    /// <summary>Takes an enemy of the kind from the pool and puts it in play at the point, as the spawner does.</summary>
    public Enemy Spawn(string kind, Vector3 at)
    {
        var go = Pool.GetPooledObject(LayerNames.Enemy, kind)!;
        go.transform.position = at;
        go.SetActive(true);
        return go.GetComponentInChildren<Enemy>()!;
    }

    /// <summary>The pooled objects of the layer (and tag) in use.</summary>
    public List<SceneObject> InPlay(string layer, string? tag = null)
        => Pool.listPooledObjects.Where(o => o.activeInHierarchy && o.layerName == layer && (tag == null || o.CompareTag(tag))).ToList();

    // ---- the field ----

    /// <summary>Blocks and gems in use, as the player sees them.</summary>
    public List<CubeController> InUse() => Scene.FindAll<CubeController>();

    public List<CubeController> Gems() => InUse().Where(c => c.gameObject.CompareTag("Gem")).ToList();

    /// <summary>The centre of the field's cell in row i, column j.</summary>
    public static Vector2 Cell(int i, int j) => CubeSpawner.CellCentre(i, j);

    /// <summary>The block (not a gem) standing in row i, column j, if any.</summary>
    public CubeController? BlockAt(int i, int j)
    {
        var at = Cell(i, j);
        return InUse().FirstOrDefault(c => !c.gameObject.CompareTag("Gem")
            && Vector2.Distance(new Vector2(c.transform.position.X, c.transform.position.Y), at) < 0.01f);
    }

    /// <summary>Gives back to the pool every block and gem whose centre lies within <paramref name="radius"/> of the point (in x and y).</summary>
    public void ClearAround(Vector2 at, float radius)
    {
        foreach (var c in InUse())
        {
            var p = c.transform.position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), at) <= radius) Pool.ReleasePooledObject(c.gameObject, false);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        // Before the folder is deleted.
        PlatformSdks.CloseFiles(Runtime);
        if (KeepFolder) return;
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
