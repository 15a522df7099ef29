namespace Tolvane.Engine;

/// <summary>A template for scene objects: a name and a builder that adds components and children.</summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name, Action<SceneObject> build, string tag = "Untagged", string? layerName = null)
    {
        Name = name; Build = build; Tag = tag; LayerName = layerName;
    }

    public string Name { get; }
    public string Tag { get; }
    public string? LayerName { get; }
    public Action<SceneObject> Build { get; }
    public override string ToString() => Name;
}

/// <summary>
/// One scene: its objects and components, the frame loop's per-scene work (updates, routines,
/// tweens, triggers, deferred destruction) and the scene singletons.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> _objects = new();
    int _deadObjects;
    readonly List<Component> _all = new();
    readonly OrderedSet _update = new(), _late = new(), _fixed = new(), _startPending = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<MeshRenderer> _renderers = new();
    readonly Dictionary<Type, Component> _singletons = new();
    int _nextId;
    int _buildDepth;
    readonly List<SceneObject> _pendingRoots = new();

    public Scene(Runtime runtime, string name = "Scene")
    {
        Runtime = runtime;
        Name = name;
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Render = new RenderSettings();
        Ui = new UiSystem(this);
    }

    public string Name { get; }
    public Runtime Runtime { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public RenderSettings Render { get; }
    public UiSystem Ui { get; }
    public Camera? MainCamera { get; set; }
    /// <summary>The scene's particle effects; see <see cref="ParticleRegistry.Of"/>.</summary>
    internal ParticleRegistry? ParticleEffects { get; set; }
    public bool IsUnloaded { get; private set; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects { get { CompactObjects(); return _objects; } }

    internal int NextObjectId() => ++_nextId;

    /// <summary>Creates an active object; with a parent it joins that parent's hierarchy.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var go = new SceneObject(this, name);
        _objects.Add(go);
        if (_buildDepth > 0) { go.Constructing = true; _pendingRoots.Add(go); }
        if (parent != null) go.transform.SetParent(parent, false);
        else go.UpdateHierarchyActive(IsObjectLive(go));
        return go;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with waking held back, then wakes every object created in it in
    /// creation order: components added while building see each other when they wake.
    /// </summary>
    public void Batch(Action build)
    {
        BeginBuild();
        try { build(); }
        finally { EndBuild(); }
    }

    /// <summary>Holds waking back until the matching <see cref="EndBuild"/> (a build may span frames).</summary>
    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth != 0) return;
        var pending = _pendingRoots.ToArray();
        _pendingRoots.Clear();
        foreach (var go in pending) go.Constructing = false;
        // Creation order: a parent built in the batch wakes before its children, which it reaches itself.
        foreach (var go in pending)
        {
            if (go.IsDestroyed) continue;
            var p = go.transform.parent;
            go.UpdateHierarchyActive(p == null ? IsObjectLive(go) : p.gameObject.activeInHierarchy);
        }
    }

    /// <summary>Creates an object from a template (deferred waking, as <see cref="Batch"/>).</summary>
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null)
    {
        SceneObject go = null!;
        Batch(() =>
        {
            go = CreateObject(template.Name);
            go.tag = template.Tag;
            if (template.LayerName != null) go.layerName = template.LayerName;
            template.Build(go);
            if (parent != null) go.transform.SetParent(parent, false);
        });
        return go;
    }

    internal bool IsObjectLive(SceneObject go) => !go.IsDestroyed && !IsUnloaded;

    internal void RegisterComponent(Component c)
    {
        c.CreationIndex = _all.Count;
        _all.Add(c);
    }

    /// <summary>
    /// Makes room in the scene's per-frame lists (updates, fixed steps, renderers, particle effects) for
    /// every component of <paramref name="objects"/> and their children, as if all were in play at once:
    /// pooled objects made while loading then come into play without growing a list.
    /// </summary>
    public void ReserveRoomFor(IReadOnlyList<SceneObject> objects)
    {
        var n = new RoomCounts();
        for (int i = 0; i < objects.Count; i++) n.Count(objects[i]);
        _update.Reserve(n.Update);
        _late.Reserve(n.Late);
        _fixed.Reserve(n.Fixed);
        _renderers.EnsureCapacity(_renderers.Count + n.Renderers);
        RenderGrid.ReserveMoves(n.Renderers);
        if (n.Effects > 0) ParticleRegistry.Of(this).Reserve(n.Effects);
    }

    struct RoomCounts
    {
        public int Update, Late, Fixed, Renderers, Effects;

        public void Count(SceneObject go)
        {
            var cs = go._components;
            for (int i = 0; i < cs.Count; i++)
            {
                var c = cs[i];
                var h = c.Hooks;
                if ((h & LifecycleMask.Update) != 0) Update++;
                if ((h & LifecycleMask.LateUpdate) != 0) Late++;
                if ((h & LifecycleMask.FixedUpdate) != 0) Fixed++;
                if (c is MeshRenderer) Renderers++;
                else if (c is ParticleEffect) Effects++;
            }
            var ch = go.transform.Children;
            for (int i = 0; i < ch.Count; i++) Count(ch[i].gameObject);
        }
    }

    internal void OnComponentEnabled(Component c)
    {
        var h = c.Hooks;
        if ((h & LifecycleMask.Update) != 0) _update.Add(c);
        if ((h & LifecycleMask.LateUpdate) != 0) _late.Add(c);
        if ((h & LifecycleMask.FixedUpdate) != 0) _fixed.Add(c);
        if (!c.Started) _startPending.Add(c);
        if (c is Collider col) Physics.OnColliderEnabled(col);
        if (c is Rigidbody rb) Physics.OnBodyEnabled(rb);
        if (c is UiElement ui) Ui.OnEnabled(ui);
        if (c is MeshRenderer mr)
        {
            mr.RenderSlot = _renderers.Count;
            _renderers.Add(mr);
            RenderGrid.Add(mr);
        }
    }

    /// <summary>Renderers that are enabled on active objects (in no fixed order).</summary>
    public IReadOnlyList<MeshRenderer> ActiveRenderers => _renderers;
    /// <summary>The same renderers by where they are: what the backend draws from.</summary>
    public RenderGrid RenderGrid { get; } = new();

    internal void OnComponentDisabled(Component c)
    {
        _update.Remove(c); _late.Remove(c); _fixed.Remove(c); _startPending.Remove(c);
        if (c is Collider col) Physics.OnColliderDisabled(col);
        if (c is Rigidbody rb) Physics.OnBodyDisabled(rb);
        if (c is UiElement ui) Ui.OnDisabled(ui);
        if (c is MeshRenderer mr && mr.RenderSlot >= 0)
        {
            int i = mr.RenderSlot, last = _renderers.Count - 1;
            _renderers[i] = _renderers[last];
            _renderers[i].RenderSlot = i;
            _renderers.RemoveAt(last);
            mr.RenderSlot = -1;
            RenderGrid.Remove(mr);
        }
    }

    // ---- singletons ----

    internal T? GetSingleton<T>() where T : Component
    {
        if (_singletons.TryGetValue(typeof(T), out var c) && !c.gameObject.IsDestroyed) return (T)c;
        for (int i = 0; i < _all.Count; i++)
            if (_all[i] is T t && !_all[i].IsRemoved && !t.gameObject.IsDestroyed) { _singletons[typeof(T)] = t; return t; }
        return null;
    }

    internal void ClaimSingleton(Type type, Component c)
    {
        if (!_singletons.TryGetValue(type, out var existing) || existing.gameObject.IsDestroyed) _singletons[type] = c;
    }

    // ---- searches ----

    /// <summary>Every component of type T (or implementing T) on an active object, in creation order.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c is T t && !c.IsRemoved && c.gameObject.activeInHierarchy) into.Add(t);
        }
    }

    public List<T> FindAll<T>() where T : class
    {
        var l = new List<T>();
        FindAll(l);
        return l;
    }

    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c is T t && !c.IsRemoved && c.gameObject.activeInHierarchy) return t;
        }
        return null;
    }

    /// <summary>The first live object with this name, in creation order, active or not.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var go in _objects) if (!go.IsDestroyed && go.name == name) return go;
        return null;
    }

    void CompactObjects()
    {
        if (_deadObjects == 0) return;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _deadObjects = 0;
    }

    public int ComponentCount => _all.Count;

    // ---- destruction ----

    /// <summary>Destroys an object and its descendants at the end of the frame.</summary>
    public void Destroy(SceneObject? go)
    {
        if (go == null || go.IsDestroyed || go.DestroyRequested) return;
        go.DestroyRequested = true;
        _destroyQueue.Add(go);
    }

    /// <summary>Destroys at once (used by tests and scene unload).</summary>
    public void DestroyImmediate(SceneObject go)
    {
        if (go.IsDestroyed) return;
        go.transform.SetParent(null, true);
        go.SetActive(false);
        Kill(go);
    }

    void Kill(SceneObject go)
    {
        // The object is already inactive here, so every component has been disabled.
        foreach (var c in go._components)
        {
            if (c.Awoken) { try { c.CallOnDestroy(); } catch (Exception e) { c.LogFault(e, "OnDestroy"); } }
            c.IsRemoved = true;
        }
        go.IsDestroyed = true;
        var t = go.transform;
        for (int i = t.childCount - 1; i >= 0; i--) Kill(t.GetChild(i).gameObject);
        _deadObjects++;
    }

    internal void FlushDestroyed()
    {
        if (_destroyQueue.Count == 0) return;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var go = _destroyQueue[i];
            if (!go.IsDestroyed) DestroyImmediate(go);
        }
        _destroyQueue.Clear();
        int w = 0;
        for (int i = 0; i < _all.Count; i++) { var c = _all[i]; if (!c.IsRemoved) { c.CreationIndex = w; _all[w++] = c; } }
        _all.RemoveRange(w, _all.Count - w);
        CompactObjects();
    }

    // ---- the frame (steps 2 to 7; the host samples input before and draws after) ----

    internal void RunStarts()
    {
        if (_startPending.Count == 0) return;
        _startPending.BeginWalk();
        int n = _startPending.Count; // components enabled during these starts wait for the next pass
        for (int i = 0; i < n; i++)
        {
            var c = _startPending[i];
            if (c == null) continue;
            _startPending.Remove(c);
            if (!c.isActiveAndEnabled || c.Started) continue;
            Safely(c, static x => x.DoStart(), "Start");
        }
        _startPending.EndWalk();
    }

    internal void RunFixed() => Walk(_fixed, _callFixedUpdate, "FixedUpdate");
    internal void RunUpdate() => Walk(_update, _callUpdate, "Update");
    internal void RunLate() => Walk(_late, _callLateUpdate, "LateUpdate");

    // Made with the scene, while loading: a lambda's delegate is otherwise made at its first call, in the
    // first frame of play (the native build has no warm-up run to make it earlier).
    readonly Action<Component> _callFixedUpdate = static c => c.CallFixedUpdate();
    readonly Action<Component> _callUpdate = static c => c.CallUpdate();
    readonly Action<Component> _callLateUpdate = static c => c.CallLateUpdate();

    void Walk(OrderedSet set, Action<Component> call, string what)
    {
        set.BeginWalk();
        try
        {
            int n = set.Count;
            for (int i = 0; i < n; i++)
            {
                var c = set[i];
                if (c == null || !c.IsEnabledLive) continue;
                if (!c.Started) continue; // enabled this frame: it starts first, next frame
                Safely(c, call, what);
            }
        }
        finally { set.EndWalk(); }
    }

    void Safely(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { c.LogFault(e, what); }
    }

    internal void SendApplicationQuit()
    {
        foreach (var c in _all.ToArray())
            if (!c.IsRemoved && c.Awoken) Safely(c, static x => x.CallApplicationQuit(), "OnApplicationQuit");
    }

    internal void SendApplicationPause(bool paused)
    {
        foreach (var c in _all.ToArray())
            if (!c.IsRemoved && c.Awoken) { try { c.CallApplicationPause(paused); } catch (Exception e) { c.LogFault(e, "OnApplicationPause"); } }
    }

    /// <summary>Destroys every object; used when another scene replaces this one.</summary>
    internal void Unload()
    {
        foreach (var r in _objects.ToArray()) if (r.transform.parent == null) DestroyImmediate(r);
        _destroyQueue.Clear();
        IsUnloaded = true;
    }
}
