namespace Tolvane.Engine;

/// <summary>
/// A fixed timed routine that runs again and again without allocating: steps built once, each an action
/// and the wait after it. A C# iterator cannot be rewound, so one that starts on every trip of the player
/// costs a new object each time; this is the form for such routines.
/// </summary>
public sealed class RoutineSequence
{
    readonly struct Step
    {
        public readonly Action? Act;
        public readonly Wait After;
        public readonly bool Waits;
        public Step(Action? act, Wait after, bool waits) { Act = act; After = after; Waits = waits; }
    }

    readonly List<Step> _steps = new();
    // One cursor is enough unless the same sequence runs twice at once; then each run gets its own.
    readonly List<Cursor> _cursors = new(1);

    /// <summary>The name fault lines give it, as they give an iterator's method name.</summary>
    public string Name { get; }

    public RoutineSequence(string name)
    {
        Name = name;
        // Made with the sequence, so its first run makes nothing either.
        _cursors.Add(new Cursor(this));
    }

    /// <summary>Runs the action, then waits before the next step.</summary>
    public RoutineSequence Then(Action act, Wait after)
    {
        _steps.Add(new Step(act, after, true));
        return this;
    }

    /// <summary>Runs the action; the next step (or the end) follows in the same frame.</summary>
    public RoutineSequence Then(Action act)
    {
        _steps.Add(new Step(act, default, false));
        return this;
    }

    /// <summary>A body for <see cref="Component.StartRoutine"/>, at its first step.</summary>
    public IEnumerator<Wait> Begin()
    {
        foreach (var c in _cursors)
            if (!c.InUse) { c.Restart(); return c; }
        var fresh = new Cursor(this);
        _cursors.Add(fresh);
        fresh.Restart();
        return fresh;
    }

    internal sealed class Cursor : IEnumerator<Wait>
    {
        readonly RoutineSequence _owner;
        int _next;

        internal Cursor(RoutineSequence owner) { _owner = owner; }

        // From Begin until the runner disposes it, not merely to its last step: a run that has ended is
        // handed back a frame later, and a cursor freed before that could be disposed under its next run.
        internal bool InUse { get; private set; }
        internal string Name => _owner.Name;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        internal void Restart() { _next = 0; Current = default; InUse = true; }

        public bool MoveNext()
        {
            var steps = _owner._steps;
            while (_next < steps.Count)
            {
                var step = steps[_next++];
                step.Act?.Invoke();
                if (step.Waits) { Current = step.After; return true; }
            }
            return false;
        }

        public void Reset() => Restart();
        public void Dispose() => InUse = false;
    }
}
