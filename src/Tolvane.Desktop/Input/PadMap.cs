using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// The first gamepad as the engine's input: one table of buttons (A is the lower face button, as on
/// the common pads) and one of sticks. The window layer reports a stick pushed down as +y; the game's
/// +y is up, so the vertical axes are turned over. A lean inside the dead zone reads 0, so a stick at
/// rest that does not quite centre never walks the character.
/// </summary>
public static class PadMap
{
    public const float DeadZone = 0.2f;

    public static readonly (PadButton pad, GamepadButton raylib)[] Buttons =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    ];

    public static readonly (PadAxis pad, GamepadAxis raylib, float sign)[] Axes =
    [
        (PadAxis.LeftX, GamepadAxis.LeftX, 1f), (PadAxis.LeftY, GamepadAxis.LeftY, -1f),
        (PadAxis.RightX, GamepadAxis.RightX, 1f), (PadAxis.RightY, GamepadAxis.RightY, -1f),
    ];

    /// <summary>A raw axis reading as the game takes it: signed, inside the dead zone 0, and rescaled past it so the full range remains.</summary>
    public static float Axis(float raw, float sign)
    {
        if (float.IsNaN(raw)) return 0f;
        float v = System.Math.Clamp(raw, -1f, 1f) * sign;
        float mag = MathF.Abs(v);
        return mag <= DeadZone ? 0f : MathF.Sign(v) * (mag - DeadZone) / (1f - DeadZone);
    }

    /// <summary>Writes the first gamepad's state into the frame (nothing held when there is none).</summary>
    public static void Read(InputFrame frame)
    {
        const int pad = 0;
        bool there = Raylib.IsGamepadAvailable(pad);
        foreach (var (p, r) in Buttons) frame.PadHeld[(int)p] = there && Raylib.IsGamepadButtonDown(pad, r);
        foreach (var (p, r, sign) in Axes) frame.PadAxes[(int)p] = there ? Axis(Raylib.GetGamepadAxisMovement(pad, r), sign) : 0f;
    }
}
