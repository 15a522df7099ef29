/*
 * Parses gamepad lines from a script, feeds them to a headless host and samples the input state
 * after each frame. The second test gives the parser malformed lines and checks that the error
 * names the source, the line and the expected form.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

/// <summary>Gamepad lines in input scripts, and what they hold in the frames.</summary>
public class PadScriptTests
{
    [Fact]
    public void Pad_lines_press_buttons_and_lean_sticks_frame_by_frame()
    {
        var events = InputScript.Parse("""
            frame 1 pad down A
            frame 1 pad stick left -0.5 1
            frame 2 pad up A
            frame 2 pad down Right
            frame 3 pad stick right 1 0   # aims
            frame 3 pad stick left 0 0
            """);
        var input = new ScriptedInput(events);
        using var host = new HeadlessHost(input: input);
        var seen = new List<(bool a, bool aDown, bool right, Vector2 left, float rightX)>();
        for (int i = 0; i < 3; i++)
        {
            host.StepFrame();
            var s = host.Runtime.Input;
            seen.Add((s.GetPadButton(PadButton.A), s.GetPadButtonDown(PadButton.A), s.GetPadButton(PadButton.DpadRight),
                      new Vector2(s.GetPadAxis(PadAxis.LeftX), s.GetPadAxis(PadAxis.LeftY)), s.GetPadAxis(PadAxis.RightX)));
        }
        // A counts as newly pressed in frame 1 only. The left stick has no line in frame 2 and
        // keeps its lean until frame 3 centres it.
        Assert.Equal([(true, true, false, new Vector2(-0.5f, 1f), 0f), (false, false, true, new Vector2(-0.5f, 1f), 0f), (false, false, true, Vector2.Zero, 1f)], seen);
        // The script presses no keyboard key, so the pad alone makes this true; Right is never
        // released.
        Assert.True(host.Runtime.Input.anyKey);
    }

    [Theory]
    [InlineData("frame 1 pad down Z", "is not a pad button (A, B, X, Y, Start, Back, Up, Down, Left, Right, LB, RB)")]
    [InlineData("frame 1 pad press A", "expected 'pad down BUTTON'")]
    [InlineData("frame 1 pad down", "expected 'pad down BUTTON'")]
    [InlineData("frame 1 pad stick middle 0 0", "expected 'pad stick left X Y'")]
    [InlineData("frame 1 pad stick left 2 0", "from -1 to 1")]
    [InlineData("frame 1 pad stick right 0", "expected 'pad stick left X Y'")]
    public void A_malformed_pad_line_is_named_with_what_was_expected(string line, string says)
    {
        // The comment line put in front makes the bad line the second, so the position checked
        // below shows that comments are counted too.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("# pad\n" + line, "test.script"));
        Assert.Contains(says, e.Message);
        Assert.StartsWith("test.script:2:", e.Message);
    }
}
