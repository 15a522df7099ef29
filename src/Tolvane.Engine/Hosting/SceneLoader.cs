namespace Tolvane.Engine;

/// <summary>The steps that build a scene into the (not yet running) scene given, in order; each is one frame's work.</summary>
public delegate IReadOnlyList<Action> SceneRecipe(Scene scene);

/// <summary>
/// The scenes a run can load by name, and the one load in the background at a time. The host advances
/// the load at the end of each frame: one build step, or, once every step is done and activation is
/// allowed, the hand-over: the running scene is unloaded, the new one becomes current and its objects
/// wake in creation order, as if it had been built at once.
/// </summary>
public sealed class SceneLoader
{
    readonly Runtime _runtime;
    readonly Dictionary<string, SceneRecipe> _recipes = new(StringComparer.Ordinal);

    internal SceneLoader(Runtime runtime) { _runtime = runtime; }

    /// <summary>The load in progress, if any.</summary>
    public SceneLoadOperation? Pending { get; private set; }

    public void Register(string name, SceneRecipe recipe)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(recipe);
        _recipes[name] = recipe;
    }

    public bool IsRegistered(string name) => _recipes.ContainsKey(name);

    /// <summary>
    /// Starts building the scene registered as <paramref name="name"/> in the background, to replace the
    /// running scene once allowed. A load already in progress is dropped.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!_recipes.TryGetValue(name, out var recipe))
            throw new ArgumentException($"there is no scene named '{name}' to load", nameof(name));
        Drop();
        var scene = new Scene(_runtime, name);
        scene.BeginBuild();
        IReadOnlyList<Action> steps;
        var running = _runtime.Scene;
        _runtime.Scene = scene;
        try { steps = recipe(scene); }
        finally { _runtime.Scene = running; }
        Pending = new SceneLoadOperation(name, scene, steps);
        return Pending;
    }

    internal void Advance()
    {
        var op = Pending;
        if (op == null) return;
        if (!op.Built && !RunStep(op)) return;
        if (op.Built && op.allowSceneActivation) Activate(op);
    }

    // A step runs with the new scene as the running one, so what it builds finds that scene's singletons.
    bool RunStep(SceneLoadOperation op)
    {
        var running = _runtime.Scene;
        _runtime.Scene = op.Scene;
        try
        {
            op.Steps[op.StepsDone]();
            op.StepsDone++;
            return true;
        }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, $"loading the scene {op.SceneName}");
            op.Failed = true;
            Pending = null;
            return false;
        }
        finally { _runtime.Scene = running; }
    }

    void Activate(SceneLoadOperation op)
    {
        Pending = null;
        _runtime.Scene?.Unload();
        _runtime.Scene = op.Scene;
        _runtime.Input.UiHitTest = op.Scene.Ui.HitTest;
        op.isDone = true;
        op.Scene.EndBuild();
    }

    void Drop()
    {
        if (Pending == null) return;
        Pending.Failed = true;
        Pending = null;
    }
}
