using Raylib_cs;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Tests.Desktop;

/// <summary>The gamepad's table: every button of the game's once, from one device button each; sticks signed and dead-zoned.</summary>
public class PadMapTests
{
    [Fact]
    public void Every_pad_button_comes_from_one_device_button_and_the_face_buttons_sit_where_common_pads_have_them()
    {
        var pads = PadMap.Buttons.Select(b => b.pad).ToList();
        Assert.Equal(Enum.GetValues<PadButton>().Where(b => b != PadButton.None).Order(), pads.Order());
        Assert.Equal(PadMap.Buttons.Length, PadMap.Buttons.Select(b => b.raylib).Distinct().Count());
        var of = PadMap.Buttons.ToDictionary(b => b.pad, b => b.raylib);
        Assert.Equal((GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.MiddleRight),
                     (of[PadButton.A], of[PadButton.B], of[PadButton.Start]));
        Assert.Equal((GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight),
                     (of[PadButton.DpadUp], of[PadButton.DpadDown], of[PadButton.DpadLeft], of[PadButton.DpadRight]));
        // Each of the game's names for the pad in scripts is one of these buttons.
        Assert.Equal(pads.Order(), PadScript.Names.Select(n => n.button).Order());
    }

    [Theory]
    [InlineData(GamepadAxis.LeftX, 1f, 1f)]
    [InlineData(GamepadAxis.LeftY, 1f, -1f)]     // the device's +y is down, the game's up
    [InlineData(GamepadAxis.RightX, -1f, -1f)]
    [InlineData(GamepadAxis.RightY, -1f, 1f)]
    [InlineData(GamepadAxis.LeftX, 0.15f, 0f)]   // inside the dead zone
    [InlineData(GamepadAxis.LeftX, 0.6f, 0.5f)]  // rescaled past it
    [InlineData(GamepadAxis.LeftY, float.NaN, 0f)]
    [InlineData(GamepadAxis.LeftX, 3f, 1f)]
    public void A_stick_reads_signed_with_up_positive_and_nothing_inside_the_dead_zone(GamepadAxis axis, float raw, float game)
    {
        var (pad, _, sign) = Assert.Single(PadMap.Axes, a => a.raylib == axis);
        Assert.Equal(axis.ToString(), pad.ToString());
        Assert.Equal(game, PadMap.Axis(raw, sign), 4);
    }
}
