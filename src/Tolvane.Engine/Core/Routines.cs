namespace Tolvane.Engine;

public enum WaitKind : byte { Frame, Seconds, RealSeconds, Until, Routine }

/// <summary>What a timed routine waits for before its next step. A struct, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Seconds;
    public readonly Func<bool>? Condition;
    public readonly IEnumerator<Wait>? Nested;

    Wait(WaitKind kind, float seconds, Func<bool>? cond, IEnumerator<Wait>? nested)
    {
        Kind = kind; Seconds = seconds; Condition = cond; Nested = nested;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait Frame => default;
    /// <summary>Resume once this many seconds of game (scaled) time have passed.</summary>
    public static Wait ForSeconds(float s) => new(WaitKind.Seconds, s, null, null);
    /// <summary>Resume once this many seconds of real (unscaled) time have passed.</summary>
    public static Wait ForRealSeconds(float s) => new(WaitKind.RealSeconds, s, null, null);
    /// <summary>Resume in the first frame where the condition holds (tested once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition, null);
    /// <summary>Run another routine to its end, then resume.</summary>
    public static Wait ForRoutine(IEnumerator<Wait> nested) => new(WaitKind.Routine, 0f, null, nested);
}

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    internal Component? Owner;
    internal readonly Stack<IEnumerator<Wait>> Stack = new();
    internal Wait Current;
    internal float ResumeAt;
    internal int LastStepFrame;
    internal int Generation;

    public bool IsRunning => Owner != null;
}

/// <summary>Runs every routine of a scene. Stepping allocates nothing; a handle is never reused, so a stale one cannot stop another routine.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> _running = new();
    readonly Scene _scene;

    internal RoutineRunner(Scene scene) { _scene = scene; }

    public int RunningCount => _running.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.isActiveAndEnabled)
            throw new InvalidOperationException($"a routine cannot start on {owner}: it is not active and enabled");
        var r = new Routine();
        r.Owner = owner;
        r.Generation++;
        r.Stack.Clear();
        r.Stack.Push(body);
        (owner.ActiveRoutines ??= new List<Routine>()).Add(r);
        _running.Add(r);
        r.LastStepFrame = _scene.Runtime.Clock.FrameCount;
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.Owner == null) return;
        r.Owner.ActiveRoutines?.Remove(r);
        r.Owner = null;
        r.Stack.Clear();
        // Removal from _running happens in Tick, so stopping during a walk is safe.
    }

    /// <summary>Resumes every routine whose wait is over. Routines that stepped this frame already wait for the next one.</summary>
    internal void Tick()
    {
        var clock = _scene.Runtime.Clock;
        int frame = clock.FrameCount;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.Owner == null || r.LastStepFrame == frame) continue;
            bool ready;
            try { ready = Ready(r, clock); }
            catch (Exception e) { Fail(r, r.Owner, r.Stack.Count > 0 ? r.Stack.Peek() : null, e); continue; }
            if (!ready) continue;
            r.LastStepFrame = frame;
            Advance(r);
        }
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Owner != null) _running[w++] = r;
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    static bool Ready(Routine r, Clock clock) => r.Current.Kind switch
    {
        WaitKind.Frame => true,
        WaitKind.Seconds => clock.TimeSinceStart >= r.ResumeAt,
        WaitKind.RealSeconds => clock.UnscaledTime >= r.ResumeAt,
        WaitKind.Until => r.Current.Condition!(),
        _ => true,
    };

    // A step (or a wait condition) that throws ends the whole routine, nested ones included: resuming
    // it would run on from a state its author never meant.
    void Advance(Routine r)
    {
        var clock = _scene.Runtime.Clock;
        int gen = r.Generation;
        var owner = r.Owner!;
        while (r.Owner != null && r.Generation == gen && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Fail(r, owner, top, e); return; }
            if (r.Owner == null || r.Generation != gen) return; // stopped from inside its own step
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Finish(r); return; }
                continue; // the parent resumes at once when a nested routine ends
            }
            var w = top.Current;
            if (w.Kind == WaitKind.Routine && w.Nested != null)
            {
                r.Stack.Push(w.Nested);
                continue; // the nested routine's first step runs at once too
            }
            r.Current = w;
            if (w.Kind == WaitKind.Seconds) r.ResumeAt = clock.TimeSinceStart + w.Seconds;
            else if (w.Kind == WaitKind.RealSeconds) r.ResumeAt = clock.UnscaledTime + w.Seconds;
            else if (w.Kind == WaitKind.Until && w.Condition != null)
            {
                bool met;
                try { met = w.Condition(); }
                catch (Exception e) { Fail(r, owner, top, e); return; }
                if (met) continue;
            }
            return;
        }
    }

    void Fail(Routine r, Component owner, IEnumerator<Wait>? step, Exception e)
    {
        owner.LogFault(e, step == null ? "routine" : NameOf(step));
        Stop(r);
    }

    // The routine's method name: the compiler names an iterator "<Method>d__N" ("<<Outer>g__Local|0_0>d" for a local function).
    static string NameOf(IEnumerator<Wait> step)
    {
        string n = step.GetType().Name;
        int local = n.IndexOf(">g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            int start = local + 4, end = n.IndexOf('|', start);
            return end > start ? n[start..end] : n;
        }
        if (n.Length > 2 && n[0] == '<')
        {
            int end = n.IndexOf('>');
            if (end > 1) return n[1..end];
        }
        return n;
    }

    static void Finish(Routine r)
    {
        r.Owner?.ActiveRoutines?.Remove(r);
        r.Owner = null;
    }
}
