using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

/// <summary>
/// A click whose press and release both come between two frames (a touchpad tap, a tool's click, a script
/// with both on one frame) is still a click: pressed in one frame, released in the next.
/// </summary>
public class QuickClickTests
{
    readonly ScriptedInput _input;
    readonly HeadlessHost _host;
    readonly Scene _scene;

    public QuickClickTests() : this(new ScriptedInput()) { }

    QuickClickTests(ScriptedInput input)
    {
        _input = input;
        _host = new HeadlessHost(input: _input);
        _scene = _host.LoadScene(rt => rt.Scene!);
        _scene.CreateObject("EventSystem").AddComponent<UiEventSystem>();
        _host.StepFrame();
    }

    InputState In => _host.Runtime.Input;

    (bool down, bool held, bool up, TouchPhase? phase) Frame()
    {
        _host.StepFrame();
        return (In.GetMouseButtonDown(0), In.GetMouseButton(0), In.GetMouseButtonUp(0), In.touchCount > 0 ? In.GetTouch(0).phase : null);
    }

    [Fact]
    public void Pressed_and_released_between_two_frames_it_is_down_in_one_frame_and_up_in_the_next()
    {
        _input.PointerDown(150, 150);
        _input.PointerUp();
        Assert.Equal((true, true, false, TouchPhase.Began), Frame());
        Assert.Equal(new Vector2(150, 150), In.mousePosition);
        Assert.Equal((false, false, true, TouchPhase.Ended), Frame());
        Assert.Equal((false, false, false, (TouchPhase?)null), Frame());

        // Two such clicks a frame apart are two clicks, the second a frame late.
        _input.PointerDown(150, 150);
        _input.PointerUp();
        Frame();
        _input.PointerDown(160, 160);
        _input.PointerUp();
        Assert.Equal((false, false, true, TouchPhase.Ended), Frame());
        Assert.Equal((true, true, false, TouchPhase.Began), Frame());
        Assert.Equal((false, false, true, TouchPhase.Ended), Frame());

        // A held press is unchanged: down, held, then up when it lifts.
        _input.PointerDown(150, 150);
        Assert.Equal((true, true, false, TouchPhase.Began), Frame());
        Assert.Equal((false, true, false, TouchPhase.Stationary), Frame());
        _input.PointerUp();
        Assert.Equal((false, false, true, TouchPhase.Ended), Frame());
    }

    [Fact]
    public void A_script_that_presses_and_releases_on_one_frame_clicks_the_button_there()
    {
        var script = new ScriptedInput(InputScript.Parse("frame 5 pointer down 150 150\nframe 5 pointer up\nframe 9 pointer down 400 400\nframe 9 pointer up"));
        var t = new QuickClickTests(script);
        var b = t._scene.CreateObject("Button").AddComponent<UiButton>();
        b.anchor = Vector2.Zero; b.pivot = Vector2.Zero;
        b.offset = new Vector2(100, 100); b.size = new Vector2(100, 100);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        t._host.Run(12);
        // The click on it counts, the one beside it does not.
        Assert.Equal(1, clicks);
    }
}
