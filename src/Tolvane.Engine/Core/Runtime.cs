namespace Tolvane.Engine;

/// <summary>
/// The host services that outlive scenes: clock, input, log, preference store, random source, layer
/// table and the running scene. Everything a run changes lives here or in its scene, never in statics,
/// so hosts can run side by side; <see cref="Current"/> is per thread.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] static Runtime? _current;

    public Runtime(Log? log = null, PreferenceStore? prefs = null, int seed = 1)
    {
        Log = log ?? new Log();
        Prefs = prefs ?? new PreferenceStore(null, Log);
        Random = new Rng(seed);
        Clock = new Clock();
        Input = new InputState();
        Services = new ServiceRegistry();
        MainLoop = new MainLoopQueue(Clock);
        Scenes = new SceneLoader(this);
    }

    public static Runtime? Current { get => _current; set => _current = value; }

    public Clock Clock { get; }
    public InputState Input { get; }
    public Log Log { get; }
    public PreferenceStore Prefs { get; }
    public Rng Random { get; }
    /// <summary>This run's layer names (what <see cref="Tolvane.Engine.Layers"/> reads for the current run).</summary>
    public LayerTable Layers { get; } = new();
    /// <summary>Facilities the host offers the game by type (haptics, analytics service, audio...).</summary>
    public ServiceRegistry Services { get; }
    public Scene? Scene { get; internal set; }
    /// <summary>Callbacks from outside facilities, run on the main loop between frames.</summary>
    public MainLoopQueue MainLoop { get; }
    /// <summary>The scenes this run can load by name, and the background load in progress.</summary>
    public SceneLoader Scenes { get; }
    /// <summary>Where the player's data lives (null for a run that keeps nothing).</summary>
    public string? DataFolder { get; set; }
    /// <summary>Options of the run the game may read (for example "debug-keys").</summary>
    public HashSet<string> Flags { get; } = new(StringComparer.Ordinal);
}

/// <summary>A small type-keyed registry of host facilities.</summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> _map = new();
    public void Set<T>(T service) where T : class => _map[typeof(T)] = service;
    public T? Get<T>() where T : class => _map.TryGetValue(typeof(T), out var o) ? (T)o : null;
}
