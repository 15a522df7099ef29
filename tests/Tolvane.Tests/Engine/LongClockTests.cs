using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

/// <summary>Hours of frames: totals of time keep their precision, and a wait late in a session is as long as at its start.</summary>
public class LongClockTests
{
    sealed class Waiter : Component
    {
        public int ResumedAt = -1;

        public IEnumerator<Wait> WaitHalfASecond(bool real)
        {
            yield return real ? Wait.ForRealSeconds(0.5f) : Wait.ForSeconds(0.5f);
            ResumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void After_an_hour_at_60_fps_the_clock_is_on_time_and_half_a_second_is_30_frames()
    {
        const float Dt = 1f / 60f;
        using var host = new HeadlessHost(timeStep: Dt);
        var scene = host.LoadScene(rt => rt.Scene!);
        var waiter = scene.CreateObject("waiter").AddComponent<Waiter>();
        host.Run(60 * 60 * 60);
        var clock = host.Runtime.Clock;
        // An hour of steps of (float)(1/60), a hair over a 60th: exact to well under a millisecond.
        double hour = 216_000 * (double)Dt;
        Assert.Equal(hour, clock.TimeSinceStart, 1e-6);
        Assert.Equal(hour, clock.UnscaledTime, 1e-6);

        foreach (bool real in new[] { false, true })
        {
            waiter.ResumedAt = -1;
            int start = clock.FrameCount;
            waiter.StartRoutine(waiter.WaitHalfASecond(real));
            host.Run(40);
            Assert.Equal(start + 30, waiter.ResumedAt);
        }
    }

    [Fact]
    public void A_run_an_hour_long_still_counts_each_frame_of_play()
    {
        using var g = new TestGame();
        // An hour into the run, a second of play adds a second.
        g.Data.fRunDuration = 3600;
        g.Step(60);
        Assert.Equal(3601.0, g.Data.fRunDuration, 1e-4);
    }
}
