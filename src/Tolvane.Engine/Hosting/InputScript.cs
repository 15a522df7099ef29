using System.Globalization;
using System.Numerics;

namespace Tolvane.Engine;

public enum ScriptAction { KeyDown, KeyUp, PointerDown, PointerMove, PointerUp, Quit, PadDown, PadUp, PadStick }

/// <summary>One timed input event: at a time in unscaled seconds, or at a frame number.</summary>
/// <remarks>Pad events name their button in <paramref name="Pad"/>; a stick event its stick (left, right) in <paramref name="RightStick"/> and its lean in <paramref name="Point"/>.</remarks>
public readonly record struct ScriptEvent(float? At, int? Frame, ScriptAction Action, Key Key, Vector2 Point, int Line, PadButton Pad = PadButton.None, bool RightStick = false);

public sealed class InputScriptException : Exception
{
    public InputScriptException(string message) : base(message) { }
}

/// <summary>
/// The timed input format: one event a line, '#' starts a comment.
/// <c>at 1.5 key down L</c>, <c>frame 120 pointer down 270 800</c>, <c>at 2.5 pointer up</c>, <c>frame 300 quit</c>.
/// Points are pixels of the default 540 × 960 window.
/// </summary>
public static class InputScript
{
    /// <summary>
    /// Script points are written against this size; ScriptedInput.Scale maps them to the real
    /// screen.
    /// </summary>
    public const float ReferenceWidth = 540f, ReferenceHeight = 960f;

    public static List<ScriptEvent> Parse(string text, string sourceName = "script")
    {
        var list = new List<ScriptEvent>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        // Blank and comment lines are skipped but still counted, so n + 1 is the line number an
        // editor shows.
        for (int n = 0; n < lines.Length; n++)
        {
            string raw = lines[n];
            int hash = raw.IndexOf('#');
            string line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            list.Add(ParseLine(line, n + 1, sourceName));
        }
        return list;
    }

