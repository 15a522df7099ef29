/*
 * Drives the camera rig inside a whole TestGame: following the digger, blending between views, the
 * reset when a level is prepared, and the reactions to a passed level and a death. Three
 * transforms carry separate motion: the rig follows the player, viewPivot glides to the active
 * view's local position, and a shake offsets the camera's own local position, which rests at zero.
 * Each test builds its own game and advances it in simulated frames.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Player;

public class CameraRigTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_rig_trails_the_driving_digger_and_settles_at_its_start_offset()
    {
        using var g = new TestGame();
        var offset = g.Rig.StartOffset;
        // With a zero offset the checks below could not tell a kept offset from a rig that simply
        // sits on the digger.
        Assert.NotEqual(Vector3.Zero, offset);
        Near(g.Root.position + offset, g.Rig.transform.position, 1e-4f);

        g.RideDown();
        // Touching a block would throw the digger back and spoil the steady pace that the lag
        // figure depends on.
        g.ClearAround(TestGame.Cell(3, 10), 7f);
        g.PressStick();
        g.Push(0.5f, -0.5f);
        g.StepSeconds(1f);
        float lag = Vector3.Distance(g.Root.position + offset, g.Rig.transform.position);
        // The digger goes 4 × |(0.5, -0.5)| = 2.83 units a second; a smooth follow of 0.3 s trails a steady pace
        // by pace × 0.3 = 0.85, and after a second it has nearly come to that.
        Assert.Equal(0.8221f, lag, 1e-5f);

        g.Release();
        // Four seconds is about thirteen times the 0.3 s smoothing, so the remaining lag falls
        // under the tolerance.
        g.StepSeconds(4f);
        Near(g.Root.position + offset, g.Rig.transform.position, 1e-3f);
    }

    /// <summary>
    /// The second row repeats Battle and Base, to cover a switch to the view that is already
    /// active. The camera may then have no distance to glide, so the mid-way check below is
    /// skipped.
    /// </summary>
    public static TheoryData<string[]> Switches => new()
    {
        new[] { "Digging", "Battle", "Base" },
        new[] { "Battle", "Battle", "Digging", "Base", "Base" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_leaves_one_view_active_and_the_camera_glides_to_it(string[] sequence)
    {
        using var g = new TestGame();
        var views = new[] { g.Rig.baseCam!, g.Rig.fightCam!, g.Rig.diggingCam! };
        var pivot = g.Rig.viewPivot!;
        foreach (var s in sequence)
        {
            var (raise, expected) = s switch
            {
                "Base" => ((Action)g.Hub.SwitchToBase, g.Rig.baseCam!),
                "Battle" => (g.Hub.SwitchToBattle, g.Rig.fightCam!),
                _ => (g.Hub.SwitchToDigging, g.Rig.diggingCam!),
            };
            var before = pivot.localPosition;
            raise();
            // Comparing with a one-element array demands both that a single view is active and
            // that it is the right one, before any frame runs.
            Assert.Equal(new[] { expected }, views.Where(v => v.activeSelf));
            g.Step();
            // No cut: a frame later the camera is on its way, not there.
            if (Vector3.Distance(before, expected.transform.localPosition) > 1f)
                Assert.True(Vector3.Distance(pivot.localPosition, expected.transform.localPosition) > 0.5f);
            g.StepSeconds(g.Rig.viewBlendSeconds);
            Near(expected.transform.localPosition, pivot.localPosition, 1e-4f);
            Assert.Equal(expected.GetComponent<CameraView>()!.fieldOfView, g.Rig.camera!.fieldOfView, 3);
        }
    }

    [Fact]
    public void Preparing_a_level_puts_the_rig_back_and_ends_every_shake()
    {
        using var g = new TestGame();
        var rig = g.Rig.transform;
        var start = rig.position;
        var angles = rig.localEulerAngles;
        var cam = g.Rig.camera!.transform;

        // A running shake ends where it would end; a pending one never starts.
        g.Rig.ShakeCamera(0f, 3f, 2f, 30, 90f, true);
        g.StepSeconds(0.3f);
        Assert.NotEqual(Vector3.Zero, cam.localPosition);
        // This shake would run from 1 s to 1.5 s. The 120 frames at the end last 2 s, so one that
        // survived the reset would show.
        g.Rig.ShakeCamera(1f, 0.5f, 3f, 100, 100f, true);
        // Displaces the rig by hand so that the reset has a position and an angle to undo.
        rig.position += new Vector3(3f, 2f, 0f);
        rig.localEulerAngles = new Vector3(0f, 30f, 0f);

        g.Motor.ExitGame(true);
        Assert.Equal(Vector3.Zero, cam.localPosition);
        Assert.Equal(start, rig.position);
        Near(angles, rig.localEulerAngles, 1e-3f);
        g.Motor.StartGame();
        for (int i = 0; i < 120; i++)
        {
            g.Step();
            Assert.Equal(Vector3.Zero, cam.localPosition);
        }
    }

    [Fact]
    public void The_two_reactions_stop_the_follow_and_log_their_lines()
    {
        using var g = new TestGame();
        var rig = g.Rig.transform;
        g.Rig.StartRoutine(g.Rig.OnPlayerPassedLevel());
        Assert.False(g.Rig.IsFollowingPlayer);
        // Read before any frame passes, because the climb is relative: the rig ends 20.5 above
        // this height, while x, z and the angles end at fixed values.
        var y = rig.position.Y;
        g.StepSeconds(2.1f);
        Near(new Vector3(0f, y + 20.5f, 5.1f), rig.localPosition, 1e-3f);
        Near(new Vector3(9.45f, 180f, 0f), rig.localEulerAngles, 1e-2f);

        g.Rig.StartRoutine(g.Rig.OnPlayerDied(Vector3.Zero));
        g.Step(3);
        Assert.NotEqual(Vector3.Zero, g.Rig.camera!.transform.localPosition);
        Assert.Equal(new[] { "cameracontroller player passed level", "cameracontroller player died" },
            g.Log.Where(l => l.StartsWith("cameracontroller")));
    }
}
