using System.Numerics;
using Raylib_cs;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Tests.Desktop;

/// <summary>Only the particles the view can see become instances to draw, without a window.</summary>
public class ParticleCullingTests
{
    [Fact]
    public void Particles_outside_the_view_are_left_out_and_those_reaching_into_it_are_kept()
    {
        using var host = new HeadlessHost();
        var scene = host.LoadScene(rt => rt.Scene!);
        var cam = scene.CreateObject("Camera").AddComponent<Tolvane.Engine.Camera>();
        cam.transform.position = new Vector3(0f, 5f, -20f);
        var vp = Raymath.MatrixMultiply(WorldView.View(WorldView.CameraOf(cam)), WorldView.Projection(60f, 540f / 960f, 0.3f, 200f));
        var frustum = Frustum.FromViewProjection(WorldView.ForCulling(vp));

        // Still particles (no speed, no gravity), ten each: ahead, behind, far off to the side, and a
        // large one whose centre is just off the left edge (the same place as the culling test's).
        void Burst(Vector3 at, Primitive shape, float size)
        {
            var go = scene.CreateObject("FX");
            go.transform.position = at;
            var fx = go.AddComponent<ParticleEffect>();
            fx.Clear();
            (fx.maxParticles, fx.burstCount, fx.startSpeedMin, fx.startSpeedMax, fx.gravity) = (10, 10, 0f, 0f, 0f);
            (fx.startSize, fx.endSize, fx.shape, fx.lifetime) = (size, size, shape, 5f);
            fx.Play();
        }
        Burst(new Vector3(0f, 5f, 10f), Primitive.Cube, 0.3f);
        Burst(new Vector3(1f, 4f, 12f), Primitive.Sphere, 0.3f);
        Burst(new Vector3(0f, 5f, -25f), Primitive.Sphere, 0.3f);
        Burst(new Vector3(60f, 5f, 10f), Primitive.Cube, 0.3f);
        Burst(new Vector3(-10.5f, 5f, 10f), Primitive.Cube, 2.2f);
        Burst(new Vector3(-10.5f, 5f, 10f), Primitive.Sphere, 0.3f);

        var cubes = new Matrix4x4[4];
        var spheres = new Matrix4x4[4];
        int cubeCount = 0, sphereCount = 0;
        ParticleDrawer.Collect(ParticleRegistry.Find(scene)!, frustum, ref cubes, ref cubeCount, ref spheres, ref sphereCount);

        Assert.Equal(20, cubeCount);
        Assert.Equal(10, sphereCount);
        // Placed in the window layer's frame, with the size in the first column's last float.
        Assert.Equal(new Vector4(0f, 5f, -10f, 0.3f), new Vector4(cubes[0].M11, cubes[0].M12, cubes[0].M13, cubes[0].M14));
        Assert.All(spheres[..sphereCount], m => Assert.Equal(new Vector3(1f, 4f, -12f), new Vector3(m.M11, m.M12, m.M13)));
    }
}
