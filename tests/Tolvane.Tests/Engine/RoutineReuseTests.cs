using System.Numerics;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Engine;

/// <summary>Routines that start again and again (the player's trips) reuse what they run on, safely.</summary>
[Collection(AllocationCollection.Name)]
public class RoutineReuseTests
{
    sealed class User : Component
    {
        public readonly List<string> Steps = new();
        public RoutineSequence? Trip, Counting;
        public int Failing = -1, Count;

        public IEnumerator<Wait> Once(string id)
        {
            Steps.Add($"{id}@{Time.FrameCount}");
            yield return Wait.Frame;
        }

        public IEnumerator<Wait> Guarded()
        {
            try
            {
                while (true) yield return Wait.Frame;
            }
            finally { Steps.Add($"cleanup@{Time.FrameCount}"); }
        }

        // Three steps: a frame, then 0.05 s, then the end; step 1 can be made to throw.
        public IEnumerator<Wait> Run() => (Trip ??= new RoutineSequence("Trip")
            .Then(() => Steps.Add($"1@{Time.FrameCount}"), Wait.Frame)
            .Then(() =>
            {
                if (Failing == 1) throw new InvalidOperationException("broken step");
                Steps.Add($"2@{Time.FrameCount}");
            }, Wait.ForSeconds(0.05f))
            .Then(() => Steps.Add($"3@{Time.FrameCount}"))).Begin();

        // The same shape, counting instead of writing strings, to weigh what running it costs.
        public IEnumerator<Wait> Count3() => (Counting ??= new RoutineSequence("Counting")
            .Then(() => Count++, Wait.Frame)
            .Then(() => Count++, Wait.ForSeconds(0.05f))
            .Then(() => Count++)).Begin();
    }

    static (HeadlessHost host, Scene scene, User u) Make()
    {
        var host = new HeadlessHost(timeStep: 0.02f);
        var scene = host.LoadScene(rt => rt.Scene!);
        var u = scene.CreateObject("u").AddComponent<User>();
        host.StepFrame(); // frame 1
        return (host, scene, u);
    }

    [Fact]
    public void A_stale_handle_reads_as_ended_and_cannot_stop_the_routine_that_reuses_its_state()
    {
        var (host, scene, u) = Make();
        using var _host = host;
        var old = u.StartRoutine(u.Once("old"));
        host.Run(2); // the old routine ends and its state goes back to the runner
        Assert.False(old.IsRunning);

        var fresh = u.StartRoutine(u.Guarded());
        u.StopRoutine(old);
        u.StopRoutine(default);
        Assert.False(old.IsRunning);
        Assert.True(fresh.IsRunning);
        host.Run(2);
        Assert.True(fresh.IsRunning);
        Assert.Equal(1, scene.Routines.RunningCount);

        // A stopped routine's body is disposed, so its finally blocks run (outside its own step, next frame).
        u.StopRoutine(fresh);
        Assert.False(fresh.IsRunning);
        Assert.DoesNotContain(u.Steps, s => s.StartsWith("cleanup"));
        host.StepFrame();
        Assert.Equal(new[] { "old@1", "cleanup@6" }, u.Steps);
        Assert.Equal(0, scene.Routines.RunningCount);
    }

    [Fact]
    public void A_sequence_runs_its_steps_with_their_waits_each_time_and_two_runs_keep_their_own_place()
    {
        var (host, _, u) = Make();
        using var _host = host;
        var a = u.StartRoutine(u.Run());
        host.Run(5);
        Assert.Equal(new[] { "1@1", "2@2", "3@5" }, u.Steps);
        Assert.False(a.IsRunning);

        // Again from the top; a second run started while it is under way keeps its own place.
        u.Steps.Clear();
        a = u.StartRoutine(u.Trip!.Begin());
        host.StepFrame();
        var b = u.StartRoutine(u.Trip.Begin());
        host.Run(5);
        Assert.Equal(new[] { "1@6", "2@7", "1@7", "2@8", "3@10", "3@11" }, u.Steps);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);

        // Stopped halfway and begun again in the same frame: the new run starts from its first step.
        u.Steps.Clear();
        a = u.StartRoutine(u.Trip.Begin());
        host.StepFrame();
        u.StopRoutine(a);
        a = u.StartRoutine(u.Trip.Begin());
        host.Run(5);
        Assert.Equal(new[] { "1@12", "2@13", "1@13", "2@14", "3@17" }, u.Steps);
    }

    [Fact]
    public void Starting_a_sequence_over_and_over_allocates_nothing()
    {
        var (host, scene, u) = Make();
        using var _host = host;
        for (int i = 0; i < 3; i++) { u.StartRoutine(u.Count3()); host.Run(6); }
        u.Count = 0;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) { u.StartRoutine(u.Count3()); host.Run(6); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(30, u.Count);
        Assert.Equal(0, scene.Routines.RunningCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_sequence_step_that_throws_is_logged_under_its_name_and_the_next_run_starts_clean()
    {
        var (host, _, u) = Make();
        using var _host = host;
        u.Failing = 1;
        var r = u.StartRoutine(u.Run());
        host.Run(5);
        Assert.False(r.IsRunning);
        Assert.Equal(new[] { "1@1" }, u.Steps);
        Assert.Contains("<color='red'>Exception</color> in User on u.Trip: InvalidOperationException: broken step", host.Runtime.Log.Lines);

        u.Failing = -1;
        u.Steps.Clear();
        u.StartRoutine(u.Trip!.Begin());
        host.Run(5);
        Assert.Equal(new[] { "1@6", "2@7", "3@10" }, u.Steps);
    }

    // Four sequences and four tweens started at once, on a scene that made room for eight of each or not.
    static long FourAtOnce(bool reserve)
    {
        var (host, scene, u) = Make();
        using var _host = host;
        if (reserve) { scene.Routines.Reserve(8); scene.Tweens.Reserve(8); }
        var trips = Enumerable.Range(0, 4).Select(i => new RoutineSequence("Trip" + i).Then(() => u.Count++, Wait.Frame)).ToArray();
        var targets = Enumerable.Range(0, 4).Select(i => scene.CreateObject("t" + i).transform).ToArray();
        u.StartRoutine(trips[0].Begin()); // the component's first routine makes its list of routines
        host.Run(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var trip in trips) u.StartRoutine(trip.Begin());
        foreach (var t in targets) t.MoveTo(Vector3.One, 0.05f);
        host.Run(4);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(5, u.Count);
        Assert.All(targets, t => Assert.Equal(Vector3.One, t.position));
        return allocated;
    }

    [Fact]
    public void Room_made_while_loading_lets_routines_and_tweens_start_in_play_without_allocating()
        => RoomWhileLoading.AssertMakesPlayFree(FourAtOnce);
}
