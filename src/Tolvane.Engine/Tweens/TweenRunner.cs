using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Advances every tween of a scene once a frame, after the timed routines. Tweens are pooled: starting one
/// reuses a finished one, and ticking allocates nothing. Tweens may be started, completed or killed from
/// inside a completion callback; a tween started during a tick first moves in the next one.
/// </summary>
public sealed partial class TweenRunner
{
    // Frame deltas are floats; a run of them may fall a hair short of a duration they should meet.
    const double TimeEpsilon = 1e-6;

    readonly Scene _scene;
    readonly List<TweenCore> _active = new();
    readonly Stack<TweenCore> _free = new();
    // Shakes draw from their own stream so that shaking never shifts the game's random sequence.
    readonly Rng _shakeRandom;
    int _nextId;
    int _alive;

    internal TweenRunner(Scene scene)
    {
        _scene = scene;
        _shakeRandom = new Rng(unchecked(scene.Runtime.Random.Seed * 7919 + 104729));
    }

    /// <summary>The ease of tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens waiting out their delay or playing.</summary>
    public int ActiveCount => _alive;

    /// <summary>Tweens a float through a getter and setter (fades of the interface, for example).</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Spawn(TweenKind.Float, null, duration)!;
        c.Getter = getter;
        c.Setter = setter;
        c.EndInput = new Vector3(end, 0f, 0f);
        return new Tween(c);
    }

    /// <summary>
    /// Makes <paramref name="more"/> tweens ready for later, so that as many more may play at once without
    /// allocating (a pooled shot that flies by a tween asks for its own while loading).
    /// </summary>
    public void Reserve(int more)
    {
        if (more <= 0) return;
        for (int i = 0; i < more; i++) _free.Push(new TweenCore(this));
        _active.EnsureCapacity(_active.Count + _free.Count);
    }

    /// <summary>Kills every tween without completing it.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Id != 0) Release(c);
        }
    }

    /// <summary>Kills (or completes) every tween of <paramref name="target"/>; returns how many there were.</summary>
    internal int KillTweensOf(Transform target, bool complete)
    {
        int count = 0;
        // Tweens started by completion callbacks here are left running.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (c.Id == 0 || c.Target != target) continue;
            count++;
            if (complete) Complete(c);
            else Release(c);
        }
        return count;
    }

    internal TweenCore? Spawn(TweenKind kind, Transform? target, float duration)
    {
        if (target != null && target.gameObject.IsDestroyed) return null;
        var c = _free.Count > 0 ? _free.Pop() : new TweenCore(this);
        if (++_nextId <= 0) _nextId = 1;
        c.Reset(_nextId, kind, target, duration, DefaultEase);
        _active.Add(c);
        _alive++;
        return c;
    }

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (_active.Count == 0) return;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (c.Id != 0) Advance(c, c.Unscaled ? unscaledDelta : scaledDelta);
        }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Id != 0) _active[w++] = c;
            else _free.Push(c);
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    void Advance(TweenCore c, float delta)
    {
        if (IsTargetGone(c)) { Release(c); return; }
        double dt = delta > 0f ? delta : 0.0;
        if (!c.Started)
        {
            c.DelayLeft -= dt;
            if (c.DelayLeft > TimeEpsilon) return;
            dt = c.DelayLeft < 0 ? -c.DelayLeft : 0.0; // the part of the frame after the delay
            c.DelayLeft = 0;
            if (!Begin(c)) return;
        }
        c.Elapsed += dt;
        double duration = c.Duration;
        double slack = TimeEpsilon * Math.Max(1.0, duration);
        if (c.Elapsed >= duration - slack)
        {
            // Loops passed this frame, counted rather than stepped, so a tiny loop cannot stall a tick.
            long passed = duration > 0 ? Math.Max(1L, (long)((c.Elapsed + slack) / duration)) : 1L;
            if (c.Loops >= 0 && c.LoopsDone + passed >= c.Loops) { Finish(c); return; }
            c.LoopsDone = (int)Math.Min(int.MaxValue, c.LoopsDone + passed);
            // Restart from the captured start, carrying the time beyond the loop's end.
            c.Elapsed = duration > 0 ? Math.Clamp(c.Elapsed - passed * duration, 0.0, duration) : 0.0;
            if (c.Kind == TweenKind.Shake) BeginShake(c);
        }
        Apply(c, duration > 0 ? (float)Math.Min(c.Elapsed / duration, 1.0) : 1f);
    }

    /// <summary>Jumps to the end, kills the tween and runs its completion callback once.</summary>
    internal void Complete(TweenCore c)
    {
        if (c.Id == 0) return;
        if (IsTargetGone(c)) { Release(c); return; }
        if (!c.Started)
        {
            c.DelayLeft = 0;
            if (!Begin(c)) return;
        }
        Finish(c);
    }

    internal void Release(TweenCore c)
    {
        if (c.Id == 0) return;
        // The core goes back to the pool at the end of the next tick, so a list being walked never changes.
        c.Clear();
        _alive--;
    }

    static bool IsTargetGone(TweenCore c) => c.Target != null && c.Target.gameObject.IsDestroyed;

    /// <summary>Captures the start values; false when the tween died doing so.</summary>
    bool Begin(TweenCore c)
    {
        c.Started = true;
        var t = c.Target;
        switch (c.Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
                c.From = t!.position;
                c.To = c.Relative ? c.From + c.EndInput : c.EndInput;
                break;
            case TweenKind.LocalMove:
                c.From = t!.localPosition;
                c.To = c.Relative ? c.From + c.EndInput : c.EndInput;
                break;
            case TweenKind.Shake:
                c.From = t!.localPosition;
                BeginShake(c);
                break;
            case TweenKind.Rotate:
                c.FromRotation = t!.rotation;
                c.ToRotation = c.Relative ? c.FromRotation * MathX.Euler(c.EndInput) : MathX.Euler(c.EndInput);
                break;
            case TweenKind.LocalRotate:
                c.FromRotation = t!.localRotation;
                c.ToRotation = c.Relative ? c.FromRotation * MathX.Euler(c.EndInput) : MathX.Euler(c.EndInput);
                break;
            case TweenKind.Scale:
                c.From = t!.localScale;
                c.To = c.Relative ? c.From + c.EndInput : c.EndInput;
                break;
            case TweenKind.ScaleAxis:
                c.From = t!.localScale;
                float a = Component(c.From, c.Axis);
                c.To = new Vector3(c.Relative ? a + c.EndInput.X : c.EndInput.X, 0f, 0f);
                break;
            case TweenKind.Float:
                int id = c.Id;
                float start;
                try { start = c.Getter!(); }
                catch (Exception e) { _scene.Runtime.Log.Exception(e, "tween getter"); Release(c); return false; }
                if (c.Id != id) return false;
                c.From = new Vector3(start, 0f, 0f);
                c.To = new Vector3(c.Relative ? start + c.EndInput.X : c.EndInput.X, 0f, 0f);
                break;
        }
        return true;
    }

    void Finish(TweenCore c)
    {
        int id = c.Id;
        Apply(c, 1f);
        if (c.Id != id) return; // a setter killed or completed it
        var done = c.Completed;
        Release(c);
        if (done == null) return;
        try { done(); }
        catch (Exception e) { _scene.Runtime.Log.Exception(e, "tween OnComplete"); }
    }

    /// <summary>Sets the target to the tween's value at normalised time <paramref name="t"/> (1 is the end).</summary>
    void Apply(TweenCore c, float t)
    {
        try { ApplyUnguarded(c, t); }
        catch (Exception e)
        {
            _scene.Runtime.Log.Exception(e, "tween update");
            Release(c);
        }
    }

    void ApplyUnguarded(TweenCore c, float t)
    {
        var tr = c.Target;
        if (c.Kind == TweenKind.Shake)
        {
            tr!.localPosition = t >= 1f ? c.From : c.From + ShakeOffset(c, t);
            return;
        }
        float p = c.Curve != null ? c.Curve.Evaluate(t) : Eases.Evaluate(c.Ease, t);
        switch (c.Kind)
        {
            case TweenKind.Move: tr!.position = Lerp(c.From, c.To, p); break;
            case TweenKind.LocalMove: tr!.localPosition = Lerp(c.From, c.To, p); break;
            case TweenKind.Scale: tr!.localScale = Lerp(c.From, c.To, p); break;
            case TweenKind.ScaleAxis:
            {
                // Only the one axis is written, so other tweens may drive the others.
                var s = tr!.localScale;
                float from = Component(c.From, c.Axis);
                float v = p == 1f ? c.To.X : from + (c.To.X - from) * p;
                tr.localScale = WithComponent(s, c.Axis, v);
                break;
            }
            case TweenKind.Rotate: tr!.rotation = RotationAt(c, p); break;
            case TweenKind.LocalRotate: tr!.localRotation = RotationAt(c, p); break;
            case TweenKind.Jump:
            {
                var pos = Lerp(c.From, c.To, p);
                if (p != 1f)
                {
                    // One parabolic hop per jump, peaking at the jump power, over the eased progress.
                    float hops = MathX.Clamp01(p) * c.NumJumps;
                    float f = hops - MathF.Floor(hops);
                    pos.Y += 4f * c.JumpPower * f * (1f - f);
                }
                tr!.position = pos;
                break;
            }
            case TweenKind.Float:
                c.Setter!(p == 1f ? c.To.X : p == 0f ? c.From.X : c.From.X + (c.To.X - c.From.X) * p);
                break;
        }
    }

    static Quaternion RotationAt(TweenCore c, float p)
    {
        if (p == 1f) return c.ToRotation;
        if (p == 0f) return c.FromRotation;
        // A relative turn spins by its angles (whole turns included); an absolute one goes the shortest way.
        return c.Relative ? c.FromRotation * MathX.Euler(c.EndInput * p) : Quaternion.Slerp(c.FromRotation, c.ToRotation, p);
    }

    static Vector3 Lerp(Vector3 a, Vector3 b, float p) => p == 1f ? b : p == 0f ? a : a + (b - a) * p;

    static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    // ---- shake ----
    //
    // A shake runs through round(vibrato × duration) straight segments (at least 2) between random offsets,
    // from the start position and back to it. Each new offset points the opposite way to the last one,
    // turned by up to `randomness` degrees (0 shakes along one line, 180 anywhere); it is scaled per axis by
    // the strength and, with fade-out, by the share of the shake still to come. Offsets lie within the
    // strength, and so does every point between them.

    void BeginShake(TweenCore c)
    {
        int n = (int)MathF.Round(c.ShakeVibrato * c.Duration);
        c.ShakeSegments = n < 2 ? 2 : n;
        c.ShakeSegment = 0;
        c.ShakeDirection = Vector3.Zero;
        c.ShakeFrom = Vector3.Zero;
        c.ShakeTo = ShakePoint(c, 1);
    }

    Vector3 ShakeOffset(TweenCore c, float t)
    {
        float at = t * c.ShakeSegments;
        int k = (int)at;
        if (k > c.ShakeSegments - 1) k = c.ShakeSegments - 1;
        while (c.ShakeSegment < k)
        {
            c.ShakeSegment++;
            c.ShakeFrom = c.ShakeTo;
            c.ShakeTo = ShakePoint(c, c.ShakeSegment + 1);
        }
        float f = MathX.Clamp01(at - c.ShakeSegment);
        return c.ShakeFrom + (c.ShakeTo - c.ShakeFrom) * f;
    }

    Vector3 ShakePoint(TweenCore c, int index)
    {
        int n = c.ShakeSegments;
        if (index >= n) return Vector3.Zero;
        c.ShakeDirection = c.ShakeDirection == Vector3.Zero ? RandomDirection() : TurnRandomly(-c.ShakeDirection, c.ShakeRandomness);
        float fade = c.ShakeFadeOut ? (float)(n - index) / n : 1f;
        return c.ShakeStrength * c.ShakeDirection * fade;
    }

    Vector3 RandomDirection()
    {
        var r = _shakeRandom;
        // Uniform on the sphere: uniform height, uniform angle around it.
        float z = r.Range(-1f, 1f);
        float a = r.Range(0f, 2f * MathF.PI);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    Vector3 TurnRandomly(Vector3 dir, float maxDegrees)
    {
        float angle = _shakeRandom.Range(0f, maxDegrees) * MathX.Deg2Rad;
        var axis = Vector3.Cross(dir, RandomDirection());
        float len = axis.Length();
        if (len < 1e-4f) axis = Vector3.Cross(dir, MathF.Abs(dir.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        axis = Vector3.Normalize(axis);
        var turned = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(axis, angle));
        return Vector3.Normalize(turned);
    }
}
