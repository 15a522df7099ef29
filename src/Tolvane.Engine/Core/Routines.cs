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

/// <summary>
/// Handle of a timed routine. The state behind it is reused once the routine has ended, so the handle
/// remembers which run it belongs to: a stale handle reads as not running and stops nothing.
/// </summary>
public readonly struct Routine
{
    internal readonly RoutineState? State;
    internal readonly int Run;

    internal Routine(RoutineState state) { State = state; Run = state.Run; }

    public bool IsRunning => State != null && State.Run == Run && State.Owner != null;

    internal bool IsOwnedBy(Component c) => State != null && State.Run == Run && State.Owner == c;
}

internal sealed class RoutineState
{
    internal Component? Owner;
    // Sized when made (a routine and a nested one or two), so that a reserved state starts without allocating.
    internal readonly Stack<IEnumerator<Wait>> Stack = new(4);
    internal Wait Current;
    internal double ResumeAt;
    internal int LastStepFrame;
    internal int Run;
}

/// <summary>
/// Runs every routine of a scene. Stepping allocates nothing, and neither does starting once a routine has
/// ended: its state goes back to a free list, its bodies are disposed outside any step.
/// </summary>
public sealed class RoutineRunner
{
    readonly List<RoutineState> _running = new();
    // Room for the states of a scene's usual routines, so the first ones to end do not grow it in play.
    readonly Stack<RoutineState> _free = new(16);
    readonly Scene _scene;

    internal RoutineRunner(Scene scene) { _scene = scene; }

    public int RunningCount => _running.Count;

    /// <summary>Makes <paramref name="more"/> routines ready while loading, so that as many more may run at once without allocating.</summary>
    public void Reserve(int more)
    {
        if (more <= 0) return;
        for (int i = 0; i < more; i++) _free.Push(new RoutineState());
        _running.EnsureCapacity(_running.Count + _free.Count);
    }

    internal Routine Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.isActiveAndEnabled)
            throw new InvalidOperationException($"a routine cannot start on {owner}: it is not active and enabled");
        var r = _free.Count > 0 ? _free.Pop() : new RoutineState();
        r.Owner = owner;
        r.Run++;
        r.Stack.Push(body);
        owner.RunningRoutines++;
        _running.Add(r);
        r.LastStepFrame = _scene.Runtime.Clock.FrameCount;
        var handle = new Routine(r);
        Advance(r);
        return handle;
    }

    // Stopping only cuts the routine off; its bodies stay on its stack until Tick hands the state back,
    // so a routine stopped from inside its own step is never disposed while that step runs.
    internal void Stop(RoutineState r)
    {
        if (r.Owner == null) return;
        r.Owner.RunningRoutines--;
        r.Owner = null;
    }

    // The runner's list is short: a search of it costs less than a list of its own for every component
    // that ever starts a routine, which would be made in play by the first one it starts.
    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count && owner.RunningRoutines > 0; i++)
            if (_running[i].Owner == owner) Stop(_running[i]);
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
            else Release(r);
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    void Release(RoutineState r)
    {
        while (r.Stack.Count > 0)
        {
            var body = r.Stack.Pop();
            try { body.Dispose(); }
            catch (Exception e) { _scene.Runtime.Log.Exception(e, NameOf(body) + ".Dispose"); }
        }
        r.Current = default;
        _free.Push(r);
    }

    static bool Ready(RoutineState r, Clock clock) => r.Current.Kind switch
    {
        WaitKind.Frame => true,
        WaitKind.Seconds => clock.TimeSinceStart >= r.ResumeAt,
        WaitKind.RealSeconds => clock.UnscaledTime >= r.ResumeAt,
        WaitKind.Until => r.Current.Condition!(),
        _ => true,
    };

    // A step (or a wait condition) that throws ends the whole routine, nested ones included: resuming
    // it would run on from a state its author never meant.
    void Advance(RoutineState r)
    {
        var clock = _scene.Runtime.Clock;
        var owner = r.Owner!;
        // A state is reused only after Tick hands it back, so one stopped inside this loop stays stopped.
        while (r.Owner != null && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Fail(r, owner, top, e); return; }
            if (r.Owner == null) return; // stopped from inside its own step
            if (!more)
            {
                // Ended: cut off like a stop; Tick pops and disposes it with the state.
                if (r.Stack.Count == 1) { Stop(r); return; }
                r.Stack.Pop().Dispose();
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

    void Fail(RoutineState r, Component owner, IEnumerator<Wait>? step, Exception e)
    {
        owner.LogFault(e, step == null ? "routine" : NameOf(step));
        Stop(r);
    }

    // The routine's method name: the compiler names an iterator "<Method>d__N" ("<<Outer>g__Local|0_0>d" for a local function).
    static string NameOf(IEnumerator<Wait> step)
    {
        if (step is RoutineSequence.Cursor sequence) return sequence.Name;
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
}
