namespace Tolvane.Engine;

/// <summary>
/// Base of the managers: one instance per scene, reached through <see cref="Instance"/>, which resolves
/// against the scene of the host that is running on this thread (so parallel tests never share one).
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    [ThreadStatic] static T? _cached;
    [ThreadStatic] static Scene? _cachedScene;

    public static T Instance
    {
        get
        {
            var scene = Runtime.Current?.Scene ?? throw new InvalidOperationException("no scene is running");
            if (_cachedScene == scene && _cached != null && !_cached.gameObject.IsDestroyed) return _cached;
            var found = scene.GetSingleton<T>() ?? throw new InvalidOperationException($"the scene has no {typeof(T).Name}");
            _cached = found;
            _cachedScene = scene;
            return found;
        }
    }

    /// <summary>The instance, or null when the running scene has none.</summary>
    public static T? InstanceOrNull
    {
        get
        {
            var scene = Runtime.Current?.Scene;
            if (scene == null) return null;
            if (_cachedScene == scene && _cached != null && !_cached.gameObject.IsDestroyed) return _cached;
            var found = scene.GetSingleton<T>();
            if (found != null) { _cached = found; _cachedScene = scene; }
            return found;
        }
    }

    protected override void Awake()
    {
        scene.ClaimSingleton(typeof(T), this);
        // Cached at once, on the thread that builds the scene: a thread's first use of these fields makes
        // their storage, which would otherwise fall in the frame of play that first asks for the instance.
        if (scene.GetSingleton<T>() == this)
        {
            _cached = (T)this;
            _cachedScene = scene;
        }
    }
}
