/*
 * Checks that an exception thrown by a component's callback or by a routine is logged with its
 * place while the rest of the scene runs on. Faulty covers the callbacks: it notes each one in a
 * list shared by the test's components and throws in a chosen one. Looper covers routines,
 * throwing at a chosen point while a healthy routine ticks beside it. The tests step a headless
 * host, then compare the recorded order and the runtime's log with what an undisturbed run would
 * give.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

/// <summary>One broken component never stops the game: whatever callback or routine step throws is logged with its place.</summary>
public class FaultIsolationTests
{
    // Notes every callback it gets and throws in the one it is told to.
    sealed class Faulty : Component
    {
        public string Id = "", ThrowIn = "";
        /// <summary>
        /// Must be set in the object initializer: on an active object AddComponent already runs
        /// Awake, which writes here.
        /// </summary>
        public List<string> Heard = null!;

        void Note(string what)
        {
            // Noted before the throw, so the failing callback appears in the list as well and the
            // expected order is the same for faulty and healthy components.
            Heard.Add($"{Id}.{what}");
            if (what == ThrowIn) throw new InvalidOperationException("broken " + what);
        }

        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start() => Note("Start");
        protected override void FixedUpdate() => Note("FixedUpdate");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
        protected override void OnDisable() => Note("OnDisable");
    }

    /// <summary>
    /// The place is component type, object name and callback or routine method, as in "Faulty on
    /// A.Awake".
    /// </summary>
    static string ExceptionLine(string place, string message) => $"<color='red'>Exception</color> in {place}: InvalidOperationException: {message}";

    // Start and Update were caught before; they stand here as the reference for the same log line.
    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("OnDisable")]
    [InlineData("Start")]
    [InlineData("Update")]
    public void A_throwing_callback_is_logged_and_everything_else_still_runs(string path)
    {
        using var host = new HeadlessHost(timeStep: 0.02f); // one fixed step per frame
        var scene = host.LoadScene(rt => rt.Scene!);
        var heard = new List<string>();
        SceneObject a = null!, b = null!;
        scene.Batch(() =>
        {
            a = scene.CreateObject("A");
            // The faulty component comes first, followed by one on the same object, one on a child
            // and one on a separate object, so a throw that cut off any of these would show as
            // missing entries.
            a.AddComponent(new Faulty { Id = "A", ThrowIn = path, Heard = heard });
            a.AddComponent(new Faulty { Id = "A2", Heard = heard });
            scene.CreateObject("C", a.transform).AddComponent(new Faulty { Id = "C", Heard = heard });
            b = scene.CreateObject("B");
            b.AddComponent(new Faulty { Id = "B", Heard = heard });
        });
        host.Run(2);
        // Switching off A also reaches its child C, so C hears OnDisable without a call of its
        // own; B needs one.
        a.SetActive(false);
        b.SetActive(false);

        Assert.Contains(ExceptionLine($"Faulty on A.{path}", "broken " + path), host.Runtime.Log.Lines);
        string[] frame = { "FixedUpdate", "Update", "LateUpdate" };
        // Two frames were run, so the frame callbacks appear twice between Start and OnDisable,
        // ten entries per component. Entries are compared per id; the dot after the id keeps "A"
        // from also matching "A2".
        var expected = new[] { "Awake", "OnEnable", "Start" }.Concat(frame).Concat(frame).Append("OnDisable").ToArray();
        // The broken one keeps its place too: it goes on hearing every later callback.
        foreach (var id in new[] { "A", "A2", "C", "B" })
            Assert.Equal(expected.Select(w => $"{id}.{w}"), heard.Where(h => h.StartsWith(id + ".", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_component_added_to_an_active_object_or_enabled_later_survives_its_own_throw()
    {
        using var host = new HeadlessHost();
        var scene = host.LoadScene(rt => rt.Scene!);
        var heard = new List<string>();
        var go = scene.CreateObject("A");
        var awake = go.AddComponent(new Faulty { Id = "A", ThrowIn = "Awake", Heard = heard });
        var late = new Faulty { Id = "L", ThrowIn = "OnEnable", Heard = heard, enabled = false };
        go.AddComponent(late);
        // Enabling runs OnEnable inside this assignment, so its exception must be caught there and
        // not reach the test.
        late.enabled = true;
        host.StepFrame();

        // Names ending in "Update" cover the fixed and late ones too; leaving them out keeps the
        // check to the order of Awake, OnEnable and Start.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "L.Awake", "L.OnEnable", "A.Start", "L.Start" }, heard.Where(h => !h.EndsWith("Update", StringComparison.Ordinal)));
        Assert.True(awake.isActiveAndEnabled && late.isActiveAndEnabled);
        Assert.Equal(2, host.Runtime.Log.ExceptionCount);
        // The log names the scene object, not the Id, so the component with Id "L" is reported as
        // being on A.
        Assert.Contains(ExceptionLine("Faulty on A.OnEnable", "broken OnEnable"), host.Runtime.Log.Lines);
    }

    sealed class Looper : Component
    {
        public readonly List<string> Steps = new();
        public readonly List<int> LateFrames = new();

        public IEnumerator<Wait> Broken(string where)
        {
            Steps.Add($"1@{Time.FrameCount}");
            if (where == "first step") throw new InvalidOperationException("broken step");
            yield return Wait.Frame;
            Steps.Add($"2@{Time.FrameCount}");
            if (where == "later step") throw new InvalidOperationException("broken step");
            if (where == "nested") yield return Wait.ForRoutine(Inner());
            // The condition throws when the engine evaluates it, outside the routine's own body,
            // yet the log must still name Broken, the routine that waits on it.
            if (where == "condition") yield return Wait.Until(() => throw new InvalidOperationException("broken step"));
            yield return Wait.Frame;
            Steps.Add($"3@{Time.FrameCount}");
        }

        IEnumerator<Wait> Inner()
        {
            Steps.Add($"inner@{Time.FrameCount}");
            // A step was added just above, so this holds on every call; the yield below it is
            // never reached but makes the method an iterator.
            if (Steps.Count > 0) throw new InvalidOperationException("broken step");
            yield return Wait.Frame;
        }

        public IEnumerator<Wait> Ticker()
        {
            while (true)
            {
                Steps.Add($"tick@{Time.FrameCount}");
                yield return Wait.Frame;
            }
        }

        protected override void LateUpdate() => LateFrames.Add(Time.FrameCount);
    }

    [Theory]
    [InlineData("first step", "Broken", new[] { "1@1" })]
    [InlineData("later step", "Broken", new[] { "1@1", "2@2" })]
    [InlineData("nested", "Inner", new[] { "1@1", "2@2", "inner@2" })]
    [InlineData("condition", "Broken", new[] { "1@1", "2@2" })]
    public void A_routine_that_throws_is_logged_and_ended_and_the_frame_goes_on(string where, string place, string[] steps)
    {
        using var host = new HeadlessHost();
        var scene = host.LoadScene(rt => rt.Scene!);
        var broken = scene.CreateObject("A").AddComponent<Looper>();
        var healthy = scene.CreateObject("B").AddComponent<Looper>();
        host.StepFrame(); // frame 1

        // StartRoutine runs the routine up to its first yield at once, which is why both record a
        // step in frame 1, before Run(3) adds frames 2 to 4.
        var r = broken.StartRoutine(broken.Broken(where));
        var t = healthy.StartRoutine(healthy.Ticker());
        host.Run(3);

        Assert.Equal(steps, broken.Steps);                        // never resumed after the throw
        Assert.False(r.IsRunning);
        Assert.Contains(ExceptionLine($"Looper on A.{place}", "broken step"), host.Runtime.Log.Lines);
        // One entry in the nested case too: the exception in Inner ends Broken as well, without
        // being logged a second time for it.
        Assert.Equal(1, host.Runtime.Log.ExceptionCount);
        Assert.Equal(new[] { "tick@1", "tick@2", "tick@3", "tick@4" }, healthy.Steps);
        Assert.True(t.IsRunning);
        Assert.Equal(new[] { 1, 2, 3, 4 }, broken.LateFrames);   // the rest of each frame ran
        // Only the healthy ticker is left; the ended routine no longer counts.
        Assert.Equal(1, scene.Routines.RunningCount);

        // The owner itself is fine: a new routine on it runs.
        broken.Steps.Clear();
        broken.StartRoutine(broken.Ticker());
        host.StepFrame();
        Assert.Equal(new[] { "tick@4", "tick@5" }, broken.Steps);
    }
}
