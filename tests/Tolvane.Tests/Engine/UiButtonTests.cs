/*
 * Drives interface buttons with scripted pointer input in a headless engine and checks which one
 * gets a click, what blocks it and when it looks pressed. The constructor loads a scene with an
 * event system, and xUnit builds a fresh instance for each test, so no buttons or pointer state
 * carry over. A test lays out its buttons with Button, counts clicks through onClick listeners,
 * then calls Press, Move and Release. These share _input with the host and step one frame after
 * each change, so the engine meets the changes in separate frames.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

public class UiButtonTests : IDisposable
{
    readonly ScriptedInput _input = new();
    readonly HeadlessHost _host;

    public void Dispose() => _host.Dispose();

    readonly Scene _scene;

    public UiButtonTests()
    {
        _host = new HeadlessHost(input: _input);
        _scene = _host.LoadScene(rt => rt.Scene!);
        _scene.CreateObject("EventSystem").AddComponent<UiEventSystem>();
        _host.StepFrame();
    }

    // A 100 × 100 button whose top-left corner is at (x, y) in window pixels (the headless window is 540 × 960).
    UiButton Button(float x, float y, int sortOrder = 0, Transform? parent = null)
    {
        var b = _scene.CreateObject("Button", parent).AddComponent<UiButton>();
        // With anchor and pivot both zero, offset is measured to the button's own top-left corner,
        // so Button(100, 100) covers 100 to 200 on both axes.
        b.anchor = Vector2.Zero; b.pivot = Vector2.Zero;
        b.offset = new Vector2(x, y); b.size = new Vector2(100, 100);
        b.sortOrder = sortOrder;
        return b;
    }

    /// <summary>
    /// The frame step belongs to the press: without it a following Release would change the input
    /// again before the engine had seen the pointer go down.
    /// </summary>
    void Press(float x, float y) { _input.PointerDown(x, y); _host.StepFrame(); }
    void Move(float x, float y) { _input.PointerMove(x, y); _host.StepFrame(); }
    void Release() { _input.PointerUp(); _host.StepFrame(); }

    [Theory]
    [InlineData(150, 150, 150, 150, true, 1)]   // down and up on it
    [InlineData(150, 150, 400, 400, true, 0)]   // down on it, up elsewhere
    [InlineData(400, 400, 150, 150, true, 0)]   // down elsewhere, up on it
    [InlineData(150, 150, 150, 150, false, 0)]  // not interactable
    public void A_click_is_down_and_up_on_an_interactable_button(float downX, float downY, float upX, float upY, bool interactable, int expected)
    {
        var b = Button(100, 100);
        b.interactable = interactable;
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);

        Press(downX, downY);
        Move(upX, upY);
        Release();
        // Three more frames give a late or repeated click the chance to show up in the count.
        _host.Run(3);

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Leaving_and_coming_back_before_release_still_clicks_and_shows_pressed_only_while_over()
    {
        var b = Button(100, 100);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);

        Press(150, 150);
        Assert.True(b.IsPressed);
        Assert.Equal(b.pressedTint, b.CurrentTint);
        Move(400, 400);
        // Leaving the button ends only the pressed look; the press itself is remembered, which is
        // why coming back to (160, 160) restores it without a new pointer down.
        Assert.False(b.IsPressed);
        Move(160, 160);
        Assert.True(b.IsPressed);
        Release();

        Assert.Equal(1, clicks);
        Assert.False(b.IsPressed);
        Assert.True(b.IsHovered); // the mouse is still over it
    }

    [Fact]
    public void A_button_that_is_not_interactable_catches_touches_and_keeps_them_from_buttons_below()
    {
        var below = Button(100, 100, sortOrder: 0);
        // The two overlap from 120 to 200 on both axes, so (150, 150) lies on both and (105, 105)
        // on the lower one only.
        var above = Button(120, 120, sortOrder: 1);
        above.interactable = false;
        int belowClicks = 0, aboveClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        above.onClick.AddListener(() => aboveClicks++);

        Assert.True(_host.Runtime.Input.IsPointerOverUi(new Vector2(150, 150)));
        Press(150, 150); Release();
        Assert.Equal((0, 0), (belowClicks, aboveClicks));
        Assert.Equal(above.disabledTint, above.CurrentTint);

        // Where only the lower one lies, it clicks.
        Press(105, 105); Release();
        Assert.Equal((1, 0), (belowClicks, aboveClicks));
    }

    [Fact]
    public void The_topmost_by_sort_order_gets_the_click_even_when_enabled_first()
    {
        var top = Button(100, 100, sortOrder: 5);
        // Same rectangle, created second with the lower order: if creation order decided, one of
        // the two would win for the wrong reason, so 5 against 2 must settle it.
        var under = Button(100, 100, sortOrder: 2);
        int topClicks = 0, underClicks = 0;
        top.onClick.AddListener(() => topClicks++);
        under.onClick.AddListener(() => underClicks++);

        Press(150, 150); Release();

        Assert.Equal((1, 0), (topClicks, underClicks));
    }

    [Fact]
    public void An_icon_inside_a_button_presses_the_button_and_a_label_lets_touches_through()
    {
        var b = Button(100, 100);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        var icon = _scene.CreateObject("Icon", b.transform).AddComponent<UiImage>();
        icon.size = new Vector2(40, 40);
        icon.icon = "pause";
        var label = _scene.CreateObject("Label", b.transform).AddComponent<UiText>();
        label.text = "GO";

        Press(150, 150); Release();   // on the icon, at the centre
        Press(105, 105); Release();   // on the label's rectangle only

        // Both children lie within b's rectangle and neither press may be lost to them, hence one
        // click for each press.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void An_inactive_panel_hides_its_buttons_from_touches_and_clicks()
    {
        var panel = _scene.CreateObject("Panel").AddComponent<UiPanel>();
        panel.size = new Vector2(540, 960);
        var b = Button(100, 100, parent: panel.transform);
        b.anchor = Vector2.Zero;
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);

        panel.gameObject.SetActive(false);
        // No frame is stepped after SetActive, so the hit test has to follow the panel's state at
        // once.
        Assert.False(_host.Runtime.Input.IsPointerOverUi(new Vector2(150, 150)));
        Press(150, 150); Release();
        Assert.Equal(0, clicks);

        panel.gameObject.SetActive(true);
        Assert.True(_host.Runtime.Input.IsPointerOverUi(new Vector2(150, 150)));
        // The listener added before the panel was switched off is still attached, so the count
        // goes from 0 to 1.
        Press(150, 150); Release();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_second_event_system_does_not_deliver_the_click_again()
    {
        // Two event systems now see the same press and release; if each raised the click, the
        // count would be 2.
        _scene.CreateObject("EventSystem2").AddComponent<UiEventSystem>();
        var b = Button(100, 100);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);

        Press(150, 150); Release();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_listener_that_removes_itself_while_the_click_is_raised_does_not_stop_the_others()
    {
        var b = Button(100, 100);
        var calls = new List<string>();
        // Declared before it is assigned so that the lambda can capture the variable and pass its
        // own delegate to RemoveListener.
        Action? once = null;
        once = () => { calls.Add("once"); b.onClick.RemoveListener(once!); };
        b.onClick.AddListener(once);
        b.onClick.AddListener(() => calls.Add("always"));

        Press(150, 150); Release();
        Press(150, 150); Release();

        // The first click calls both listeners although the first removes itself during the call;
        // the second click finds only the other one left.
        Assert.Equal(new[] { "once", "always", "always" }, calls);
    }
}
