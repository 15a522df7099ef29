using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// The mouse and keyboard as the engine's input: the left button is the one touch, at the mouse
/// position in window pixels. A key pressed and released between two frames is only seen in the key
/// queue, so it is reported as tapped; a click pressed and released between two frames, only by the X
/// server's raw events (<see cref="X11QuickClicks"/>), so it is reported as pressed. An optional script is merged in; while it holds the pointer
/// (and in the frame it lets go) its position wins over the mouse's.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    readonly ScriptedInput? _script;
    readonly InputFrame _scripted = new();
    bool _scriptHeld;

    readonly X11QuickClicks? _quickClicks;

    public RaylibInput(ScriptedInput? script = null, X11QuickClicks? quickClicks = null)
    {
        _script = script;
        _quickClicks = quickClicks;
    }

    public void Sample(InputFrame frame, Clock clock)
    {
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = Raylib.GetScreenHeight();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerHeld = down;
        // A click pressed and released between two frames is only seen by the raw events; it counts over the window.
        frame.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left)
            || (_quickClicks != null && _quickClicks.Poll(down) && Raylib.IsCursorOnScreen());
        frame.PointerPosition = Raylib.GetMousePosition();

        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++)
            frame.KeysHeld[(int)pairs[i].key] = Raylib.IsKeyDown(pairs[i].raylib);
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) frame.KeysHeld[(int)Key.Enter] = true;

        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (KeyMap.TryFromRaylib(code, out var key) && !frame.KeysHeld[(int)key])
                frame.KeysTapped[(int)key] = true;

        if (_script != null) MergeScript(frame, clock);
    }

    void MergeScript(InputFrame frame, Clock clock)
    {
        var s = _scripted;
        s.ScreenWidth = frame.ScreenWidth;
        s.ScreenHeight = frame.ScreenHeight;
        _script!.Sample(s, clock);
        bool quickClick = s.PointerPressed && !s.PointerHeld;
        if (s.PointerPressed)
        {
            frame.PointerPressed = true;
            s.PointerPressed = false;
        }
        if (s.PointerHeld || quickClick)
        {
            frame.PointerHeld |= s.PointerHeld;
            frame.PointerPosition = s.PointerPosition;
        }
        // The frame a scripted press ends is released where the script held it, not where the real
        // mouse happens to rest, so a scripted click on a button is a click.
        else if (_scriptHeld && !frame.PointerHeld) frame.PointerPosition = s.PointerPosition;
        // A scripted quick click is released in the next frame, where the script clicked.
        _scriptHeld = s.PointerHeld || quickClick;
        for (int k = 0; k < InputFrame.KeyCount; k++)
        {
            if (s.KeysHeld[k]) frame.KeysHeld[k] = true;
            if (s.KeysTapped[k])
            {
                frame.KeysTapped[k] = true;
                s.KeysTapped[k] = false;
            }
        }
        if (s.QuitRequested) frame.QuitRequested = true;
    }
}
