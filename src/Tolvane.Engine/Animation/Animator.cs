namespace Tolvane.Engine;

/// <summary>
/// Animation parameters of a model and what they drive. Parameters are named bools, floats and triggers.
/// A trigger stays set until something consumes it (a clip it starts, or a procedural animation) or, if
/// nothing does, until the frame after next, so a trigger set anywhere in a frame is seen once by the
/// animator whatever the update order. After the game's updates each frame the animator advances its
/// clips, fires their timed events, then runs its procedural animations. Animation time is game time
/// (scaled) times <see cref="speed"/>, or real time with <see cref="useUnscaledTime"/>.
/// Disabling the animator (a pooled object going back) clears its parameters and stops its clips.
/// </summary>
public sealed class Animator : Component
{
    sealed class Parameter
    {
        public bool Bool;
        public float Float;
        public bool TriggerSet;
        public int TriggerFrame;
    }

    readonly Dictionary<string, Parameter> _params = new(StringComparer.Ordinal);
    readonly List<IProceduralAnimation> _animations = new();
    readonly List<AnimatorClip> _clips = new();

    public float speed = 1f;
    public bool useUnscaledTime;
    /// <summary>Keep parameters and clips as they are when disabled.</summary>
    public bool keepStateOnDisable;

    public IReadOnlyList<AnimatorClip> Clips => _clips;

    // ---- parameters ----

    public void SetBool(string name, bool value) => Param(name).Bool = value;
    public bool GetBool(string name) => _params.TryGetValue(name, out var p) && p.Bool;

    public void SetFloat(string name, float value) => Param(name).Float = value;
    public float GetFloat(string name) => _params.TryGetValue(name, out var p) ? p.Float : 0f;

    public void SetTrigger(string name)
    {
        var p = Param(name);
        p.TriggerSet = true;
        p.TriggerFrame = Time.FrameCount;
    }

    /// <summary>Makes the parameter now (unset), so that setting it the first time in play allocates nothing.</summary>
    public void Declare(string name) => Param(name);

    public void ResetTrigger(string name)
    {
        if (_params.TryGetValue(name, out var p)) p.TriggerSet = false;
    }

    /// <summary>True while the trigger is set and has not expired (set this frame or the one before).</summary>
    public bool GetTrigger(string name)
        => _params.TryGetValue(name, out var p) && p.TriggerSet && Time.FrameCount - p.TriggerFrame <= 1;

    /// <summary>True once for a set trigger, which it then clears.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!GetTrigger(name)) return false;
        _params[name].TriggerSet = false;
        return true;
    }

    public bool HasParameter(string name) => _params.ContainsKey(name);

    Parameter Param(string name)
    {
        if (!_params.TryGetValue(name, out var p)) _params[name] = p = new Parameter();
        return p;
    }

    // ---- what the parameters drive ----

    public void AddAnimation(IProceduralAnimation animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        _animations.Add(animation);
    }

    public bool RemoveAnimation(IProceduralAnimation animation) => _animations.Remove(animation);

    /// <summary>
    /// Adds a clip that plays while the bool <paramref name="whileBool"/> is true, or once per
    /// <paramref name="onTrigger"/>, or (with neither) when <see cref="Play"/> starts it.
    /// </summary>
    public AnimatorClip AddClip(string name, float length, bool loop = false, string? whileBool = null, string? onTrigger = null)
    {
        if (FindClip(name) != null) throw new ArgumentException($"the animator on {gameObject.name} already has a clip \"{name}\"", nameof(name));
        var clip = new AnimatorClip(name, length, loop, whileBool, onTrigger);
        _clips.Add(clip);
        // The parameters it waits on exist from now: the first set in play allocates nothing.
        if (whileBool != null) Declare(whileBool);
        if (onTrigger != null) Declare(onTrigger);
        return clip;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> each time the clip passes <paramref name="normalizedTime"/> (0 to 1
    /// of its length): once per pass of a looping clip.
    /// </summary>
    public void AddEvent(string clip, float normalizedTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = FindClip(clip) ?? throw new ArgumentException($"the animator on {gameObject.name} has no clip \"{clip}\"", nameof(clip));
        float at = MathX.Clamp01(normalizedTime);
        int i = 0;
        while (i < c.Events.Count && c.Events[i].at <= at) i++;
        c.Events.Insert(i, (at, callback));
    }

    public AnimatorClip? FindClip(string name)
    {
        for (int i = 0; i < _clips.Count; i++) if (_clips[i].Name == name) return _clips[i];
        return null;
    }

    /// <summary>Starts (or restarts) a clip from its beginning.</summary>
    public void Play(string clip)
    {
        var c = FindClip(clip) ?? throw new ArgumentException($"the animator on {gameObject.name} has no clip \"{clip}\"", nameof(clip));
        StartClip(c);
    }

    public void Stop(string clip)
    {
        var c = FindClip(clip);
        if (c != null) { c.IsPlaying = false; c.Elapsed = 0f; }
    }

    public bool IsPlaying(string clip) => FindClip(clip)?.IsPlaying ?? false;

    // ---- the frame ----

    protected override void LateUpdate()
    {
        float dt = (useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * speed;
        for (int i = 0; i < _clips.Count; i++)
        {
            StepClip(_clips[i], dt);
            if (!isActiveAndEnabled) return; // an event put the model away
        }
        for (int i = 0; i < _animations.Count; i++) _animations[i].Animate(this, dt);
    }

    protected override void OnDisable()
    {
        if (keepStateOnDisable) return;
        // Over the pairs, not .Values: the first use of that makes its collection, in play.
        foreach (var (_, p) in _params) { p.Bool = false; p.Float = 0f; p.TriggerSet = false; }
        for (int i = 0; i < _clips.Count; i++) { var c = _clips[i]; c.IsPlaying = false; c.Done = false; c.Elapsed = 0f; }
        for (int i = 0; i < _animations.Count; i++) _animations[i].Reset(this);
    }

    void StartClip(AnimatorClip c)
    {
        c.IsPlaying = true;
        c.Done = false;
        c.Elapsed = 0f;
        c.StartPending = true;
    }

    void StepClip(AnimatorClip c, float dt)
    {
        if (c.WhileBool != null)
        {
            if (!GetBool(c.WhileBool)) { c.IsPlaying = false; c.Done = false; c.Elapsed = 0f; return; }
            if (!c.IsPlaying && !c.Done) StartClip(c);
        }
        else if (c.OnTrigger != null && ConsumeTrigger(c.OnTrigger)) StartClip(c);
        if (!c.IsPlaying) return;

        float from = c.Elapsed, to = from + dt;
        bool fromStart = c.StartPending;
        c.StartPending = false;
        c.Elapsed = to;
        float len = c.Length;
        var events = c.Events;
        for (int e = 0; e < events.Count; e++)
        {
            float at = events[e].at * len;
            int k = c.Loop ? System.Math.Max(0, (int)MathF.Floor((from - at) / len)) : 0;
            for (; ; k++)
            {
                float when = at + k * len;
                if (when > to) break;
                if (when > from || (fromStart && when == from)) Fire(events[e].callback, c);
                if (!c.Loop || !isActiveAndEnabled || !c.IsPlaying) break;
            }
            if (!isActiveAndEnabled || !c.IsPlaying) return;
        }
        if (!c.Loop && to >= len)
        {
            c.IsPlaying = false;
            c.Done = true;
        }
    }

    void Fire(Action callback, AnimatorClip c)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, $"{this} event of clip {c.Name}"); }
    }
}
