/*
 * Checks the engine's Animator through whole frames of a headless host: triggers, bools,
 * procedural animations and clips with timed events. xUnit makes a new instance of the class for
 * each test, so a test has its own host, scene and animator, already stepped by one frame in the
 * constructor. A test sets a flag, runs some frames or seconds, then compares what was recorded or
 * where the transforms stand. The expected times rest on the host's 0.02 s step, so frame counts
 * must change along with it.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

public class AnimatorTests : IDisposable
{
    readonly HeadlessHost _host = new(timeStep: 0.02f);

    public void Dispose() => _host.Dispose();

    readonly Scene _scene;
    readonly Animator _animator;

    public AnimatorTests()
    {
        _scene = _host.LoadScene(rt => rt.Scene!);
        _animator = _scene.CreateObject("Model").AddComponent<Animator>();
        _host.StepFrame();
    }

    sealed class TriggerCounter : IProceduralAnimation
    {
        public int Fired;
        /// <summary>
        /// ConsumeTrigger reports the trigger and clears it in one call, so Fired rises once per
        /// trigger although Animate runs every frame.
        /// </summary>
        public void Animate(Animator a, float dt) { if (a.ConsumeTrigger("isJump")) Fired++; }
    }

    // Sets a trigger from its own Update at a chosen frame and records what GetTrigger says in later frames.
    sealed class TriggerSetter : Component
    {
        public Animator? Target;
        public int SetAtFrame;
        public readonly List<(int frame, bool set)> Seen = new();
        protected override void Update()
        {
            // Setting comes before reading, so the frame that sets the trigger already records
            // true.
            if (Time.FrameCount == SetAtFrame) Target!.SetTrigger("gemEarned");
            Seen.Add((Time.FrameCount, Target!.GetTrigger("gemEarned")));
        }
    }

    [Fact]
    public void A_trigger_is_consumed_once_by_the_animation_that_reacts_to_it()
    {
        var counter = new TriggerCounter();
        _animator.AddAnimation(counter);

        _animator.SetTrigger("isJump");
        _host.Run(5);
        Assert.Equal(1, counter.Fired);
        Assert.False(_animator.GetTrigger("isJump"));

        _animator.SetTrigger("isJump");
        _animator.SetTrigger("isJump");   // set twice before the animator runs: still one jump
        _host.Run(5);
        Assert.Equal(2, counter.Fired);
    }

    [Fact]
    public void An_unconsumed_trigger_lasts_until_the_frame_after_next()
    {
        var setter = _scene.CreateObject("Hud").AddComponent<TriggerSetter>();
        setter.Target = _animator;
        // Two frames ahead leaves one earlier frame that records false. The frame count is 1 after
        // the constructor, so f is 3 and Run(5) covers frames 2 to 6, which is f - 1 to f + 3.
        setter.SetAtFrame = _host.Runtime.Clock.FrameCount + 2;
        _host.Run(5);

        int f = setter.SetAtFrame;
        Assert.Equal(new[] { (f - 1, false), (f, true), (f + 1, true), (f + 2, false), (f + 3, false) },
            setter.Seen.Where(s => s.frame >= f - 1 && s.frame <= f + 3));
    }

    [Fact]
    public void Bools_drive_a_procedural_animation_and_a_disabled_animator_puts_everything_back()
    {
        var body = _scene.CreateObject("Body", _animator.transform);
        body.transform.localPosition = new Vector3(0, 1, 0);
        _animator.AddAnimation(new BobAnimation(body.transform, new Vector3(0, 0.2f, 0), period: 0.4f, whileBool: "isWalking"));
        var counter = _scene.CreateObject("Counter", _animator.transform);
        _animator.AddAnimation(new PopAnimation(counter.transform, "coinEarned", 1.5f, duration: 0.2f));

        _host.Run(10);
        Assert.Equal(new Vector3(0, 1, 0), body.transform.localPosition);   // bool off: at rest

        _animator.SetBool("isWalking", true);
        Assert.True(_animator.GetBool("isWalking"));
        _host.Run(5);                                                        // 0.1 s: a quarter period, the top of the bob
        Assert.Equal(1.2f, body.transform.localPosition.Y, 3);

        _animator.SetBool("isWalking", false);
        _host.Run(30);
        Assert.Equal(1f, body.transform.localPosition.Y, 4);

        _animator.SetTrigger("coinEarned");
        _host.Run(5);                                                        // half of the pop
        Assert.Equal(1.5f, counter.transform.localScale.X, 3);
        _host.Run(10);
        Assert.Equal(Vector3.One, counter.transform.localScale);

        _animator.SetBool("isWalking", true);
        _animator.SetTrigger("coinEarned");
        _animator.SetFloat("speed", 3f);
        // Three frames, 0.06 s, leave the bob and the pop both midway, off their rest values. No
        // frame runs after SetActive(false), so flags and transforms must be reset within that
        // call.
        _host.Run(3);
        _animator.gameObject.SetActive(false);

        Assert.False(_animator.GetBool("isWalking"));
        Assert.False(_animator.GetTrigger("coinEarned"));
        Assert.Equal(0f, _animator.GetFloat("speed"));
        Assert.Equal(1f, body.transform.localPosition.Y, 4);
        Assert.Equal(1f, counter.transform.localScale.X, 4);
    }

    [Fact]
    public void A_looping_clip_fires_its_event_once_per_pass_while_its_bool_is_set()
    {
        var shots = new List<float>();
        _animator.AddClip("Shoot", length: 1.2f, loop: true, whileBool: "isShooting");
        // An event's place is a fraction of the clip's length: 0.5 of 1.2 s is 0.6 s, then 1.8 s
        // and 3.0 s in the next passes. The run of 3.2 s stops before a fourth.
        _animator.AddEvent("Shoot", 0.5f, () => shots.Add((float)_host.Runtime.Clock.TimeSinceStart));
        float start = (float)_host.Runtime.Clock.TimeSinceStart;

        _animator.SetBool("isShooting", true);
        _host.RunSeconds(3.2f);
        _animator.SetBool("isShooting", false);
        _host.RunSeconds(1f);
        // The first shot is recorded 0.62 s after start; taking off one 0.02 s frame gives the 0.6
        // s of clip time. Rounding absorbs the float error.
        Assert.Equal(new[] { 0.6f, 1.8f, 3.0f }, shots.Select(t => MathF.Round(t - start - 0.02f, 2)));

        // Starting again starts a new pass: the next shot is 0.6 s later.
        shots.Clear();
        // The last pass was cut off about 0.8 s in. Resumed there, it would reach its event only
        // about 1 s later, so a shot at 0.6 s proves a start from zero.
        start = (float)_host.Runtime.Clock.TimeSinceStart;
        _animator.SetBool("isShooting", true);
        _host.RunSeconds(1f);
        Assert.Equal(new[] { 0.6f }, shots.Select(t => MathF.Round(t - start - 0.02f, 2)));
    }

    [Fact]
    public void A_one_shot_clip_plays_once_per_trigger_and_fires_events_at_its_start_and_end()
    {
        var calls = new List<string>();
        _animator.AddClip("Blow", length: 0.5f, onTrigger: "isHitting");
        // The end event is added before the start event, so the expected order shows that events
        // go by their place in the clip, not by the order of adding.
        _animator.AddEvent("Blow", 1f, () => calls.Add("end"));
        _animator.AddEvent("Blow", 0f, () => calls.Add("start"));

        _animator.SetTrigger("isHitting");
        _host.StepFrame();
        Assert.Equal(new[] { "start" }, calls);
        Assert.True(_animator.IsPlaying("Blow"));
        _host.RunSeconds(1f);
        Assert.Equal(new[] { "start", "end" }, calls);
        Assert.False(_animator.IsPlaying("Blow"));

        _animator.SetTrigger("isHitting");
        _host.RunSeconds(1f);
        Assert.Equal(new[] { "start", "end", "start", "end" }, calls);
    }

    [Fact]
    public void Events_follow_game_time_so_a_frozen_game_fires_none()
    {
        int fired = 0;
        _animator.AddClip("Shoot", 1f, loop: true, whileBool: "isShooting");
        _animator.AddEvent("Shoot", 0.5f, () => fired++);
        _animator.SetBool("isShooting", true);
        _host.Runtime.Clock.TimeScale = 0f;

        // At normal speed these 3 s would bring shots at 0.5, 1.5 and 2.5 s.
        _host.RunSeconds(3f);

        Assert.Equal(0, fired);
    }
}
