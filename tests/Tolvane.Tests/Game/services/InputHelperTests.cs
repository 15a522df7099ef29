/*
 * Checks that InputHelper reports a held pointer only when it presses outside the elements that
 * catch touches. xUnit builds a new instance for each case, so every case gets its own headless
 * scene with one catching and one see-through element. The test scripts the pointer through the
 * shared ScriptedInput and then steps the host, so each answer is read after a frame has run.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Services;

public class InputHelperTests : IDisposable
{
    readonly ScriptedInput _input = new();
    readonly HeadlessHost _host;

    public void Dispose() => _host.Dispose();

    public InputHelperTests()
    {
        _host = new HeadlessHost(input: _input);
        _host.LoadScene(rt => rt.Scene!);
        var scene = _host.Scene!;
        // A button in the top-left corner and a label (which lets touches through) in the top-right one.
        AddElement(scene, "Button", new Vector2(0, 0), raycastTarget: true);
        AddElement(scene, "Label", new Vector2(1, 0), raycastTarget: false);
    }

    static void AddElement(Tolvane.Engine.Scene scene, string name, Vector2 corner, bool raycastTarget)
    {
        var e = scene.CreateObject(name).AddComponent<UiElement>();
        e.anchor = corner;
        e.pivot = corner;
        e.size = new Vector2(100, 100);
        e.raycastTarget = raycastTarget;
    }

    [Theory]
    [InlineData(50f, 50f, false)]     // on the button
    [InlineData(490f, 50f, true)]     // on the label
    [InlineData(270f, 700f, true)]    // on the open field
    public void A_touch_counts_only_off_the_interface_and_for_as_long_as_it_lasts(float x, float y, bool onField)
    {
        _host.StepFrame();
        Assert.False(InputHelper.IsMouseOrTouchExists());

        _input.PointerDown(x, y);
        _host.StepFrame();
        Assert.Equal(onField, InputHelper.IsMouseOrTouchExists());
        _host.StepFrame();
        Assert.Equal(onField, InputHelper.IsMouseOrTouchExists());

        _input.PointerUp();
        // Two frames run after the release, so the test does not pin the answer in the frame right
        // after it.
        _host.Run(2);
        Assert.False(InputHelper.IsMouseOrTouchExists());
    }
}
