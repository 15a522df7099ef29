/*
 * Checks the on-screen stick: how a drag or the arrow keys become Horizontal and Vertical, and
 * when a touch may take hold of it. The constructor loads a headless scene with an event system
 * and one stick of radius 90, and Down, Move and Up each change the scripted input and step a
 * frame. Axis values are the drag from the point of the press divided by the radius, with up the
 * screen positive. The last test builds a second host to check the order of updates within a
 * frame.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

public class UiJoystickTests : IDisposable
{
    /// <summary>
    /// Tolerance for axes that come out of a division or a square root; whole values such as a
    /// released stick's 0 are mostly compared exactly.
    /// </summary>
    const float Eps = 1e-3f;
    readonly ScriptedInput _input = new();
    readonly HeadlessHost _host;

    public void Dispose() => _host.Dispose();

    readonly Scene _scene;
    readonly Joystick _stick;

    public UiJoystickTests()
    {
        _host = new HeadlessHost(input: _input);
        _scene = _host.LoadScene(rt => rt.Scene!);
        _scene.CreateObject("EventSystem").AddComponent<UiEventSystem>();
        _stick = _scene.CreateObject("Joystick").AddComponent<Joystick>();
        // Fixes the scale the expected values rest on: a drag of 45 pixels reads 0.5 and one of 90
        // reads 1.
        _stick.radius = 90f;
        _host.StepFrame();
    }

    void Frame() => _host.StepFrame();
    void Down(float x, float y) { _input.PointerDown(x, y); Frame(); }
    void Move(float x, float y) { _input.PointerMove(x, y); Frame(); }
    void Up() { _input.PointerUp(); Frame(); }

    /// <summary>
    /// A drag of (300, -300) is cut to length 90 in its own direction, so each axis reads 0.7071
    /// instead of 1. For (-30, 20) the snapped axis goes to -1 while the free one stays 20 / 90 =
    /// 0.2222, negated because it points down. With a dead zone of 0.2, a drag of 9 reads 0.1 and
    /// is dropped, while 27 reads 0.3 and passes without being rescaled.
    /// </summary>
    [Theory]
    //          dx    dy  snapX  snapY  dead   H       V
    [InlineData(45, 0, false, false, 0f, 0.5f, 0f)]           // half a radius right
    [InlineData(0, -90, false, false, 0f, 0f, 1f)]            // up the screen is +1
    [InlineData(0, 45, false, false, 0f, 0f, -0.5f)]
    [InlineData(300, 0, false, false, 0f, 1f, 0f)]            // clamped to the radius
    [InlineData(300, -300, false, false, 0f, 0.7071f, 0.7071f)]
    [InlineData(60, -10, true, true, 0f, 1f, 0f)]             // mostly right snaps to right
    [InlineData(40, -40, true, true, 0f, 1f, 1f)]             // diagonal snaps to both
    [InlineData(10, -60, true, true, 0f, 0f, 1f)]             // mostly up snaps to up
    [InlineData(-30, 20, true, false, 0f, -1f, -0.2222f)]     // one axis snapped, the other not
    [InlineData(9, 0, false, false, 0.2f, 0f, 0f)]            // inside the dead zone
    [InlineData(27, 0, false, false, 0.2f, 0.3f, 0f)]
    public void A_drag_gives_axes_by_direction_with_clamp_snapping_and_dead_zone(float dx, float dy, bool snapX, bool snapY, float dead, float h, float v)
    {
        _stick.SnapX = snapX; _stick.SnapY = snapY; _stick.deadZone = dead;

        Down(270, 800);
        Move(270 + dx, 800 + dy);

        Assert.True(_stick.IsPointerHeld);
        Assert.Equal(h, _stick.Horizontal, Eps);
        Assert.Equal(v, _stick.Vertical, Eps);
        // The base stays where the press began, however far the finger goes; only the handle
        // follows, and it stops at the radius.
        Assert.Equal(new Vector2(270, 800), _stick.BaseScreenPosition);
        Assert.True(Vector2.Distance(_stick.HandleScreenPosition, _stick.BaseScreenPosition) <= 90f + Eps);
    }

    [Fact]
    public void Releasing_returns_the_axes_to_zero_and_hides_the_stick()
    {
        Down(200, 700);
        Move(290, 700);
        Assert.Equal(1f, _stick.Horizontal, Eps);

        Up();

        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.False(_stick.IsHeld);
        Assert.False(_stick.IsPointerHeld);
    }

    [Fact]
    public void The_area_is_not_interface_for_the_hit_test_but_buttons_on_it_are_and_keep_the_stick_off()
    {
        var input = _host.Runtime.Input;
        Assert.False(input.IsPointerOverUi(new Vector2(270, 800)));   // the play field's first touch still counts

        var button = _scene.CreateObject("Button").AddComponent<UiButton>();
        button.anchor = Vector2.Zero; button.pivot = Vector2.Zero;
        // The button covers x 400 to 500 and y 800 to 900, so the press at (450, 850) starts on
        // it. The move to (350, 850) leaves the button, yet the touch must not pass over to the
        // stick.
        button.offset = new Vector2(400, 800); button.size = new Vector2(100, 100);
        Assert.True(input.IsPointerOverUi(new Vector2(450, 850)));

        Down(450, 850);
        Move(350, 850);
        Assert.False(_stick.IsHeld);
        Assert.Equal(0f, _stick.Horizontal);
        Up();

        // Asked to, the area does count as interface, and stops counting when it stops catching touches.
        _stick.countsAsUi = true;
        Assert.True(input.IsPointerOverUi(new Vector2(270, 800)));
        // No frame is stepped between the change and the query, so the hit test must read both
        // flags at the moment it is asked.
        _stick.catchTouches = false;
        Assert.False(input.IsPointerOverUi(new Vector2(270, 800)));
    }

    [Fact]
    public void A_touch_that_begins_outside_the_area_does_not_start_the_stick()
    {
        Down(270, 100);          // the top of the screen
        Move(270, 800);          // sliding into the area later is not a start

        Assert.False(_stick.IsHeld);
        Assert.Equal(Vector2.Zero, _stick.Direction);
    }

    [Fact]
    public void When_it_stops_catching_touches_new_touches_and_keys_are_ignored_but_a_held_finger_keeps_it()
    {
        Down(270, 800);
        // Switched off while the finger is down: the flag governs new touches only, so the drag of
        // 90 pixels still reads 1.
        _stick.catchTouches = false;
        Move(360, 800);
        Assert.Equal(1f, _stick.Horizontal, Eps);       // the finger already on it
        Up();

        Down(270, 800);
        Move(360, 800);
        Assert.False(_stick.IsHeld);
        Up();
        // The key stays down from here to the end of the test, so the axis comes back as soon as
        // touches are caught again, with no new key press.
        _input.KeyDown(Key.Right); Frame();
        Assert.False(_stick.IsHeld);
        Assert.Equal(0f, _stick.Horizontal);

        _stick.catchTouches = true;
        Frame();
        Assert.Equal(1f, _stick.Horizontal);
    }

    [Fact]
    public void Arrow_keys_drive_the_axes_and_count_as_a_finger_on_the_stick()
    {
        _input.KeyDown(Key.Right); Frame();
        // Compared exactly, because one key alone gives a full axis with no division by the
        // radius.
        Assert.Equal((1f, 0f), (_stick.Horizontal, _stick.Vertical));
        Assert.True(_stick.IsHeld);
        Assert.True(_stick.IsTouched);
        Assert.False(_stick.IsPointerHeld);          // nothing to draw under a finger

        // Two keys at once form a diagonal of length 1, so each axis is 1 / √2 = 0.7071; with both
        // snaps on, each goes to a full -1 or 1.
        _input.KeyUp(Key.Right); _input.KeyDown(Key.Left); _input.KeyDown(Key.Up); Frame();
        Assert.Equal(-0.7071f, _stick.Horizontal, Eps);
        Assert.Equal(0.7071f, _stick.Vertical, Eps);
        _stick.SnapX = _stick.SnapY = true;
        Frame();
        Assert.Equal((-1f, 1f), (_stick.Horizontal, _stick.Vertical));

        _input.KeyUp(Key.Left); _input.KeyUp(Key.Up); _input.KeyDown(Key.Down); Frame();
        Assert.Equal((0f, -1f), (_stick.Horizontal, _stick.Vertical));

        _input.KeyUp(Key.Down); Frame();
        Assert.False(_stick.IsHeld);
        Assert.Equal(Vector2.Zero, _stick.Direction);
    }

    [Fact]
    public void The_mouse_wins_over_the_keys()
    {
        _input.KeyDown(Key.Right); Frame();
        Down(270, 800);
        // The drag is 180 - 270 = -90, a full radius left, against a key that still asks for
        // right.
        Move(180, 800);

        Assert.Equal(-1f, _stick.Horizontal, Eps);
        Assert.True(_stick.IsPointerHeld);

        Up();
        Assert.Equal(1f, _stick.Horizontal);   // the key is still held
    }

    /// <summary>
    /// Records the stick's horizontal axis once per Update, so Seen holds one entry for each frame
    /// stepped. Stick has to be set before the first frame, since Update reads it without a null
    /// check.
    /// </summary>
    sealed class AxisReader : Component
    {
        public Joystick? Stick;
        public readonly List<float> Seen = new();
        protected override void Update() => Seen.Add(Stick!.Horizontal);
    }

    [Fact]
    public void A_component_that_updates_before_the_stick_reads_this_frames_axes()
    {
        // Enabled before the stick, so its Update runs first in every frame.
        using var host = new HeadlessHost(input: _input);
        // This host shares _input with the one from the constructor, which is not stepped during
        // the test, so only this scene reacts to the pointer.
        var scene = host.LoadScene(rt => rt.Scene!);
        var reader = scene.CreateObject("Reader").AddComponent<AxisReader>();
        var stick = scene.CreateObject("Joystick").AddComponent<Joystick>();
        reader.Stick = stick;
        host.StepFrame();

        _input.PointerDown(270, 800); host.StepFrame();
        _input.PointerMove(315, 800); host.StepFrame();
        _input.PointerUp(); host.StepFrame();

        // Four frames, four entries: the start, the press with no drag yet, the move of 45 pixels
        // that reads 0.5, and the release. A stick that worked out its axes in its own later
        // Update would show each value one frame late.
        Assert.Equal(new[] { 0f, 0f, 0.5f, 0f }, reader.Seen.Select(v => MathF.Round(v, 3)));
    }
}
