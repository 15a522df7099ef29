/*
 * Checks when a shake starts, how far it may move the main camera, that it returns to rest, and
 * that shakes overlap. Both tests build the game without starting play and step it once before
 * they use the rig.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Player;

public class CameraShakeTests
{
    [Theory]
    [InlineData(0f, 1)]    // no delay: it starts one frame later
    [InlineData(1f, 60)]   // one second later
    public void A_shake_starts_after_its_delay_and_puts_the_camera_back(float delay, int framesBeforeStart)
    {
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false);
        g.Step();
        var camera = Camera.main!.transform;
        Assert.Same(camera.gameObject.GetComponent<Camera>(), CameraController.Instance.camera);
        var rest = camera.localPosition;

        CameraController.Instance.ShakeCamera(delay, 0.25f, 0.75f, 30, 90f, true);
        Assert.Equal(rest, camera.localPosition);
        // With a 1 s delay this runs 59 frames, still at rest; two more make 61, past the start.
        // Without a delay it runs none.
        g.Step(framesBeforeStart - 1);
        Assert.Equal(rest, camera.localPosition);
        g.Step(2);
        Assert.NotEqual(rest, camera.localPosition);
        var d = camera.localPosition - rest;
        Assert.True(MathF.Abs(d.X) <= 0.75f && MathF.Abs(d.Y) <= 0.75f && MathF.Abs(d.Z) <= 0.75f);
        g.Host.RunSeconds(0.3f);
        Assert.Equal(rest, camera.localPosition);
    }

    [Fact]
    public void A_new_shake_does_not_stop_a_running_one()
    {
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false);
        g.Step();
        var rig = CameraController.Instance;
        // Other tweens may already be running, so the two shakes are counted on top of this
        // number.
        int before = g.Scene.Tweens.ActiveCount;
        rig.ShakeCamera(0f, 1f, 1f, 10, 90f, false);
        g.Step(2);
        rig.ShakeCamera(0f, 1f, 1f, 10, 90f, false);
        g.Step(2);
        Assert.Equal(before + 2, g.Scene.Tweens.ActiveCount);
    }
}
