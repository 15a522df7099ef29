namespace Tolvane.Engine;

/// <summary>
/// Records what another source reports, frame by frame, with the frame's time step: the recording sees
/// exactly what the engine's input received, however that source came by it. Focus changes the host
/// hears are recorded between the frames where they happen. A recording that cannot be written any more
/// (a full disk, its size limit) stops, says so once, and the game goes on.
/// </summary>
public sealed class RecordingInput : IInputSource
{
    readonly Log _log;
    RecordingWriter? _writer;

    public RecordingInput(IInputSource? inner, RecordingWriter writer, Log log, long maxBytes = long.MaxValue)
    {
        Inner = inner;
        _writer = writer;
        _log = log;
        MaxBytes = maxBytes;
    }

    /// <summary>The source recorded (settable, so that a recording can start before the live source exists).</summary>
    public IInputSource? Inner { get; set; }
    public RecordingWriter? Writer => _writer;
    public long MaxBytes { get; }
    public long Frames { get; private set; }
    public long Bytes { get; private set; }

    /// <summary>Listens to the host's focus changes, so that the replay gets them at the same place.</summary>
    public void Follow(GameHost host) => host.Paused += OnPaused;

    public void Sample(InputFrame frame, Clock clock)
    {
        Inner?.Sample(frame, clock);
        if (_writer == null) return;
        try
        {
            _writer.WriteFrame(clock.UnscaledDeltaTime, frame);
            Frames = _writer.Frames;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stop($"Recording stopped: it could not be written ({e.Message})");
        }
    }

    void OnPaused(bool paused)
    {
        if (_writer == null) return;
        try { _writer.WritePause(paused); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stop($"Recording stopped: it could not be written ({e.Message})");
        }
    }

    /// <summary>Pushes what was recorded to the file (about once a second, and before the file is copied).</summary>
    public void Flush()
    {
        if (_writer == null) return;
        try
        {
            _writer.Flush();
            Bytes = _writer.BytesWritten;
            if (Bytes > MaxBytes) Stop($"Recording stopped at {Bytes / (1024 * 1024)} MB, its size limit");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stop($"Recording stopped: it could not be written ({e.Message})");
        }
    }

    /// <summary>Ends the recording; the file keeps every frame written.</summary>
    public void Close()
    {
        var w = _writer;
        _writer = null;
        if (w == null) return;
        try
        {
            w.Dispose();
            Bytes = w.BytesWritten;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _log.Warning($"Recording: the file could not be finished ({e.Message})");
        }
    }

    void Stop(string why)
    {
        _log.Write(why);
        Close();
    }
}

/// <summary>
/// Plays a recording into a host: each frame with its recorded time step and input, each focus change
/// where it happened.
/// </summary>
public sealed class ReplayInput : IInputSource, IDisposable
{
    readonly RecordingReader _reader;
    readonly InputFrame _next = new();

    public ReplayInput(RecordingReader reader) => _reader = reader;

    public RecordingHeader Header => _reader.Header;
    public long Frames { get; private set; }
    public bool CutShort => _reader.CutShort;
    /// <summary>The window size the next (or last) frame was recorded at.</summary>
    public (int width, int height) ScreenSize => (_next.ScreenWidth, _next.ScreenHeight);

    /// <summary>Reads up to the next frame (applying focus changes on the way); false at the end of the recording.</summary>
    public bool ReadFrame(GameHost host, out float dt)
    {
        while (true)
        {
            switch (_reader.Next(_next, out dt))
            {
                case RecordKind.Frame: Frames++; return true;
                case RecordKind.PauseOn: host.Pause(true); break;
                case RecordKind.PauseOff: host.Pause(false); break;
                default: return false;
            }
        }
    }

    /// <summary>Steps the host through the next recorded frame; false at the end of the recording.</summary>
    public bool Step(GameHost host)
    {
        if (!ReadFrame(host, out float dt)) return false;
        host.Step(dt);
        return true;
    }

    public void Sample(InputFrame frame, Clock clock) => SessionRecording.Copy(_next, frame);

    public void Dispose() => _reader.Dispose();
}
