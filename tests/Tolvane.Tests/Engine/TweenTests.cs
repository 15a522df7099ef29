/*
 * Drives tweens on a headless host with a fixed time step and checks where their targets stand
 * after a known number of frames. The constructor loads a scene and builds one shared target under
 * a transformed parent, while many tests make root objects of their own through NewObject. A test
 * starts tweens, steps the host, then reads the transforms, the tween handles and the scene's
 * active count. Step and duration are chosen together, so changing one moves the frame on which a
 * tween must end: at 0.1 s a frame, 0.5 s is five frames. Tests that need a finer step set it
 * before their first frame.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Engine;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the allocation measurements here
/// do not overlap with those of other classes in it.
/// </summary>
[Collection(AllocationCollection.Name)]
public class TweenTests : IDisposable
{
    /// <summary>
    /// As a field initialiser this runs before the constructor body, which needs the host to load
    /// the scene.
    /// </summary>
    readonly HeadlessHost _host = new(timeStep: 0.1f);

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so no host, scene
    /// or clock setting carries over to the next case.
    /// </summary>
    public void Dispose() => _host.Dispose();

    readonly Scene _scene;
    readonly Transform _parent;
    readonly Transform _t;

    public TweenTests()
    {
        _scene = _host.LoadScene(rt => rt.Scene!);
        // A moved, turned and scaled parent, so world and local tweens can't be mistaken for each other.
        _parent = _scene.CreateObject("parent").transform;
        // With this parent the target's local height of 2 is a world height of 4, so a tween that
        // wrote to the wrong space would miss its expected value.
        _parent.position = new Vector3(10, 0, 0);
        _parent.eulerAngles = new Vector3(0, 90, 0);
        _parent.localScale = new Vector3(2, 2, 2);
        _t = _scene.CreateObject("target", _parent).transform;
        // The ShakePosition entry in Kinds repeats this position as its expected end, so the two
        // must change together. The single-axis scale entries likewise rely on the target's scale
        // staying at 1.
        _t.localPosition = new Vector3(1, 2, 3);
    }

    /// <summary>
    /// The object has no parent, so its local and world values agree and tests can start a
    /// LocalMoveTo and read position.
    /// </summary>
    Transform NewObject(string name, Vector3 position)
    {
        var t = _scene.CreateObject(name).transform;
        t.position = position;
        return t;
    }

    // ---- every kind ----

    static readonly Vector3 End = new(4, -5, 6);
    /// <summary>
    /// Static because the delegates in the static table below cannot reach an instance field.
    /// </summary>
    static float _floatValue;

    /// <summary>
    /// For each kind: how to start it, how to read the value it drives, and the value it must end
    /// on. Everything is turned into a Vector4 so one distance check serves positions, rotations,
    /// scales and floats. Rotations are compared component by component, so a quaternion of
    /// opposite sign would fail although it is the same orientation. A new kind needs a 0.5 s
    /// duration and an end that differs from its value at 0.4 s.
    /// </summary>
    static readonly Dictionary<string, (Func<Transform, Tween> start, Func<Transform, Vector4> read, Func<Transform, Vector4> expected)> Kinds = new()
    {
        ["MoveTo"] = (t => t.MoveTo(End, 0.5f), t => V(t.position), _ => V(End)),
        ["LocalMoveTo"] = (t => t.LocalMoveTo(End, 0.5f), t => V(t.localPosition), _ => V(End)),
        ["LocalMoveTo curve"] = (t => t.LocalMoveTo(End, 0.5f, AnimationCurve.EaseInOut(0, 0, 1, 1)), t => V(t.localPosition), _ => V(End)),
        ["RotateTo"] = (t => t.RotateTo(new Vector3(10, 20, 30), 0.5f), t => Q(t.rotation), _ => Q(MathX.Euler(10, 20, 30))),
        ["LocalRotateTo"] = (t => t.LocalRotateTo(new Vector3(10, 20, 30), 0.5f), t => Q(t.localRotation), _ => Q(MathX.Euler(10, 20, 30))),
        ["LocalRotateTo curve"] = (t => t.LocalRotateTo(new Vector3(0, 0, 90), 0.5f, AnimationCurve.Linear(0, 0, 1, 1)), t => Q(t.localRotation), _ => Q(MathX.Euler(0, 0, 90))),
        ["ScaleTo vector"] = (t => t.ScaleTo(new Vector3(2, 3, 4), 0.5f), t => V(t.localScale), _ => V(new Vector3(2, 3, 4))),
        ["ScaleTo float"] = (t => t.ScaleTo(0.5f, 0.5f), t => V(t.localScale), _ => V(new Vector3(0.5f))),
        ["ScaleXTo"] = (t => t.ScaleXTo(3, 0.5f), t => V(t.localScale), _ => V(new Vector3(3, 1, 1))),
        ["ScaleYTo"] = (t => t.ScaleYTo(-0.5f, 0.5f), t => V(t.localScale), _ => V(new Vector3(1, -0.5f, 1))),
        ["ScaleZTo"] = (t => t.ScaleZTo(0, 0.5f), t => V(t.localScale), _ => V(new Vector3(1, 1, 0))),
        ["JumpTo"] = (t => t.JumpTo(End, 2, 2, 0.5f), t => V(t.position), _ => V(End)),
        ["ShakePosition"] = (t => t.ShakePosition(0.5f, 1f), t => V(t.localPosition), _ => V(new Vector3(1, 2, 3))),
        ["To float"] = (t => t.gameObject.scene.Tweens.To(() => _floatValue, v => _floatValue = v, 7.25f, 0.5f), _ => new Vector4(_floatValue), _ => new Vector4(7.25f)),
    };

    /// <summary>
    /// Passes just the table keys to the theory, which looks the delegates up again. xUnit then
    /// shows a readable name for each case.
    /// </summary>
    public static IEnumerable<object[]> KindNames() => Kinds.Keys.Select(k => new object[] { k });

    /// <summary>
    /// The fourth component is zero on both sides of a comparison, so it adds nothing to the
    /// distance.
    /// </summary>
    static Vector4 V(Vector3 v) => new(v, 0);
    static Vector4 Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Four frames bring the tween to 0.4 s of its 0.5 s, where it must still be under way. The
    /// fifth must finish it.
    /// </summary>
    [Theory]
    [MemberData(nameof(KindNames))]
    public void Each_kind_reaches_its_end_exactly_at_its_duration_and_not_before(string kind)
    {
        var (start, read, expected) = Kinds[kind];
        // The static keeps whatever was last written to it, so it is put back to a start well away
        // from the 7.25 end.
        _floatValue = -1f;
        int completions = 0;
        var tween = start(_t).OnComplete(() => completions++);
        Assert.Equal(0.5f, tween.Duration);

        _host.Run(4);
        Assert.True(tween.IsActive);
        // At 0.8 of the time the default OutQuad has covered 0.96 of the way, so even the scale
        // from 1 to 0.5 has 0.02 left on each axis, far above the limit. A shake ends where it
        // began, so for it this asks that it is still displaced.
        Assert.True(Vector4.Distance(read(_t), expected(_t)) > 1e-3f, $"{kind} arrived early at {read(_t)}");
        Assert.Equal(0, completions);

        _host.StepFrame();
        // Exact up to the transform's own rounding (world values go through the parent's inverse).
        Assert.True(Vector4.Distance(read(_t), expected(_t)) < 1e-5f, $"{kind} ended at {read(_t)}");
        // Arrival, callback and release all have to happen within this one frame; there is no
        // further step before these checks.
        Assert.False(tween.IsActive);
        Assert.Equal(1, completions);
        Assert.Equal(0, _scene.Tweens.ActiveCount);
    }

    // ---- eases and curves ----

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        // Going through the enum's values brings a newly added ease under these checks without
        // editing the test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Compared without tolerance: an exponential ease that left 2^-10 at zero would fail,
            // and a tween using it would jump a little on its first frame.
            Assert.Equal(0f, Eases.Evaluate(ease, 0f));
            Assert.Equal(1f, Eases.Evaluate(ease, 1f));
            Assert.Equal(1f, Eases.Evaluate(ease, 1.5f)); // clamped
            Assert.True(float.IsFinite(Eases.Evaluate(ease, 0.37f)), ease.ToString());
        }
    }

    /// <summary>
    /// Samples with values that can be worked out by hand, compared to five decimals. InOutQuad at
    /// 0.25 is 2 × 0.25² = 0.125, and OutCubic at 0.5 is 1 − 0.5³ = 0.875. OutBounce is sampled at
    /// 1/2.75, where its first arc touches the end value.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.36363637f, 1f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected)
        => Assert.Equal(expected, Eases.Evaluate(ease, t), 5);

    /// <summary>
    /// Eased progress may leave the range 0 to 1, so code that applies it must not assume a value
    /// between start and end.
    /// </summary>
    [Fact]
    public void Back_and_elastic_eases_overshoot()
    {
        Assert.True(Eases.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Eases.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(Eases.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }

    [Fact]
    public void Tweens_use_the_default_ease_unless_they_set_one()
    {
        var a = NewObject("a", Vector3.Zero);
        var b = NewObject("b", Vector3.Zero);
        var c = NewObject("c", Vector3.Zero);
        // The middle key sits exactly on the time sampled below, so the expected 0.1 does not
        // depend on how tangents are worked out.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0.1f), new Keyframe(1, 1));
        Assert.Equal(Ease.OutQuad, _scene.Tweens.DefaultEase);
        a.MoveTo(new Vector3(4, 0, 0), 1f);
        b.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        c.LocalMoveTo(new Vector3(4, 0, 0), 1f, curve);
        // Changed after the first three tweens exist, so a must keep OutQuad while d takes InQuad.
        // At half time InQuad gives 0.25, which puts d at 1 of 4.
        _scene.Tweens.DefaultEase = Ease.InQuad;
        var d = NewObject("d", Vector3.Zero);
        d.MoveTo(new Vector3(4, 0, 0), 1f);

        _host.Run(5);
        Assert.Equal(3f, a.position.X, 4); // OutQuad: 0.75 of the way at half time
        Assert.Equal(2f, b.position.X, 4);
        Assert.Equal(0.4f, c.position.X, 4);
        Assert.Equal(1f, d.position.X, 4); // the default is read when a tween is made
    }

    [Fact]
    public void Curves_interpolate_hermite_between_keys_and_clamp_outside()
    {
        var line = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(2f, line.Evaluate(1), 5);
        Assert.Equal(0f, line.Evaluate(-1));
        Assert.Equal(4f, line.Evaluate(5));

        var smooth = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 5);
        // With s = 0.25 this is 0.1875 − 0.03125.
        Assert.Equal(0.15625f, smooth.Evaluate(0.25f), 5); // 3s² − 2s³
        Assert.True(smooth.Evaluate(0.01f) < 0.001f); // flat at the ends

        // Both values are 0, so just the slopes lift the curve: leaving at 1 and arriving at −1
        // each add 0.125 at the middle, which makes 0.25.
        var tangents = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 0, -1, 0));
        Assert.Equal(0.25f, tangents.Evaluate(0.5f), 5);

        // An infinite tangent turns the segment into a step that holds the first key's value, here
        // still 1 at 0.9, instead of producing infinity or NaN.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 3));
        Assert.Equal(1f, step.Evaluate(0.9f));

        var built = new AnimationCurve();
        // A curve with no keys evaluates to 0.
        Assert.Equal(0f, built.Evaluate(3));
        // AddKey returns the index at which the key lands in time order: time 0 goes in front of
        // time 2, and time 1 between them. A second key at time 1 is refused with −1 and changes
        // nothing.
        Assert.Equal(0, built.AddKey(2, 20));
        Assert.Equal(0, built.AddKey(0, 0));
        Assert.Equal(1, built.AddKey(1, 5));
        Assert.Equal(-1, built.AddKey(1, 7));
        Assert.Equal(new[] { 0f, 1f, 2f }, built.keys.Select(k => k.time));
        // (20 − 0) / (2 − 0) = 10; the key's own value of 5 plays no part.
        Assert.Equal(10f, built.keys[1].inTangent); // the slope between its neighbours
        // Assigning the array sorts it by time, so callers may pass keys in any order.
        built.keys = new[] { new Keyframe(1, 1), new Keyframe(0, 0) };
        Assert.Equal(new[] { 0f, 1f }, built.keys.Select(k => k.time));
    }

    // ---- rotation, jump, shake ----

    [Fact]
    public void Rotation_takes_the_shortest_way_through_zero()
    {
        var t = NewObject("r", Vector3.Zero);
        t.eulerAngles = new Vector3(0, 0, 350);
        // From 350 to 10 the short way is 20 degrees. The long way would pass through 180 and
        // break the range check below.
        t.RotateTo(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        float smallestSeen = float.MaxValue;
        for (int i = 0; i < 10; i++)
        {
            _host.StepFrame();
            // Folds the angle to a signed one, so 350 reads as −10 and the path runs evenly from
            // −10 to 10.
            float z = MathX.DeltaAngle(0, t.eulerAngles.Z);
            Assert.InRange(z, -10.001f, 10.001f);
            smallestSeen = MathF.Min(smallestSeen, MathF.Abs(z));
        }
        // At 2 degrees a frame the fifth frame lands on zero, which proves the turn went through
        // it.
        Assert.True(smallestSeen < 1e-3f);
        Assert.Equal(10f, t.eulerAngles.Z, 3);
    }

    [Fact]
    public void Relative_rotation_turns_by_its_angles_including_whole_turns()
    {
        var t = NewObject("spin", Vector3.Zero);
        // A full turn ends on the orientation it started from, so blending between start and end
        // orientations would not move at all. The check at 180 degrees shows that the angles
        // themselves are followed.
        t.RotateTo(new Vector3(0, 360, 0), 1f).SetRelative().SetEase(Ease.Linear);
        _host.Run(5);
        Assert.Equal(180f, t.eulerAngles.Y, 2);
        _host.Run(5);
        // Compares orientations, since an angle next to a whole turn may read as nearly 0 or
        // nearly 360.
        Assert.True(MathX.Angle(t.rotation, Quaternion.Identity) < 0.01f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Jump_hops_to_its_end_rising_by_the_jump_power(int jumps)
    {
        // The fine step gives 120 samples over the 1.2 s, enough for some to fall close to the top
        // of each hop.
        _host.TimeStep = 0.01f;
        var t = NewObject("j", new Vector3(0, 1, 0));
        t.JumpTo(new Vector3(6, 1, 0), 2f, jumps, 1.2f).SetEase(Ease.Linear);
        var heights = new List<float>();
        for (int i = 0; i < 120; i++) { _host.StepFrame(); heights.Add(t.position.Y - 1f); }

        Assert.Equal(new Vector3(6, 1, 0), t.position);
        Assert.Equal(2f, heights.Max(), 2);
        Assert.True(heights.Min() >= -1e-5f);
        // Counts tops that come near the full height of 2, so each hop has to reach it. The strict
        // comparison on the left and the loose one on the right count a flat top of two equal
        // samples once.
        int peaks = 0;
        for (int i = 1; i < heights.Count - 1; i++)
            if (heights[i] > heights[i - 1] && heights[i] >= heights[i + 1] && heights[i] > 1.9f) peaks++;
        Assert.Equal(jumps, peaks);
    }

    [Fact]
    public void Shake_stays_within_its_strength_fades_and_returns_to_its_start()
    {
        _host.TimeStep = 1f / 60f;
        var a = NewObject("a", new Vector3(1, 2, 3));
        var b = NewObject("b", new Vector3(-1, 0, 0));
        a.ShakePosition(1f, 0.5f, vibrato: 20);
        b.ShakePosition(1f, new Vector3(1f, 0f, 0.25f), vibrato: 30, randomness: 180f, fadeOut: false);
        float maxA = 0f, lateA = 0f, maxBx = 0f, maxBz = 0f;
        // Covers frames 1 to 59 of the 60 that make up the one-second shake. The last frame is
        // stepped after the loop, where both objects must be back exactly.
        for (int i = 1; i < 60; i++)
        {
            _host.StepFrame();
            float da = Vector3.Distance(a.position, new Vector3(1, 2, 3));
            Assert.True(da <= 0.5f + 1e-5f, $"frame {i}: {da}");
            maxA = MathF.Max(maxA, da);
            // Past frame 48 more than 0.8 of the time is gone, so a fading shake may keep at most
            // a fifth of its strength: 0.5 × 0.2 = 0.1, the limit checked below.
            if (i > 48) lateA = MathF.Max(lateA, da);
            var db = b.position - new Vector3(-1, 0, 0);
            // The strength on Y is 0, so that axis must not move at all.
            Assert.Equal(0f, db.Y);
            Assert.True(MathF.Abs(db.X) <= 1f + 1e-5f && MathF.Abs(db.Z) <= 0.25f + 1e-5f, $"frame {i}: {db}");
            maxBx = MathF.Max(maxBx, MathF.Abs(db.X));
            maxBz = MathF.Max(maxBz, MathF.Abs(db.Z));
        }
        // The lower limits matter as much as the upper ones: a shake that never moved would pass
        // all the checks inside the loop.
        Assert.True(maxA > 0.2f, "the shake hardly moved");
        Assert.True(lateA <= 0.5f * 0.2f + 1e-5f, $"no fade-out: {lateA}");
        Assert.True(maxBx > 0.3f && maxBz > 0.05f);
        _host.StepFrame();
        Assert.Equal(new Vector3(1, 2, 3), a.position);
        Assert.Equal(new Vector3(-1, 0, 0), b.position);
    }

    [Fact]
    public void Shake_without_randomness_goes_back_and_forth_on_one_line()
    {
        _host.TimeStep = 1f / 60f;
        var t = NewObject("line", Vector3.Zero);
        t.ShakePosition(1f, 1f, vibrato: 10, randomness: 0f, fadeOut: false);
        Vector3 first = Vector3.Zero;
        for (int i = 0; i < 59; i++)
        {
            _host.StepFrame();
            var p = t.position;
            // The direction is taken once, from the first sample more than 0.1 away, because a
            // tiny offset would give an unreliable direction.
            if (first == Vector3.Zero && p.Length() > 0.1f) first = Vector3.Normalize(p);
            // With a unit direction, the length of the cross product is the distance from the line
            // through the start.
            if (first != Vector3.Zero) Assert.True(Vector3.Cross(first, p).Length() < 1e-4f, $"off the line at {p}");
        }
    }

    // ---- delay, relative, loops ----

    [Fact]
    public void Delay_holds_the_tween_and_the_start_is_taken_when_it_begins()
    {
        var t = NewObject("d", Vector3.Zero);
        var tween = t.MoveTo(new Vector3(5, 0, 0), 0.5f).SetDelay(0.3f).SetEase(Ease.Linear);
        // A tween in its delay is active but not playing; the two flags part only during that
        // wait.
        Assert.False(tween.IsPlaying);
        _host.Run(2);
        Assert.Equal(Vector3.Zero, t.position);
        Assert.True(tween.IsActive && !tween.IsPlaying);
        t.position = new Vector3(1, 0, 0); // moved by someone else while the tween waits
        _host.Run(2);
        Assert.True(tween.IsPlaying);
        // Four frames make 0.4 s, of which 0.3 s was delay, so a fifth of the 0.5 s has been
        // played: 1 + 4 × 0.2 = 1.8. Time left over from the frame that ends the delay is not
        // lost.
        Assert.Equal(1.8f, t.position.X, 4);
        Assert.Equal(0.1f, tween.Elapsed, 4);
        _host.Run(3);
        Assert.True(tween.IsActive);
        _host.StepFrame();
        Assert.Equal(new Vector3(5, 0, 0), t.position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Relative_ends_are_offsets_from_the_start_taken_after_the_delay()
    {
        var t = NewObject("rel", Vector3.Zero);
        t.LocalMoveTo(new Vector3(1, 0, 0), 0.2f).SetRelative().SetDelay(0.2f);
        t.ScaleYTo(0.5f, 0.2f).SetRelative();
        float value = 10f;
        _scene.Tweens.To(() => value, v => value = v, -3f, 0.2f).SetRelative().SetDelay(0.2f);
        // One frame is half of the 0.2 s delay, so the changes below come before the two delayed
        // tweens take their starts. Their ends become 2 + 1 = 3 and 20 − 3 = 17, while the
        // undelayed scale goes from 1 to 1.5.
        _host.StepFrame();
        t.localPosition = new Vector3(2, 0, 0);
        value = 20f;
        _host.Run(5);
        Assert.Equal(new Vector3(3, 0, 0), t.localPosition);
        Assert.Equal(1.5f, t.localScale.Y);
        Assert.Equal(17f, value);
    }

    [Fact]
    public void Loops_restart_from_the_start_and_complete_once_at_the_very_end()
    {
        int done = 0;
        var t = NewObject("loop", Vector3.Zero);
        var tween = t.ScaleXTo(2f, 0.2f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => done++);
        var seen = new List<float>();
        for (int i = 0; i < 6; i++) { _host.StepFrame(); seen.Add(t.localScale.X); }
        // A loop lasts two frames. A frame that lands on the border between two loops shows the
        // next loop's start, 1, and just the last loop comes to rest on 2.
        Assert.Equal(new[] { 1.5f, 1f, 1.5f, 1f, 1.5f, 2f }, seen);
        Assert.Equal(1, done);
        Assert.False(tween.IsActive);

        // Starts from the 2 left by the finished loops, hence the range of 2 to 3 below.
        var forever = t.ScaleXTo(3f, 0.2f).SetLoops(-1).OnComplete(() => done++);
        _host.Run(100);
        Assert.True(forever.IsActive);
        Assert.InRange(t.localScale.X, 2f, 3f);
        // Completing an endless tween still takes it to its end value and fires its callback,
        // although it would never get there by itself.
        forever.Complete();
        Assert.Equal(3f, t.localScale.X);
        Assert.Equal(2, done);

        // Endless loops of no length (or next to none) play on without stalling a frame.
        var instant = t.ScaleYTo(4f, 0f).SetLoops(-1);
        // One 0.1 s frame holds about a million loops of this length, so they cannot be stepped
        // through one at a time.
        var tiny = t.ScaleZTo(4f, 1e-7f).SetLoops(-1);
        _host.Run(3);
        Assert.True(instant.IsActive && tiny.IsActive);
        Assert.Equal(4f, t.localScale.Y);
    }

    // ---- complete, kill, handles ----

    [Fact]
    public void Complete_jumps_to_the_end_and_fires_once_and_kill_stops_silently()
    {
        // The callbacks add 1, 10 and 100, so the total tells which of them ran: 101 at the end
        // means the first and third did, once each, and the killed one did not.
        int done = 0;
        var a = NewObject("a", Vector3.Zero);
        var complete = a.MoveTo(new Vector3(4, 0, 0), 1f).OnComplete(() => done++);
        _host.Run(3);
        complete.Complete();
        Assert.Equal(new Vector3(4, 0, 0), a.position);
        Assert.Equal(1, done);
        // The handle has ended by now, so neither of these calls may fire the callback again.
        complete.Complete();
        complete.Kill(true);
        _host.Run(10);
        Assert.Equal(1, done);

        var b = NewObject("b", Vector3.Zero);
        var kill = b.MoveTo(new Vector3(4, 0, 0), 1f).OnComplete(() => done += 10);
        _host.Run(3);
        var stoppedAt = b.position;
        kill.Kill();
        _host.Run(10);
        Assert.Equal(stoppedAt, b.position);
        Assert.Equal(1, done);

        // Completing one that is still in its delay takes the start then and there.
        var c = NewObject("c", new Vector3(1, 1, 1));
        var waiting = c.ScaleTo(3f, 1f).SetDelay(5f).OnComplete(() => done += 100);
        waiting.Kill(complete: true);
        Assert.Equal(new Vector3(3), c.localScale);
        Assert.Equal(101, done);
        Assert.Equal(0, _scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reused_its_slot()
    {
        var a = NewObject("a", Vector3.Zero);
        var b = NewObject("b", Vector3.Zero);
        var old = a.MoveTo(Vector3.One, 1f);
        old.Kill();
        _host.StepFrame(); // the killed tween goes back to the pool
        var fresh = b.MoveTo(new Vector3(5, 0, 0), 0.5f).SetEase(Ease.Linear);

        old.Kill();
        old.Complete();
        // None of this may reach the new tween: the delay would keep b from arriving within five
        // frames, and the callback would add an exception to the log. Setters on an ended handle
        // still return a handle, so chains need no check.
        old.SetDelay(3f).SetLoops(-1).SetEase(Ease.InBack).OnComplete(() => throw new InvalidOperationException());
        Assert.False(old.IsActive);
        Assert.NotEqual(old, fresh);
        Assert.Equal(0f, old.Duration);

        _host.Run(5);
        Assert.Equal(new Vector3(5, 0, 0), b.position);
        Assert.Equal(Vector3.Zero, a.position);
        Assert.Equal(0, _host.Runtime.Log.ExceptionCount);

        // A default handle, as in a field that was never assigned, takes the same calls without
        // effect.
        default(Tween).SetEase(Ease.Linear).Kill(true);
        Assert.False(default(Tween).IsActive);
    }

    [Fact]
    public void KillTweens_ends_only_that_transforms_tweens()
    {
        int done = 0;
        var a = NewObject("a", Vector3.Zero);
        var other = NewObject("other", Vector3.Zero);
        a.MoveTo(new Vector3(2, 0, 0), 1f).OnComplete(() => done++);
        a.ScaleTo(2f, 1f).OnComplete(() => done++);
        var keep = other.MoveTo(new Vector3(2, 0, 0), 1f);
        _host.StepFrame();

        // Returns how many tweens it ended. With complete set, they jump to their ends and fire
        // their callbacks, as Complete does.
        Assert.Equal(2, a.KillTweens(complete: true));
        Assert.Equal(new Vector3(2, 0, 0), a.position);
        Assert.Equal(new Vector3(2), a.localScale);
        Assert.Equal(2, done);
        Assert.True(keep.IsActive);
        // Nothing is left to end, so a repeated call returns 0.
        Assert.Equal(0, a.KillTweens());

        _scene.Tweens.KillAll();
        Assert.False(keep.IsActive);
        Assert.Equal(0, _scene.Tweens.ActiveCount);
    }

    // ---- time ----

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_and_not_unscaled_ones()
    {
        var scaled = NewObject("scaled", Vector3.Zero);
        var real = NewObject("real", Vector3.Zero);
        var s = scaled.MoveTo(new Vector3(1, 0, 0), 0.5f);
        var u = real.MoveTo(new Vector3(1, 0, 0), 0.5f).SetUpdate(true).SetDelay(0.2f);
        _host.Runtime.Clock.TimeScale = 0f;
        // Seven frames are 0.7 s of real time, exactly the unscaled tween's 0.2 s delay plus its
        // 0.5 s duration, so the delay too must ignore the time scale.
        _host.Run(7);
        Assert.Equal(Vector3.Zero, scaled.position);
        Assert.Equal(0f, s.Elapsed);
        Assert.Equal(new Vector3(1, 0, 0), real.position);
        Assert.False(u.IsActive);

        _host.Runtime.Clock.TimeScale = 0.5f;
        // At half speed a frame counts for 0.05 s: nine give 0.45 s, and the tenth completes the
        // 0.5 s.
        _host.Run(9);
        Assert.True(s.IsActive);
        _host.StepFrame();
        Assert.Equal(new Vector3(1, 0, 0), scaled.position);
    }

    // ---- targets ----

    [Fact]
    public void A_destroyed_target_ends_its_tweens_silently_and_an_inactive_one_keeps_playing()
    {
        int done = 0;
        var doomed = NewObject("doomed", Vector3.Zero);
        var hidden = NewObject("hidden", Vector3.Zero);
        var gone = doomed.MoveTo(Vector3.One, 0.5f).OnComplete(() => done += 10);
        hidden.MoveTo(new Vector3(3, 0, 0), 0.5f).OnComplete(() => done++);
        _host.StepFrame();
        // Destroyed after one frame, in mid-tween. The callback's 10 must never show up in the
        // total, whereas the hidden object's 1 must.
        _scene.Destroy(doomed.gameObject);
        hidden.gameObject.SetActive(false);
        _host.Run(5);

        Assert.False(gone.IsActive);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(3, 0, 0), hidden.position);
        Assert.Equal(0, _scene.Tweens.ActiveCount);
        // Starting a tween on a destroyed transform gives back an inactive handle instead of
        // throwing.
        Assert.False(doomed.MoveTo(Vector3.Zero, 1f).IsActive);
        Assert.Equal(0, _host.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void Callbacks_may_start_and_kill_tweens_during_the_tick()
    {
        var a = NewObject("a", Vector3.Zero);
        var b = NewObject("b", Vector3.Zero);
        // Declared before the callback that captures them. The lambda sees the variables
        // themselves, so it finds the tween assigned to later further down.
        Tween later = default, chained = default;
        int throwsSeen = 0;
        a.MoveTo(new Vector3(1, 0, 0), 0.2f).OnComplete(() =>
        {
            later.Kill(); // further down the list, not yet ticked this frame
            chained = a.MoveTo(new Vector3(2, 0, 0), 0.2f).SetEase(Ease.Linear); // first moves next frame
        });
        // Ends on frame 1 and throws. The exception must be logged once, and the other tweens must
        // go on ticking for a to finish on frame 2.
        b.ScaleTo(2f, 0.1f).OnComplete(() => { throwsSeen++; throw new InvalidOperationException("boom"); });
        later = b.MoveTo(new Vector3(9, 0, 0), 1f);

        _host.Run(2);
        var bAt = b.position;
        Assert.Equal(new Vector3(1, 0, 0), a.position);
        Assert.True(chained.IsActive);
        Assert.False(later.IsActive);
        Assert.Equal(1, throwsSeen);
        Assert.Equal(1, _host.Runtime.Log.ExceptionCount);

        _host.StepFrame();
        // The chained tween was made during frame 2 and starts from 1, so frame 3 is its first 0.1
        // s of 0.2 s.
        Assert.Equal(1.5f, a.position.X, 4);
        _host.StepFrame();
        Assert.Equal(new Vector3(2, 0, 0), a.position);
        Assert.Equal(bAt, b.position);
    }

    // ---- allocation ----

    [Fact]
    public void Steady_ticking_allocates_nothing()
    {
        _host.TimeStep = 1f / 60f;
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        float fade = 0f;
        // The delegates and the curve are made once, before measuring, so that what is counted
        // comes from ticking.
        Func<float> get = () => fade;
        Action<float> set = v => fade = v;
        for (int i = 0; i < 40; i++)
        {
            var t = NewObject("o" + i, new Vector3(i, 0, 0));
            t.MoveTo(new Vector3(i, 5, 0), 0.7f).SetLoops(-1);
            t.RotateTo(new Vector3(0, 0, 90), 0.9f).SetLoops(-1).SetEase(Ease.OutElastic);
            t.LocalMoveTo(new Vector3(i, 0, 2), 1.1f, curve).SetLoops(-1).SetDelay(0.3f);
            t.ShakePosition(0.5f, 0.3f, vibrato: 40).SetLoops(-1);
            t.JumpTo(new Vector3(0, 0, 0), 1f, 2, 0.8f).SetLoops(-1);
            t.ScaleYTo(2f, 0.4f).SetLoops(-1).SetUpdate(true);
        }
        _scene.Tweens.To(get, set, 1f, 0.3f).SetLoops(-1);
        // A chain that keeps finishing and starting tweens, so the pool is exercised.
        var chain = NewObject("chain", Vector3.Zero);
        // Assigned in two steps because the lambda passes itself on as the next tween's callback.
        // The same delegate is reused, so a restart needs no new closure.
        Action next = null!;
        next = () => chain.MoveTo(new Vector3(Rand.Value, 0, 0), 0.15f).OnComplete(next);
        next();

        // Two seconds of warm-up outlast the longest delay plus loop, 0.3 + 1.1 s, so first-time
        // work and pool growth are over before the count begins.
        _host.Run(120);
        int active = _scene.Tweens.ActiveCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ten seconds, in which the 0.15 s chain finishes and starts again dozens of times. The
        // allocation counter covers the calling thread alone.
        _host.Run(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The same count as before shows that the endless tweens are still running and that the
        // chain has replaced its own, so the zero below was not measured on an idle scene.
        Assert.Equal(active, _scene.Tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }
}
