/*
 * Checks how a scene is built in the background, one step a frame, and handed over, how a failing
 * build is dropped, and when callbacks posted to the main loop run. The loading tests register a
 * list of steps under a name, start the load and step a headless host by hand, so log entries can
 * be tied to exact frames. Woken writes its life-cycle calls to one static list, which the first
 * test clears and reads under a lock.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

public class SceneLoaderTests
{
    sealed class Woken : Component
    {
        public static readonly List<string> Calls = new();
        public string Id = "";
        protected override void Awake() => Calls.Add(Id + ".Awake@" + Time.FrameCount);
        protected override void Start() => Calls.Add(Id + ".Start@" + Time.FrameCount);
        protected override void OnDisable() => Calls.Add(Id + ".OnDisable@" + Time.FrameCount);
    }

    sealed class Single : SceneSingleton<Single> { }

    [Fact]
    public void A_scene_builds_a_step_a_frame_waits_at_nine_tenths_and_replaces_the_running_one_when_allowed()
    {
        lock (Woken.Calls)
        {
            Woken.Calls.Clear();
            using var host = new HeadlessHost();
            var rt = host.Runtime;
            var first = host.LoadScene(r => r.Scene!);
            // Awake writes the Id into the log, so it must be set before the component wakes;
            // Batch holds waking back until its delegate is done.
            first.Batch(() => first.CreateObject("old").AddComponent<Woken>().Id = "old");
            Single? seenInStep = null;
            rt.Scenes.Register("Next", scene => new Action[]
            {
                () => scene.CreateObject("a").AddComponent<Woken>().Id = "a",
                () => { scene.CreateObject("s").AddComponent<Single>(); seenInStep = Single.InstanceOrNull; },
                () => scene.CreateObject("b").AddComponent<Woken>().Id = "b",
                () => { },
            });

            var op = rt.Scenes.LoadSceneAsync("Next");
            var progress = new List<float>();
            for (int i = 0; i < 6; i++)
            {
                host.StepFrame();
                progress.Add(op.progress);
            }
            // Four steps share the first 0.9, so each adds 0.9 / 4 = 0.225; after that the load
            // waits for permission.
            Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f }, progress.Select(p => MathF.Round(p, 4)));
            Assert.Same(first, host.Scene);
            Assert.Equal(new[] { "old.Awake@0", "old.Start@1" }, Woken.Calls);   // nothing of the new scene woke
            Assert.NotNull(seenInStep);   // a step sees the scene it builds as the running one
            Assert.Null(Single.InstanceOrNull);

            // Six frames have gone by, so the hand-over falls in frame 7.
            op.allowSceneActivation = true;
            host.StepFrame();
            Assert.True(op.isDone);
            Assert.Equal(1f, op.progress);
            Assert.Same(op.Scene, host.Scene);
            Assert.True(first.IsUnloaded);
            // The hand-over comes first in the frame: the new scene wakes in creation order and starts in the same frame.
            Assert.Equal(new[] { "old.OnDisable@7", "a.Awake@7", "b.Awake@7", "a.Start@7", "b.Start@7" }, Woken.Calls.Skip(2));
            Assert.NotNull(Single.InstanceOrNull);
        }
    }

    [Fact]
    public void A_step_that_throws_gives_the_load_up_and_the_running_scene_stays()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var first = host.LoadScene(r => r.Scene!);
        rt.Scenes.Register("Broken", _ => new Action[] { () => { }, () => throw new InvalidOperationException("no such thing") });
        var op = rt.Scenes.LoadSceneAsync("Broken");
        // Activation is allowed and four frames outlast the two steps, so only the exception keeps
        // the new scene from taking over.
        op.allowSceneActivation = true;
        host.Run(4);
        Assert.True(op.Failed);
        Assert.False(op.isDone);
        Assert.Same(first, host.Scene);
        Assert.Null(rt.Scenes.Pending);
        Assert.Contains(rt.Log.Lines, l => l.Contains("loading the scene Broken") && l.Contains("no such thing"));
        // A name that was not registered fails at the call itself, not through the operation.
        Assert.Throws<ArgumentException>(() => rt.Scenes.LoadSceneAsync("Unknown"));
    }

    [Fact]
    public void Main_loop_callbacks_run_between_frames_in_order_once_due()
    {
        using var host = new HeadlessHost(timeStep: 0.1f);
        var rt = host.Runtime;
        host.LoadScene(r => r.Scene!);
        var ran = new List<string>();
        rt.MainLoop.Post(() => ran.Add($"late@{rt.Clock.FrameCount}"), 0.25f);
        // A callback posted from within a callback waits for the next frame, hence posted@2.
        rt.MainLoop.Post(() => { ran.Add($"a@{rt.Clock.FrameCount}"); rt.MainLoop.Post(() => ran.Add($"posted@{rt.Clock.FrameCount}")); });
        // The exception is logged, and b, posted after it, still runs in frame 1.
        rt.MainLoop.Post(() => throw new InvalidOperationException("broken callback"));
        rt.MainLoop.Post(() => ran.Add($"b@{rt.Clock.FrameCount}"));
        host.Run(4);
        // The frame's clock has moved on before the callbacks: due at 0.25 s means the third frame (0.3 s).
        Assert.Equal(new[] { "a@1", "b@1", "posted@2", "late@3" }, ran);
        Assert.Contains(rt.Log.Lines, l => l.Contains("a main-loop callback") && l.Contains("broken callback"));
    }
}
