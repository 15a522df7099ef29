/*
 * Builds a runtime on a temporary folder of its own and loads the game scene into a headless host
 * stepping at 60 frames a second. A test then sets Input, advances frames with Step or Press, and
 * reads the outcome from the scene objects, the log and the recorders. Manager, Motor and Pool
 * come from static instances, not from fields of this fixture.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Level;

/// <summary>The real game scene, headless, on a fresh data folder, with scripted input and recorded feedback.</summary>
public sealed class GameFixture : IDisposable
{
    /// <summary>
    /// Loaded on first use and then shared by the fixtures given no content, so a test that changes
    /// content should pass its own.
    /// </summary>
    static readonly Lazy<GameContent> Content = new(() => ContentLoader.Load(ContentLoader.DefaultFolder));

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "tolvane-level-" + Guid.NewGuid().ToString("N"));
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly ScriptedInput Input = new();
    public readonly RecordingHaptics Haptics = new();
    public readonly RecordingAnalyticsService Analytics = new();

    public GameFixture(bool debugKeys = true, int seed = 1, Action<PreferenceStore>? seedStore = null, GameContent? content = null)
    {
        Directory.CreateDirectory(Folder);
        var log = new Log();
        var prefs = new PreferenceStore(Path.Combine(Folder, PreferenceStore.FileName), log);
        // Runs before the runtime and scene exist, so values written here are in place when the
        // scene is built.
        seedStore?.Invoke(prefs);
        Runtime = new Runtime(log, prefs, seed) { DataFolder = Folder };
        if (debugKeys) Runtime.Flags.Add(TolvaneHelper.DebugKeysFlag);
        Runtime.Services.Set<IHaptics>(Haptics);
        Runtime.Services.Set<IAnalyticsService>(Analytics);
        Host = new HeadlessHost(Runtime, 1f / 60f, Input);
        Host.LoadScene(rt => GameScene.Build(rt, new GameSceneOptions { Content = content ?? Content.Value }));
    }

    public Scene Scene => Host.Scene!;
    public IReadOnlyList<string> Log => Runtime.Log.Lines;
    public LevelManager Manager => LevelManager.Instance;
    public LevelData Data => Manager.datas;
    public LevelController Hub => Manager.controller;
    public GameMotor Motor => GameMotor.Instance;
    public PoolingManager Pool => PoolingManager.Instance;

    public void Step(int frames = 1) => Host.Run(frames);

    /// <summary>Presses a key for one frame and runs that frame.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var k in keys) Input.KeyDown(k);
        Step();
        // The release gets a frame too, so one Press advances the game by two frames (2/60 s).
        foreach (var k in keys) Input.KeyUp(k);
        Step();
    }

    public List<string> LogSince(int mark) => Log.Skip(mark).ToList();

    public List<string> AnalyticsNames() => Analytics.Events.Select(e => e.ToString()).ToList();

    public void Dispose()
    {
        // An IOException, as from a file still open, is dropped; the GUID in the name keeps a
        // leftover folder from being reused.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