    static ScriptEvent ParseLine(string line, int lineNo, string src)
    {
        string Fail(string what) => throw new InputScriptException($"{src}:{lineNo}: {what}: \"{line}\"");
        var t = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        float? at = null; int? frame = null;
        if (t.Length < 2) Fail("expected 'at SECONDS' or 'frame N' and an event");
        if (t[0] == "at")
        {
            if (!float.TryParse(t[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 0)
                Fail($"'{t[1]}' is not a time in seconds (a number, 0 or more)");
            at = s;
        }
        else if (t[0] == "frame")
        {
            if (!int.TryParse(t[1], NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 0)
                Fail($"'{t[1]}' is not a frame number (a whole number, 0 or more)");
            frame = f;
        }
        else Fail($"a line starts with 'at' or 'frame', not '{t[0]}'");

        var rest = t.AsSpan(2);
        if (rest.Length == 0) Fail("the event is missing");
        switch (rest[0])
        {
            case "quit":
                if (rest.Length != 1) Fail("'quit' takes nothing after it");
                return new ScriptEvent(at, frame, ScriptAction.Quit, Key.None, default, lineNo);
            case "key":
                if (rest.Length != 3 || (rest[1] != "down" && rest[1] != "up")) Fail("expected 'key down NAME' or 'key up NAME'");
                if (!TryKey(rest[2], out var key)) Fail($"'{rest[2]}' is not a key name (letters, digits, F1 to F11, Left, Right, Up, Down, Space, Escape, Enter)");
                return new ScriptEvent(at, frame, rest[1] == "down" ? ScriptAction.KeyDown : ScriptAction.KeyUp, key, default, lineNo);
            case "pointer":
                if (rest.Length < 2) Fail("expected 'pointer down X Y', 'pointer move X Y' or 'pointer up'");
                if (rest[1] == "up")
                {
                    if (rest.Length != 2) Fail("'pointer up' takes no point");
                    return new ScriptEvent(at, frame, ScriptAction.PointerUp, Key.None, default, lineNo);
                }
                if (rest[1] != "down" && rest[1] != "move") Fail($"unknown pointer event '{rest[1]}'");
                if (rest.Length != 4) Fail($"'pointer {rest[1]}' needs a point X Y");
                if (!float.TryParse(rest[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)
                    || !float.TryParse(rest[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
                    Fail("the point must be two numbers X Y in window pixels");
                return new ScriptEvent(at, frame, rest[1] == "down" ? ScriptAction.PointerDown : ScriptAction.PointerMove, Key.None, new Vector2(x, y), lineNo);
            case "pad":
                return PadScript.Parse(rest, at, frame, lineNo, what => new InputScriptException($"{src}:{lineNo}: {what}: \"{line}\""));
            default:
                Fail($"unknown event '{rest[0]}' (key, pointer, pad or quit)");
                return default;
        }
    }

    /// <summary>Key names as the keyboard has them: letters, digits, Left, Right, Up, Down, Space, Escape, Enter.</summary>
    public static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 1)
        {
            // Single letters work in either case, unlike the longer names, which must match
            // exactly. The offsets rely on Key listing A to Z, 0 to 9 and F1 to F11 without gaps:
            // "L" is Key.A + 11.
            char c = char.ToUpperInvariant(name[0]);
            if (c is >= 'A' and <= 'Z') { key = Key.A + (c - 'A'); return true; }
            if (c is >= '0' and <= '9') { key = Key.Alpha0 + (c - '0'); return true; }
            return false;
        }
        // "F10" gives Key.F1 + 9. The test on the second character refuses "F0" and "F01"; "F12"
        // is out of range, falls through to the names below and fails there.
        if (name.Length is 2 or 3 && name[0] == 'F' && name[1] != '0' && int.TryParse(name.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f is >= 1 and <= 11)
        {
            key = Key.F1 + (f - 1);
            return true;
        }
        key = name switch
        {
            "Left" => Key.Left, "Right" => Key.Right, "Up" => Key.Up, "Down" => Key.Down,
            "Space" => Key.Space, "Escape" => Key.Escape, "Enter" => Key.Enter, "Tab" => Key.Tab,
            _ => Key.None,
        };
        // None doubles as the mark for an unknown name, so it cannot be asked for by name.
        return key != Key.None;
    }
}

/// <summary>
/// Feeds timed events (from a script or from code) into the frames. An event is applied in the first
/// frame whose unscaled time has reached its time, or whose frame number has reached its frame; events
/// due in the same frame apply in the order they were added. A key pressed and released between two
/// frames still counts as pressed for one frame; a pointer pressed and released between two frames is a
/// click, pressed in one frame and released in the next.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    // Waiting events in the order they fall due, one queue for each kind of time: a frame looks at the
    // few that are due, not at every line still ahead (a script can be a million lines long), and an
    // event once applied is let go.
    // Ordered by comparers of their own: a tuple's default ordering makes its parts' comparers at its first
    // use, which would be the first event's frame.
    readonly PriorityQueue<Queued, (double At, long Order)> _byTime = new(ByTime);
    readonly PriorityQueue<Queued, (long Frame, long Order)> _byFrame = new(ByFrame);
    static readonly IComparer<(double At, long Order)> ByTime =
        Comparer<(double At, long Order)>.Create(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
    static readonly IComparer<(long Frame, long Order)> ByFrame =
        Comparer<(long Frame, long Order)>.Create(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Order.CompareTo(b.Order));
    // Room for the events of a busy frame, made with the input, so that applying them allocates nothing.
    readonly List<Queued> _due = new(16);
    long _added;
    bool _pointer, _pressed;
    Vector2 _point;
    (int w, int h)? _size;
    readonly bool[] _keys = new bool[InputFrame.KeyCount];
    readonly bool[] _tapped = new bool[InputFrame.KeyCount];
    readonly bool[] _pad = new bool[InputFrame.PadButtonCount];
    readonly float[] _axes = new float[InputFrame.PadAxisCount];

    readonly record struct Queued(ScriptEvent Event, long Order);

    public ScriptedInput(IEnumerable<ScriptEvent>? events = null)
    {
        if (events != null) foreach (var e in events) Add(e);
    }

    public int Pending => _byTime.Count + _byFrame.Count;

    /// <summary>Adds an event; events due in the same frame apply in the order they were added.</summary>
    public void Add(ScriptEvent e)
    {
        var q = new Queued(e, _added++);
        if (e.Frame is int frame) _byFrame.Enqueue(q, (frame, q.Order));
        else _byTime.Enqueue(q, (e.At ?? 0f, q.Order));
    }

    // Immediate input for tests: applied at the next frame.
    public void PointerDown(float x, float y) => Add(new ScriptEvent(0, null, ScriptAction.PointerDown, Key.None, new Vector2(x, y), 0));
    public void PointerMove(float x, float y) => Add(new ScriptEvent(0, null, ScriptAction.PointerMove, Key.None, new Vector2(x, y), 0));
    public void PointerUp() => Add(new ScriptEvent(0, null, ScriptAction.PointerUp, Key.None, default, 0));
    public void KeyDown(Key k) => Add(new ScriptEvent(0, null, ScriptAction.KeyDown, k, default, 0));
    public void KeyUp(Key k) => Add(new ScriptEvent(0, null, ScriptAction.KeyUp, k, default, 0));
    public void Quit() => Add(new ScriptEvent(0, null, ScriptAction.Quit, Key.None, default, 0));
    /// <summary>The window takes this size from the next frame on, as a player's drag of its border gives it.</summary>
    public void Resize(int width, int height) => _size = (width, height);
    public void PadDown(PadButton b) => Add(new ScriptEvent(0, null, ScriptAction.PadDown, Key.None, default, 0, b));
    public void PadUp(PadButton b) => Add(new ScriptEvent(0, null, ScriptAction.PadUp, Key.None, default, 0, b));
    /// <summary>Leans the left (or right) stick; +y is up.</summary>
    public void PadStick(float x, float y, bool right = false) => Add(new ScriptEvent(0, null, ScriptAction.PadStick, Key.None, new Vector2(x, y), 0, RightStick: right));

    public void Sample(InputFrame frame, Clock clock)
    {
        bool quit = false;
        if (_size is var (sw, sh)) (frame.ScreenWidth, frame.ScreenHeight) = (sw, sh);
        double now = clock.UnscaledTime + 1e-5;
        while (_byTime.TryPeek(out var q, out var at) && now >= at.At) { Due(q); _byTime.Dequeue(); }
        while (_byFrame.TryPeek(out var q, out var f) && clock.FrameCount >= f.Frame) { Due(q); _byFrame.Dequeue(); }
        for (int i = 0; i < _due.Count; i++) Apply(_due[i].Event, frame, ref quit);
        _due.Clear();
        frame.PointerHeld = _pointer;
        if (_pressed) { frame.PointerPressed = true; _pressed = false; }
        frame.PointerPosition = Scale(_point, frame);
        for (int k = 0; k < InputFrame.KeyCount; k++)
        {
            frame.KeysHeld[k] = _keys[k];
            if (_tapped[k]) { frame.KeysTapped[k] = true; _tapped[k] = false; }
        }
        Array.Copy(_pad, frame.PadHeld, InputFrame.PadButtonCount);
        Array.Copy(_axes, frame.PadAxes, InputFrame.PadAxisCount);
        if (quit) frame.QuitRequested = true;
    }

    // Due events in the order they were added (a sort with a comparison would allocate).
    void Due(Queued q)
    {
        int at = _due.Count;
        while (at > 0 && _due[at - 1].Order > q.Order) at--;
        _due.Insert(at, q);
    }

    void Apply(ScriptEvent e, InputFrame frame, ref bool quit)
    {
        switch (e.Action)
        {
            case ScriptAction.KeyDown: _keys[(int)e.Key] = true; _tapped[(int)e.Key] = true; break;
            case ScriptAction.KeyUp: _keys[(int)e.Key] = false; break;
            case ScriptAction.PointerDown: _pointer = true; _pressed = true; _point = e.Point; break;
            case ScriptAction.PointerMove: _point = e.Point; break;
            case ScriptAction.PointerUp: _pointer = false; break;
            case ScriptAction.Quit: quit = true; break;
            case ScriptAction.PadDown: _pad[(int)e.Pad] = true; break;
            case ScriptAction.PadUp: _pad[(int)e.Pad] = false; break;
            case ScriptAction.PadStick:
                int a = e.RightStick ? (int)PadAxis.RightX : (int)PadAxis.LeftX;
                _axes[a] = e.Point.X;
                _axes[a + 1] = e.Point.Y;
                break;
        }
    }

    /// <summary>
    /// Scaled on each Sample from the stored script point, so a change of screen size is followed.
    /// On a 1080 × 1920 screen, (270, 800) becomes (540, 1600).
    /// </summary>
    static Vector2 Scale(Vector2 p, InputFrame f)
        => new(p.X * f.ScreenWidth / InputScript.ReferenceWidth, p.Y * f.ScreenHeight / InputScript.ReferenceHeight);
}
