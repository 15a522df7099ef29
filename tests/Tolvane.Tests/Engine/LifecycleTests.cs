/*
 * Steps a headless host frame by frame and checks the order of component lifecycle calls, the
 * timing of routines, and transform math. Recorder appends every callback to one static list
 * shared by its instances, so a test assigns a new list before it builds objects and clears it
 * between phases. RoutineUser instead keeps its own list, tagging each step of its routine with
 * the frame it ran in. Expected lists are compared whole wherever order matters, so an extra or
 * missing callback fails as surely as a swapped one.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Static so that calls from different objects land in one sequence and their relative
        /// order can be compared. xUnit runs the tests of one class one after another, so a reset
        /// at the start of a test is enough.
        /// </summary>
        public static List<string> Calls = new();
        public string Id = "";
        protected override void Awake() => Calls.Add(Id + ".Awake");
        protected override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected override void Start() => Calls.Add(Id + ".Start");
        protected override void Update() => Calls.Add(Id + ".Update");
        protected override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
        protected override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
        protected override void OnApplicationQuit() => Calls.Add(Id + ".Quit");
    }

    sealed class RoutineUser : Component
    {
        public List<string> Steps = new();
        public IEnumerator<Wait> Body()
        {
            Steps.Add($"a@{Time.FrameCount}");
            yield return Wait.Frame;
            Steps.Add($"b@{Time.FrameCount}");
            // With 0.02 s frames this wait ends on the third frame (0.06 s is the first total past
            // 0.05 s), so b at frame 2 puts c at frame 5.
            yield return Wait.ForSeconds(0.05f);
            Steps.Add($"c@{Time.FrameCount}");
            // The nested routine takes its first step in the same frame, so d shares c's frame
            // number; its single frame of waiting then puts e one frame later.
            yield return Wait.ForRoutine(Nested());
            Steps.Add($"e@{Time.FrameCount}");
        }
        IEnumerator<Wait> Nested()
        {
            Steps.Add($"d@{Time.FrameCount}");
            yield return Wait.Frame;
        }
    }

    [Fact]
    public void Frame_order_and_lifecycle_follow_the_host_loop()
    {
        using var host = new HeadlessHost(timeStep: 0.02f);
        var scene = host.LoadScene(rt => rt.Scene!);
        Recorder.Calls = new();
        var go = scene.CreateObject("a");
        go.AddComponent(new Recorder { Id = "A" });
        var child = scene.CreateObject("b", go.transform);
        child.AddComponent(new Recorder { Id = "B" });
        // No frame has run yet: adding a component to an active object wakes and enables it before
        // AddComponent returns, while Start is left for the first frame.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        host.StepFrame();
        // Each phase goes through both components before the next begins, parent first. One
        // FixedUpdate apiece follows from the 0.02 s frame, which holds exactly one fixed step.
        Assert.Equal(new[] { "A.Start", "B.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, Recorder.Calls);

        Recorder.Calls.Clear();
        go.SetActive(false);
        Assert.Equal(new[] { "A.OnDisable", "B.OnDisable" }, Recorder.Calls);
        // Switching off the parent disables the child's components but leaves the child's own flag
        // alone, which is why the two properties differ here.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        Recorder.Calls.Clear();
        go.SetActive(true);
        host.StepFrame();
        // Awake and Start are absent because they run once in a component's life; only OnEnable
        // repeats on reactivation.
        Assert.Equal(new[] { "A.OnEnable", "B.OnEnable", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, Recorder.Calls);

        Recorder.Calls.Clear();
        scene.Destroy(go);
        Assert.Empty(Recorder.Calls); // deferred to the end of the frame
        host.StepFrame();
        Assert.Equal("B.OnDestroy", Recorder.Calls[^1]);
        Assert.Contains("A.LateUpdate", Recorder.Calls); // still ran this frame
        Assert.True(go.IsDestroyed && child.IsDestroyed);
    }

    [Fact]
    public void Batch_wakes_after_building_and_time_scale_zero_stops_fixed_steps()
    {
        using var host = new HeadlessHost(timeStep: 0.02f);
        var scene = host.LoadScene(rt => rt.Scene!);
        Recorder.Calls = new();
        // Waking is held back until the delegate returns, then goes component by component: A gets
        // both Awake and OnEnable before B gets Awake.
        scene.Batch(() =>
        {
            var a = scene.CreateObject("a");
            a.AddComponent(new Recorder { Id = "A" });
            Assert.Empty(Recorder.Calls);
            scene.CreateObject("b").AddComponent(new Recorder { Id = "B" });
        });
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, Recorder.Calls);

        // An object built under a live parent inside a batch waits for the batch too.
        Recorder.Calls.Clear();
        // Created outside the batch, so it is already active when children are added; without the
        // batch they would wake at once.
        var live = scene.CreateObject("live");
        var template = new ObjectTemplate("t", go => go.AddComponent(new Recorder { Id = "T" }));
        scene.Batch(() =>
        {
            scene.Instantiate(template, live.transform);
            scene.CreateObject("c", live.transform).AddComponent(new Recorder { Id = "C" });
            Assert.Empty(Recorder.Calls);
        });
        Assert.Equal(new[] { "T.Awake", "T.OnEnable", "C.Awake", "C.OnEnable" }, Recorder.Calls);
        host.Runtime.Clock.TimeScale = 0f;
        Recorder.Calls.Clear();
        host.StepFrame();
        Assert.DoesNotContain("A.FixedUpdate", Recorder.Calls);
        Assert.Contains("A.Update", Recorder.Calls);
        host.Quit();
        // The list still holds the calls of the last frame, so it is filtered down to the quit
        // calls, which come in creation order.
        Assert.Equal(new[] { "A.Quit", "B.Quit", "T.Quit", "C.Quit" }, Recorder.Calls.Where(c => c.EndsWith("Quit")));
    }

    [Fact]
    public void Routines_run_first_step_at_once_wait_and_stop_on_disable()
    {
        using var host = new HeadlessHost(timeStep: 0.02f);
        var scene = host.LoadScene(rt => rt.Scene!);
        var u = scene.CreateObject("r").AddComponent<RoutineUser>();
        // Moves the frame count to 1 before the routine starts, which gives the frame numbers
        // below their base.
        host.StepFrame(); // frame 1
        var r = u.StartRoutine(u.Body());
        Assert.Equal(new[] { "a@1" }, u.Steps);
        // Runs frames 2 to 7. The routine ends in frame 6, and the next one started therefore
        // records a@7.
        host.Run(6);
        Assert.Equal(new[] { "a@1", "b@2", "c@5", "d@5", "e@6" }, u.Steps);
        Assert.False(r.IsRunning);

        u.Steps.Clear();
        r = u.StartRoutine(u.Body());
        // Disabling the component ends its routine immediately, before another frame is stepped,
        // and the five frames that follow add no step.
        u.enabled = false;
        Assert.False(r.IsRunning);
        host.Run(5);
        Assert.Equal(new[] { "a@7" }, u.Steps);
    }

    [Fact]
    public void Transform_world_and_euler_math()
    {
        using var host = new HeadlessHost();
        var scene = host.LoadScene(rt => rt.Scene!);
        var p = scene.CreateObject("p");
        var c = scene.CreateObject("c", p.transform);
        p.transform.position = new Vector3(1, 2, 3);
        p.transform.eulerAngles = new Vector3(0, 90, 0);
        c.transform.localPosition = new Vector3(0, 0, 1);
        // A turn of 90 degrees about Y carries the local offset (0, 0, 1) to world (1, 0, 0), and
        // (1, 2, 3) plus that is (2, 2, 3).
        AssertNear(new Vector3(2, 2, 3), c.transform.position);
        AssertNear(new Vector3(1, 0, 0), c.transform.forward);
        var e = new Vector3(30, 45, 60);
        p.transform.eulerAngles = e;
        AssertNear(e, p.transform.eulerAngles, 1e-3f);
        // z first, then x, then y
        var q = MathX.Euler(e);
        var manual = MathX.Euler(0, 45, 0) * MathX.Euler(30, 0, 0) * MathX.Euler(0, 0, 60);
        Assert.True(MathX.Angle(q, manual) < 0.01f);
        p.transform.eulerAngles = Vector3.Zero;
        // With the parent's rotation cleared, c stands at (1, 2, 4), so the target lies 4 units
        // along +X at the same height and up stays vertical.
        c.transform.LookAt(new Vector3(5, 2, 4));
        AssertNear(Vector3.Normalize(new Vector3(4, 0, 0)), c.transform.forward);
        AssertNear(Vector3.UnitY, c.transform.up);
        // Detaching keeps the world position; had the local one been kept, c would end at (0, 0,
        // 1).
        c.transform.SetParent(null);
        AssertNear(new Vector3(1, 2, 4), c.transform.position);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
