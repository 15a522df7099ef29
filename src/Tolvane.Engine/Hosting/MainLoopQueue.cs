namespace Tolvane.Engine;

/// <summary>
/// Work handed to the main loop to run between frames: an outside facility's callbacks (an SDK that
/// reports it is ready, say) arrive here and run on the game's thread, after the frame's input and
/// before anything of the scene runs. Posting is safe from any thread.
/// </summary>
public sealed class MainLoopQueue
{
    readonly Clock _clock;
    // Room for the few callbacks a start brings, so that running them allocates nothing.
    readonly List<(double due, Action action)> _queue = new(8);
    readonly List<(double due, Action action)> _due = new(8);
    readonly object _gate = new();

    internal MainLoopQueue(Clock clock) { _clock = clock; }

    public int Count { get { lock (_gate) return _queue.Count; } }

    /// <summary>Runs <paramref name="action"/> in the first frame at least <paramref name="afterSeconds"/> unscaled seconds from now (0: the next frame).</summary>
    public void Post(Action action, float afterSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(action);
        double due = _clock.UnscaledTime + (float.IsFinite(afterSeconds) && afterSeconds > 0f ? afterSeconds : 0f);
        lock (_gate) _queue.Add((due, action));
    }

    /// <summary>Runs what is due, in the order it was posted; what those actions post waits for a later frame.</summary>
    internal void RunDue(Log log)
    {
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            double now = _clock.UnscaledTime + 1e-5;
            int w = 0;
            for (int i = 0; i < _queue.Count; i++)
            {
                var e = _queue[i];
                if (e.due <= now) _due.Add(e);
                else _queue[w++] = e;
            }
            _queue.RemoveRange(w, _queue.Count - w);
        }
        foreach (var (_, action) in _due)
        {
            try { action(); }
            catch (Exception e) { log.Exception(e, "a main-loop callback"); }
        }
        _due.Clear();
    }
}
