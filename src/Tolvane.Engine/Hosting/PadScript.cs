using System.Globalization;
using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Gamepad lines of an input script: <c>pad down A</c>, <c>pad up Start</c>, <c>pad stick left 1 0</c>,
/// <c>pad stick right -0.5 0</c> (a stick's lean, -1 to 1 on each axis, +y up; <c>0 0</c> lets it go).
/// </summary>
public static class PadScript
{
    /// <summary>The names scripts give the pad's buttons (the d-pad's are its four directions).</summary>
    public static readonly (string name, PadButton button)[] Names =
    [
        ("A", PadButton.A), ("B", PadButton.B), ("X", PadButton.X), ("Y", PadButton.Y), ("Start", PadButton.Start), ("Back", PadButton.Back),
        ("Up", PadButton.DpadUp), ("Down", PadButton.DpadDown), ("Left", PadButton.DpadLeft), ("Right", PadButton.DpadRight),
        ("LB", PadButton.LeftShoulder), ("RB", PadButton.RightShoulder),
    ];

    public static bool TryButton(string name, out PadButton button)
    {
        foreach (var (n, b) in Names)
            if (n == name) { button = b; return true; }
        button = PadButton.None;
        return false;
    }

    /// <param name="rest">The line's words from "pad" on.</param>
    internal static ScriptEvent Parse(ReadOnlySpan<string> rest, float? at, int? frame, int lineNo, Func<string, Exception> fail)
    {
        if (rest.Length >= 2 && rest[1] is "down" or "up")
        {
            if (rest.Length != 3) throw fail($"expected 'pad {rest[1]} BUTTON'");
            if (!TryButton(rest[2], out var b))
                throw fail($"'{rest[2]}' is not a pad button ({string.Join(", ", Names.Select(n => n.name))})");
            return new ScriptEvent(at, frame, rest[1] == "down" ? ScriptAction.PadDown : ScriptAction.PadUp, Key.None, default, lineNo, b);
        }
        if (rest.Length >= 2 && rest[1] == "stick")
        {
            if (rest.Length != 5 || rest[2] is not ("left" or "right")) throw fail("expected 'pad stick left X Y' or 'pad stick right X Y'");
            if (!Lean(rest[3], out float x) || !Lean(rest[4], out float y)) throw fail("a stick's lean is two numbers X Y from -1 to 1 (+Y is up)");
            return new ScriptEvent(at, frame, ScriptAction.PadStick, Key.None, new Vector2(x, y), lineNo, RightStick: rest[2] == "right");
        }
        throw fail("expected 'pad down BUTTON', 'pad up BUTTON' or 'pad stick left|right X Y'");
    }

    static bool Lean(string text, out float v)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && v is >= -1f and <= 1f;
}
