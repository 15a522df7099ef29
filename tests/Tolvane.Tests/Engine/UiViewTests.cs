/*
 * Checks views that fade in and out, and what their state means for the buttons, sticks and images
 * inside them. The constructor builds a view with one centred button and leaves it hidden, so a
 * test calls Show before it expects anything to be drawn or hit. Every visibility callback is
 * stored in _reports, and the frame step is chosen so that progress moves in round fractions.
 * Later tests cover scaled hit areas, stretched rectangles, the order of click events and the
 * pinning of an image to a world point.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

public class UiViewTests : IDisposable
{
    /// <summary>
    /// Goes evenly into both durations set below: a 0.2 s show takes four frames of 0.25 each, a
    /// 0.1 s hide two frames of 0.5.
    /// </summary>
    const float Dt = 0.05f;
    readonly ScriptedInput _input = new();
    readonly HeadlessHost _host;

    public void Dispose() => _host.Dispose();

    readonly Scene _scene;
    readonly UiView _view;
    readonly UiButton _button;
    /// <summary>
    /// Each entry pairs the reported progress with the view's visibility read inside the callback,
    /// which shows whether the state had already changed when the report went out.
    /// </summary>
    readonly List<(float f, UiViewVisibility state)> _reports = new();

    public UiViewTests()
    {
        _host = new HeadlessHost(timeStep: Dt, input: _input);
        _scene = _host.LoadScene(rt => rt.Scene!);
        _scene.CreateObject("EventSystem").AddComponent<UiEventSystem>();
        _view = _scene.CreateObject("View").AddComponent<UiView>();
        _view.showDuration = 0.2f;
        _view.hideDuration = 0.1f;
        _view.onVisibilityChanged.AddListener(f => _reports.Add((f, _view.visibility)));
        // A 100 × 100 button in the middle of the 540 × 960 window.
        _button = _scene.CreateObject("Button", _view.transform).AddComponent<UiButton>();
        // Its anchor and pivot keep their defaults, which centre it: it covers x 220 to 320 and y
        // 430 to 530.
        _button.size = new Vector2(100f, 100f);
        _host.StepFrame();
    }

    [Fact]
    public void A_show_reports_its_progress_each_frame_and_exactly_1_once_it_is_visible_in_real_time()
    {
        _host.Runtime.Clock.TimeScale = 0f;   // the upgrade panel's freeze: views still move
        _view.Show();
        // State and VisibleViews change inside Show itself; progress starts with the first frame
        // after it.
        Assert.Equal(UiViewVisibility.Showing, _view.visibility);
        Assert.Contains(_view, _scene.Ui.VisibleViews);
        _host.Run(4);

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, _reports.Select(r => r.f).ToArray(), new ToleranceComparer(1e-4f));
        Assert.All(_reports.Take(3), r => Assert.Equal(UiViewVisibility.Showing, r.state));
        // Compared without tolerance: the last report must be exactly 1, and the view must already
        // be Visible when it is sent.
        Assert.Equal((1f, UiViewVisibility.Visible), _reports[^1]);
        Assert.Equal(1f, _view.transform.localScale.X);

        _reports.Clear();
        _view.Show();          // already visible: nothing to report
        _host.Run(2);
        Assert.Empty(_reports);

        _view.Hide();
        // A hiding view leaves the list as soon as Hide is called, two frames before it reaches
        // NotVisible.
        Assert.DoesNotContain(_view, _scene.Ui.VisibleViews);
        _host.Run(2);
        Assert.Equal((0f, UiViewVisibility.NotVisible), _reports[^1]);
        Assert.Equal(new[] { 0.5f, 0f }, _reports.Select(r => r.f).ToArray(), new ToleranceComparer(1e-4f));
    }

    [Theory]
    [InlineData(true, true)]    // asked for at once
    [InlineData(false, false)]  // the view's show animation is off
    public void A_show_at_once_reports_1_in_the_same_call(bool instant, bool animationEnabled)
    {
        _view.showAnimationEnabled = animationEnabled;
        _view.Show(instant);
        // No frame has been stepped since Show, so the state and the single report must both come
        // from the call itself.
        Assert.Equal(UiViewVisibility.Visible, _view.visibility);
        Assert.Equal(new[] { (1f, UiViewVisibility.Visible) }, _reports);
    }

    [Fact]
    public void A_hide_that_catches_a_show_half_way_goes_back_from_where_it_was()
    {
        _view.Show();
        _host.Run(2);                        // half shown
        _view.Hide();
        Assert.Equal(UiViewVisibility.Hiding, _view.visibility);
        // If the hide started over from 1, this frame would leave progress at 0.5 and the state at
        // Hiding.
        _host.StepFrame();
        Assert.Equal(0f, _reports[^1].f, 4);  // from 0.5, a 0.1 s hide takes half of it away each 0.05 s frame: gone in one
        Assert.Equal(UiViewVisibility.NotVisible, _reports[^1].state);
    }

    [Fact]
    public void Inside_a_hidden_view_nothing_is_drawn_or_hit_and_inside_a_hiding_one_nothing_is_hit()
    {
        var centre = new Vector2(270f, 480f);
        Assert.False(_button.IsShown(540, 960));
        Assert.False(_scene.Ui.HitTest(centre));

        _view.Show(true);
        Assert.True(_scene.Ui.HitTest(centre));
        int clicks = 0;
        _button.onClick.AddListener(() => clicks++);
        Click(centre);
        Assert.Equal(1, clicks);

        _view.Hide();
        // Hide has only been called and no frame has passed, so the button is still drawn while
        // the hit test already refuses it.
        Assert.True(_button.IsShown(540, 960));       // still fading out...
        Assert.False(_scene.Ui.HitTest(centre));      // ...but it takes no touches
        // The two frames stepped by Click are also the whole length of the hide, so this covers
        // the fade and its end.
        Click(centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_stick_inside_a_view_takes_touches_only_while_the_view_is_up()
    {
        var stick = _scene.CreateObject("Stick", _view.transform).AddComponent<Joystick>();
        _host.StepFrame();
        _input.PointerDown(100f, 800f);
        _input.PointerMove(190f, 800f);
        _host.StepFrame();
        Assert.False(stick.IsPointerHeld);
        Assert.Equal(0f, stick.Horizontal);
        // Ends the refused touch, so the pointer down after Show counts as a new one that begins
        // while the view is up.
        _input.PointerUp();
        _host.StepFrame();

        _view.Show(true);
        _input.PointerDown(100f, 800f);
        _host.StepFrame();
        // The press had a frame of its own, so the drag runs from 100 to 190, and those 90 pixels
        // read as a full axis.
        _input.PointerMove(190f, 800f);
        _host.StepFrame();
        Assert.True(stick.IsPointerHeld);
        Assert.Equal(1f, stick.Horizontal, 4);
    }

    [Fact]
    public void The_hit_area_follows_what_is_drawn_as_parents_scale_and_a_held_button_sinks()
    {
        _view.Show(true);
        var label = _scene.CreateObject("Label", _button.transform).AddComponent<UiImage>();
        label.size = new Vector2(40f, 40f);
        label.anchor = label.pivot = Vector2.Zero;     // the button's top-left corner: (220, 430)
        _host.StepFrame();

        // The button doubles about its centre: its corner moves out by 50, the label with it.
        _button.transform.localScale = new Vector3(2f, 2f, 1f);
        // The button, centred on (270, 480), now reaches 100 pixels each way, which puts its
        // corner at (170, 380). The label's 40 pixels become 80, so it ends at (250, 460). Points
        // at x 165 and 175 then fall on either side of the new left edge.
        Assert.True(label.Resolve(540, 960, out var v));
        Assert.Equal(new Vector2(170f, 380f), v.Min);
        Assert.Equal(new Vector2(250f, 460f), v.Max);
        Assert.Equal(2f, v.Scale);
        Assert.True(_scene.Ui.HitTest(new Vector2(165f, 480f)) == false && _scene.Ui.HitTest(new Vector2(175f, 480f)));

        // Not interactable: drawn greyed, still catching touches.
        _button.transform.localScale = Vector3.One;
        _button.interactable = false;
        // The label has no interactable flag set here; it is muted because the button above it in
        // the hierarchy is. The point (270, 480) lies clear of the label, which ends at (260,
        // 470), so the button itself is the topmost hit.
        Assert.True(label.Resolve(540, 960, out v) && v.Muted);
        Assert.Same(_button, _scene.Ui.TopmostAt(new Vector2(270f, 480f)));
    }

    [Fact]
    public void A_stretched_axis_spans_its_parent_whatever_the_window()
    {
        var bar = _scene.CreateObject("Bar", _view.transform).AddComponent<UiImage>();
        bar.stretchWidth = true;
        bar.anchor = bar.pivot = new Vector2(0.5f, 0f);
        bar.size = new Vector2(10f, 50f);
        // The scale is 720 / 960 = 0.75, so the height is 50 · 0.75 = 37.5. The width of 10 plays
        // no part, because the stretched axis takes the full 1280.
        var (min, max) = bar.ScreenRect(1280f, 720f);   // scale 0.75
        Assert.Equal(new Vector2(0f, 0f), min);
        Assert.Equal(new Vector2(1280f, 37.5f), max);
    }

    [Fact]
    public void Every_click_is_announced_once_before_the_button_hears_it()
    {
        _view.Show(true);
        var seen = new List<string>();
        _scene.Ui.ButtonClicked += b => seen.Add("ui " + b.name);
        _button.onClick.AddListener(() => seen.Add("button"));
        Click(new Vector2(270f, 480f));
        // The second click reaches a disabled button and must add nothing to the list, neither the
        // announcement nor the button's own call.
        _button.interactable = false;
        Click(new Vector2(270f, 480f));
        Assert.Equal(new[] { "ui Button", "button" }, seen);
    }

    [Fact]
    public void A_world_point_lands_where_the_camera_sees_it()
    {
        var cam = _scene.CreateObject("Camera").AddComponent<Camera>();
        cam.fieldOfView = 90f;                         // tan 45° = 1: a point at depth z and height z is the top edge
        var mark = _scene.CreateObject("Mark", _view.transform).AddComponent<UiImage>();
        var pin = mark.AddComponent<UiWorldAnchor>();
        // At depth 10 the view reaches 10 up and 10 · 0.5625 = 5.625 to the side. The point is
        // thus half way to the top, 480 - 240 = 240, and 5 / 5.625 of the way right, 270 + 240 =
        // 510.
        pin.worldPoint = new Vector3(5f, 5f, 10f);
        // The pin writes the projected position into mark.offset while the frame runs, so the
        // offset is only worth reading after this step.
        _host.StepFrame();

        Assert.True(UiWorldAnchor.WorldToScreen(cam, new Vector3(0f, 0f, 10f), 540f, 960f, out var centre));
        Assert.Equal(new Vector2(270f, 480f), centre);
        Assert.True(pin.IsInView);
        // Half the height up and half of a tenth of the width... x = 5 / (10 · 540/960) of the half width.
        Assert.Equal(new Vector2(270f + 270f * 5f / (10f * 0.5625f), 240f), mark.offset, new VectorComparer(1e-3f));
        // A point behind the camera has no place on the screen, so the method returns false and
        // its output is ignored.
        Assert.False(UiWorldAnchor.WorldToScreen(cam, new Vector3(0f, 0f, -1f), 540f, 960f, out _));
    }

    /// <summary>
    /// Presses and releases at one point in two separate frames, and leaves the pointer up for the
    /// next call.
    /// </summary>
    void Click(Vector2 at)
    {
        _input.PointerDown(at.X, at.Y);
        _host.StepFrame();
        _input.PointerUp();
        _host.StepFrame();
    }

    /// <summary>
    /// Lets whole arrays be compared element by element while allowing for the rounding that builds
    /// up when frame times are added.
    /// </summary>
    sealed class ToleranceComparer : IEqualityComparer<float>
    {
        readonly float _eps;
        public ToleranceComparer(float eps) { _eps = eps; }
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= _eps;
        /// <summary>
        /// Two numbers within the tolerance count as equal and equal items need equal hash codes,
        /// so a constant is the only simple choice.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    sealed class VectorComparer : IEqualityComparer<Vector2>
    {
        readonly float _eps;
        public VectorComparer(float eps) { _eps = eps; }
        /// <summary>
        /// The tolerance bounds the distance between the points, not each coordinate on its own.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= _eps;
        public int GetHashCode(Vector2 v) => 0;
    }
}
