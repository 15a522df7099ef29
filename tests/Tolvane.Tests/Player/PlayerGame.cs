using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Player;

/// <summary>
/// The real game scene, headless, on a fresh data folder, with scripted input, recorded haptics and a
/// record of the hub's player events. Frames are 1/60 s.
/// </summary>
sealed class PlayerGame : IDisposable
{
    public const float Dt = 1f / 60f;
    /// <summary>A point inside the stick's touch area (the lower part of the window).</summary>
    public static readonly Vector2 StickOrigin = new(270f, 760f);

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "tolvane-player-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;
    public readonly ScriptedInput Input = new();
    public readonly RecordingHaptics Haptics = new();
    public readonly List<string> Events = new();

    /// <param name="tune">Changes the authored content before the scene is built.</param>
    public PlayerGame(int seed = 3, bool startPlaying = true, string? folder = null, Action<GameContent>? tune = null)
    {
        if (folder != null) Folder = folder;
        Directory.CreateDirectory(Folder);
        var log = new Log();
        var prefs = new PreferenceStore(Path.Combine(Folder, PreferenceStore.FileName), log);
        var rt = new Runtime(log, prefs, seed) { DataFolder = Folder };
        rt.Services.Set<IHaptics>(Haptics);
        rt.Services.Set<IAnalyticsService>(new RecordingAnalyticsService());
        Host = new HeadlessHost(rt, Dt, Input);
        GameContent? content = null;
        if (tune != null) tune(content = ContentLoader.Load(ContentFolder));
        Host.LoadScene(r => GameScene.Build(r, new GameSceneOptions { ContentFolder = ContentFolder, Content = content }));
        Player = PlayerController.Instance;
        Rig = CameraController.Instance;
        Watch();
        if (startPlaying) Step();
    }

    public static string ContentFolder
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "content", PlayerTuning.File))) return Path.Combine(d.FullName, "content");
            throw new InvalidOperationException("content/ not found above " + AppContext.BaseDirectory);
        }
    }

    public Scene Scene => Host.Scene!;
    public PlayerController Player { get; }
    public CameraController Rig { get; }
    public LevelController Hub => LevelManager.Instance.controller;
    public LevelData Data => LevelManager.Instance.datas;
    public GameMotor Motor => GameMotor.Instance;
    public IReadOnlyList<string> Log => Host.Runtime.Log.Lines;
    public Transform Root => Player.transform;
    public Transform Body => Player.playerBody!.transform;
    public float Time => Host.Runtime.Clock.TimeSinceStart;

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

    public void Step(int frames = 1) => Host.Run(frames);
    public void StepSeconds(float seconds) => Host.Run((int)MathF.Round(seconds / Dt));

    // ---- the stick, as a mouse drag ----

    /// <summary>Presses the mouse in the stick's area (that frame runs): the stick appears there with no push.</summary>
    public void Press()
    {
        Input.PointerDown(StickOrigin.X, StickOrigin.Y);
        Step();
    }

    /// <summary>Pushes the held stick by (x, y) of a full push, up the screen positive.</summary>
    public void Push(float x, float y) => Input.PointerMove(StickOrigin.X + x * 90f, StickOrigin.Y - y * 90f);

    public void Release() => Input.PointerUp();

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
    }

    public List<CubeController> InUse() => Scene.FindAll<CubeController>();

    /// <summary>Gives back to the pool every block and gem whose centre lies within <paramref name="radius"/> of the point (in x and y).</summary>
    public void ClearAround(Vector2 at, float radius)
    {
        foreach (var c in InUse())
        {
            var p = c.transform.position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), at) <= radius) PoolingManager.Instance.ReleasePooledObject(c.gameObject, false);
        }
    }

    /// <summary>The centre of the field's cell in row i, column j.</summary>
    public static Vector2 Cell(int i, int j) => new(-30f + 3f * j, -2f - 3f * i);

    public CubeController? BlockAt(int i, int j)
    {
        var at = Cell(i, j);
        return InUse().FirstOrDefault(c => !c.gameObject.CompareTag("Gem")
            && Vector2.Distance(new Vector2(c.transform.position.X, c.transform.position.Y), at) < 0.01f);
    }
    public List<CubeController> Gems() => InUse().Where(c => c.gameObject.CompareTag("Gem")).ToList();

    public bool KeepFolder;

    public void Dispose()
    {
        if (KeepFolder) return;
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
