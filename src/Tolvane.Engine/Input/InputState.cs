using System.Numerics;

namespace Tolvane.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    /// <summary>Window pixels, x right, y down from the top-left corner.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
}

/// <summary>Keys the game and its scripts can name.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Left, Right, Up, Down, Space, Escape, Enter, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11,
}

/// <summary>What a host feeds in each frame: the raw pointer and key state.</summary>
public interface IInputSource
{
    /// <summary>Called once per frame before anything runs; writes the current raw state.</summary>
    void Sample(InputFrame frame, Clock clock);
}

/// <summary>The raw state a source reports for one frame.</summary>
public sealed class InputFrame
{
    public bool PointerHeld;
    /// <summary>The pointer went down since the last frame, even if it has already come up again (a quick click).</summary>
    public bool PointerPressed;
    public Vector2 PointerPosition;
    public bool[] KeysHeld = new bool[KeyCount];
    /// <summary>Keys that went down and up again since the last frame: they still count as pressed for one frame.</summary>
    public bool[] KeysTapped = new bool[KeyCount];
    public bool QuitRequested;
    public int ScreenWidth = 540, ScreenHeight = 960;
    public const int KeyCount = (int)Key.F11 + 1;
}

/// <summary>
/// The game's view of input. On a desktop the left mouse button is the one touch: while it is held
/// there is exactly one touch, in the began / moved or stationary / ended phases of the frames where
/// they happen. Positions are window pixels from the top-left corner.
/// </summary>
public sealed class InputState
{
    readonly bool[] _held = new bool[InputFrame.KeyCount], _down = new bool[InputFrame.KeyCount], _up = new bool[InputFrame.KeyCount];
    bool _pointer, _pointerDown, _pointerUp, _anyKey, _anyKeyDown;
    // A click whose press and release came between two frames is played out over two: pressed in the
    // first, released in the second, so that everything that looks for a press and then a release sees it.
    bool _tapReleaseNext, _tapDeferred;
    Vector2 _pos, _lastPos;
    Touch _touch;
    int _touchCount;

    public int ScreenWidth { get; private set; } = 540;
    public int ScreenHeight { get; private set; } = 960;
    public Vector2 mousePosition => _pos;
    public int touchCount => _touchCount;
    public bool anyKey => _anyKey || _pointer;
    public bool anyKeyDown => _anyKeyDown || _pointerDown;

    /// <summary>The UI hit test used by <see cref="IsPointerOverUi"/>; set by the host to the running scene's UI.</summary>
    public Func<Vector2, bool>? UiHitTest { get; set; }

    public Touch GetTouch(int index)
    {
        if (index != 0 || _touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        return _touch;
    }

    public bool GetMouseButtonDown(int button) => button == 0 && _pointerDown;
    public bool GetMouseButton(int button) => button == 0 && _pointer;
    public bool GetMouseButtonUp(int button) => button == 0 && _pointerUp;

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _down[(int)k];
    public bool GetKeyUp(Key k) => _up[(int)k];

    /// <summary>True when an interface element that catches touches lies under the screen point.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => UiHitTest?.Invoke(screenPoint) ?? false;

    internal void Apply(InputFrame f)
    {
        ScreenWidth = System.Math.Max(1, f.ScreenWidth);
        ScreenHeight = System.Math.Max(1, f.ScreenHeight);
        _anyKey = false; _anyKeyDown = false;
        for (int i = 1; i < InputFrame.KeyCount; i++)
        {
            bool was = _held[i];
            bool now = f.KeysHeld[i];
            bool tapped = f.KeysTapped[i];
            _down[i] = (now && !was) || (tapped && !was);
            _up[i] = (!now && was) || (tapped && !now);
            _held[i] = now;
            f.KeysTapped[i] = false;
            if (now) _anyKey = true;
            if (_down[i]) _anyKeyDown = true;
        }

        bool wasPointer = _pointer;
        _lastPos = _pos;
        _pos = f.PointerPosition;
        bool held = f.PointerHeld, pressed = f.PointerPressed || _tapDeferred;
        f.PointerPressed = false;
        _tapDeferred = false;
        if (_tapReleaseNext)
        {
            // The quick click's release frame; a second quick click in it waits for the next frame.
            _tapReleaseNext = false;
            _tapDeferred = pressed && !held;
            held = false;
        }
        else if (pressed && !held && !wasPointer)
        {
            held = true;
            _tapReleaseNext = true;
        }
        _pointer = held;
        _pointerDown = _pointer && !wasPointer;
        _pointerUp = !_pointer && wasPointer;

        if (_pointerDown)
        {
            _touchCount = 1;
            _touch = new Touch { fingerId = 0, phase = TouchPhase.Began, position = _pos, deltaPosition = Vector2.Zero };
        }
        else if (_pointer)
        {
            _touchCount = 1;
            var d = _pos - _lastPos;
            _touch = new Touch { fingerId = 0, phase = d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, position = _pos, deltaPosition = d };
        }
        else if (_pointerUp)
        {
            _touchCount = 1;
            _touch = new Touch { fingerId = 0, phase = TouchPhase.Ended, position = _pos, deltaPosition = _pos - _lastPos };
        }
        else _touchCount = 0;
    }
}
