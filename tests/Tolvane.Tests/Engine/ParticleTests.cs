/*
 * Drives particle effects at 0.02 s a frame and checks how many particles live, where they are,
 * when emission ends, what playing allocates and which effects a scene's registry lists. Each test
 * builds its effect through Effect and starts it with Play, then advances the shared host. xUnit
 * creates a new instance of the class for each test, so every test has its own host and scene, and
 * Dispose ends them.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Engine;

[Collection(AllocationCollection.Name)]
public class ParticleTests : IDisposable
{
    readonly HeadlessHost _host = new(timeStep: 0.02f);

    public void Dispose() => _host.Dispose();

    readonly Scene _scene;

    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists here.
    /// </summary>
    public ParticleTests() { _scene = _host.LoadScene(rt => rt.Scene!); }

    ParticleEffect Effect(Action<ParticleEffect> setup)
    {
        var go = _scene.CreateObject("FX");
        // Kept inactive while it is configured, so the component is first enabled with its final
        // settings; with playOnEnable off, nothing is emitted until the test calls Play.
        go.SetActive(false);
        var fx = go.AddComponent<ParticleEffect>();
        fx.playOnEnable = false;
        setup(fx);
        go.SetActive(true);
        return fx;
    }

    [Theory]
    [InlineData(20, 64, 20)]
    [InlineData(100, 64, 64)]   // no more than the storage holds
    [InlineData(0, 64, 0)]
    public void A_burst_emits_its_count_up_to_the_capacity(int burst, int capacity, int expected)
    {
        var fx = Effect(f => { f.burstCount = burst; f.maxParticles = capacity; });

        fx.Play();

        Assert.Equal(expected, fx.ParticleCount);
        Assert.Equal(expected > 0, fx.isPlaying);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_then_the_effect_stops_playing()
    {
        var fx = Effect(f => { f.burstCount = 10; f.lifetime = 0.5f; });
        fx.Play();

        // 24 frames bring the particles to 0.48 of 0.5 s, a progress of about 0.96. The two frames
        // after that reach 0.52 s and end them.
        _host.RunSeconds(0.48f);
        Assert.Equal(10, fx.ParticleCount);
        Assert.True(fx.isPlaying);
        foreach (var p in fx.Particles) Assert.InRange(p.Progress, 0.9f, 1f);

        _host.RunSeconds(0.04f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void Living_particles_stay_in_the_world_when_the_effect_moves_and_plays_again()
    {
        // Without speed or gravity a particle stays where it was emitted, so any change of
        // position could only come from the effect's own move. The 5 s lifetime outlasts the few
        // frames run.
        var fx = Effect(f => { f.burstCount = 5; f.gravity = 0f; f.startSpeedMin = f.startSpeedMax = 0f; f.lifetime = 5f; });
        fx.transform.position = new Vector3(1, 2, 3);
        fx.Play();
        _host.Run(3);

        fx.transform.position = new Vector3(-10, 0, 0);
        _host.Run(3);
        foreach (var p in fx.Particles) Assert.Equal(new Vector3(1, 2, 3), p.position);

        fx.Play();
        var at = fx.Particles.ToArray();
        // Playing again adds 5 particles to the 5 still alive; only the new ones start at the new
        // place.
        Assert.Equal(10, at.Length);
        Assert.Equal(5, at.Count(p => p.position == new Vector3(-10, 0, 0)));
    }

    [Fact]
    public void Steady_emission_follows_the_rate_for_the_duration_and_gravity_pulls_down()
    {
        var fx = Effect(f =>
        {
            // 50 a second for 1 s gives 50 particles, and the 10 s lifetime keeps them all alive
            // to be counted after 2 s.
            f.burstCount = 0; f.emissionRate = 50f; f.duration = 1f; f.lifetime = 10f;
            f.direction = Vector3.UnitY; f.spreadAngle = 0f; f.startSpeedMin = f.startSpeedMax = 1f; f.gravity = 10f;
        });
        fx.Play();

        _host.RunSeconds(2f);

        Assert.Equal(50, fx.ParticleCount);
        Assert.False(fx.isEmitting);
        // The last particle emitted has fallen for about a second, so its speed is near 1 - 10 =
        // -9, which leaves a margin over the limit.
        foreach (var p in fx.Particles) Assert.True(p.velocity.Y < -5f);   // launched up at 1, falling for over a second
    }

    [Fact]
    public void Playing_allocates_nothing_once_the_effect_is_built()
    {
        // A burst of 30 on top of a stream of 80 makes 110, below the capacity of 128, so the cap
        // does not distort the final count.
        var fx = Effect(f => { f.burstCount = 30; f.emissionRate = 200f; f.loop = true; f.lifetime = 0.4f; f.maxParticles = 128; f.emitRadius = 0.5f; });
        fx.Play();
        _host.Run(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            if (i % 30 == 0) fx.Play();
            _host.StepFrame();
        }
        // Taken before the assertions, so that whatever they allocate is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The last burst is 30 frames (0.6 s) old, past its 0.4 s lifetime; what is left is the stream:
        // 200 a second for the 0.4 s a particle lives, 4 a frame for 20 frames = 80.
        Assert.Equal(80, fx.ParticleCount);
    }

    [Fact]
    public void The_registry_lists_the_enabled_effects_of_its_own_scene()
    {
        var a = Effect(f => { });
        var b = Effect(f => { });
        var registry = ParticleRegistry.Find(_scene)!;
        // False sorts before true, so a comes first whatever order the registry lists them in.
        Assert.Equal(new[] { a, b }, registry.Effects.OrderBy(e => e == b));

        a.gameObject.SetActive(false);
        Assert.Equal(new[] { b }, registry.Effects);

        using var otherHost = new HeadlessHost();
        var other = otherHost.LoadScene(rt => rt.Scene!);
        // A scene in which no effect was created has no registry, and Find answers null.
        Assert.Null(ParticleRegistry.Find(other));
    }
}
