/*
 * Checks three widgets without any pointer input: text that ignores an equal value, images that
 * fade in game or real time, and a slider that clamps its value. Each test adds its widget to an
 * empty headless scene whose frames last 0.1 s.
 */
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Engine;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that measure allocation do
/// not overlap.
/// </summary>
[Collection(AllocationCollection.Name)]
public class UiWidgetTests : IDisposable
{
    readonly HeadlessHost _host = new(timeStep: 0.1f);

    public void Dispose() => _host.Dispose();

    readonly Scene _scene;

    public UiWidgetTests() { _scene = _host.LoadScene(rt => rt.Scene!); }

    [Fact]
    public void Setting_the_same_text_again_neither_allocates_nor_counts_as_a_change()
    {
        var t = _scene.CreateObject("Label").AddComponent<UiText>();
        t.text = "12";
        int version = t.Version;
        string same = new string("12".AsSpan());   // equal, not the same instance

        // The counter covers this thread only, so work on other threads cannot spoil the expected
        // zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) t.text = same;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(version, t.Version);
        t.text = "13";
        Assert.Equal(version + 1, t.Version);
    }

    [Theory]
    [InlineData(1f, false, 0.5f)]   // game time: half way after 0.5 s of a 1 s fade
    [InlineData(0f, false, 0f)]     // game time frozen: no progress
    [InlineData(0f, true, 0.5f)]    // real time runs on
    public void A_cross_fade_runs_in_game_or_real_time_and_leaves_the_colour_alone(float timeScale, bool ignoreTimeScale, float expected)
    {
        var img = _scene.CreateObject("Logo").AddComponent<UiImage>();
        img.color = new Color(1, 0, 0, 0.8f);
        img.SetRenderAlpha(0f);
        _host.StepFrame();
        _host.Runtime.Clock.TimeScale = timeScale;

        img.CrossFadeAlpha(1f, 1f, ignoreTimeScale);
        _host.Run(5);

        Assert.Equal(expected, img.renderAlpha, 3);
        Assert.Equal(0.8f, img.alpha);
        // The drawn alpha is the colour's own times the fade's: 0.8 · 0.5 = 0.4 half way.
        Assert.Equal(0.8f * expected, img.DrawColor.a, 3);

        _host.Runtime.Clock.TimeScale = 1f;
        // Ten frames make a full second, enough even for the row that was frozen at 0.
        _host.Run(10);
        Assert.Equal(1f, img.renderAlpha);
        Assert.False(img.IsFading);
    }

    [Fact]
    public void A_slider_keeps_its_value_in_range_as_the_range_changes()
    {
        var s = _scene.CreateObject("Health").AddComponent<UiSlider>();
        s.value = 5f;
        Assert.Equal(1f, s.value);          // default range 0..1

        // The range is set before the value, since a value of 20 would be cut to 1 under the
        // default range.
        s.minValue = 0f; s.maxValue = 50f; s.value = 20f;
        Assert.Equal(0.4f, s.normalizedValue, 5);
        s.maxValue = 10f;
        Assert.Equal(10f, s.value);
        s.value = float.NaN;
        Assert.Equal(0f, s.value);
    }
}
