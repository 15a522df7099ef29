using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tolvane.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: Awake once when the object first becomes active,
/// OnEnable/OnDisable as it (or the component) is switched, Start before the first Update, then
/// FixedUpdate / Update / LateUpdate each frame while enabled, OnDestroy when destroyed.
/// </summary>
// The frame loop visits a component only for the lifecycle methods its type overrides, found by looking
// at its methods once per type. The annotation is inherited by every component type, so a trimmed or
// native build keeps those methods' metadata and the lookup finds them, as it does in the JIT build.
[DynamicallyAccessedMembers(LifecycleCache.Members)]
public abstract class Component
{
    bool _enabled = true;
    internal bool Awoken, Started, IsEnabledLive, IsRemoved;
    internal int CreationIndex;
    internal LifecycleMask Hooks;
    internal int RunningRoutines;

    public SceneObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public Scene scene => gameObject.scene;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    /// <summary>The host services of the scene this component lives in.</summary>
    public Clock Time => gameObject.scene.Runtime.Clock;
    public InputState Input => gameObject.scene.Runtime.Input;
    public Log Log => gameObject.scene.Runtime.Log;

    /// <summary>Enabled flag of the component itself; it only runs when its object is active in the hierarchy too.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject == null || !gameObject.activeInHierarchy) return;
            if (value) { if (!Awoken) DoAwake(); DoEnable(); }
            else DoDisable();
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => IsEnabledLive;

    internal void Attach(SceneObject owner)
    {
        gameObject = owner;
        Hooks = LifecycleCache.For(GetType());
    }

    internal void OnObjectActivated()
    {
        if (IsRemoved) return;
        if (!Awoken) DoAwake();
        if (_enabled && gameObject.activeInHierarchy && !IsEnabledLive) DoEnable();
    }

    internal void OnObjectDeactivated()
    {
        if (IsEnabledLive) DoDisable();
    }

    // A throwing Awake still counts as woken: the component is enabled and runs like any other, so the
    // rest of its object and of the scene wakes as usual.
    void DoAwake()
    {
        Awoken = true;
        try { Awake(); }
        catch (Exception e) { LogFault(e, "Awake"); }
    }

    void DoEnable()
    {
        // Awake may have deactivated the object or disabled the component.
        if (!_enabled || !gameObject.activeInHierarchy || IsEnabledLive || IsRemoved) return;
        IsEnabledLive = true;
        scene.OnComponentEnabled(this);
        try { OnEnable(); }
        catch (Exception e) { LogFault(e, "OnEnable"); }
    }

    void DoDisable()
    {
        IsEnabledLive = false;
        scene.OnComponentDisabled(this);
        StopAllRoutines();
        try { OnDisable(); }
        catch (Exception e) { LogFault(e, "OnDisable"); }
    }

    internal void DoStart()
    {
        Started = true;
        Start();
    }

    /// <summary>Logs an exception thrown by this component, with its place ("Type on object.Callback").</summary>
    internal void LogFault(Exception e, string what) => gameObject.scene.Runtime.Log.Exception(e, $"{this}.{what}");

    // The frame loop calls these; game components override the protected methods below.
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallApplicationQuit() => OnApplicationQuit();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    // ---- timed routines ----

    /// <summary>Starts a routine on this component; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => scene.Routines.Start(this, routine);

    /// <summary>Stops the routine if it is still this component's; a stale or empty handle stops nothing.</summary>
    public void StopRoutine(Routine routine)
    {
        if (routine.IsOwnedBy(this)) scene.Routines.Stop(routine.State!);
    }

    public void StopAllRoutines()
    {
        if (RunningRoutines > 0) scene.Routines.StopAll(this);
    }

    // ---- lookups and scene helpers ----

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";
}

[Flags]
internal enum LifecycleMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Start = 8,
    Trigger = 16,
}

/// <summary>Which lifecycle methods a component type overrides, so the frame loop visits only those.</summary>
internal static class LifecycleCache
{
    internal const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    static readonly Dictionary<Type, LifecycleMask> Cache = new();
    static readonly object Gate = new();

    public static LifecycleMask For([DynamicallyAccessedMembers(Members)] Type t)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(t, out var m)) return m;
            m = LifecycleMask.None;
            if (Overrides(t, "Update")) m |= LifecycleMask.Update;
            if (Overrides(t, "LateUpdate")) m |= LifecycleMask.LateUpdate;
            if (Overrides(t, "FixedUpdate")) m |= LifecycleMask.FixedUpdate;
            if (Overrides(t, "Start")) m |= LifecycleMask.Start;
            if (Overrides(t, "OnTriggerEnter", typeof(Collider)) || Overrides(t, "OnTriggerExit", typeof(Collider))) m |= LifecycleMask.Trigger;
            Cache[t] = m;
            return m;
        }
    }

    static bool Overrides([DynamicallyAccessedMembers(Members)] Type t, string method, params Type[] parameters)
    {
        // Only the lifecycle method's own signature counts; an overload of the same name must not confuse the lookup.
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}
