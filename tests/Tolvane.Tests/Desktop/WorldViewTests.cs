using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Tests.Desktop;

/// <summary>The way from the game's world to the window layer's screen, worked out without a window.</summary>
public class WorldViewTests
{
    /// <summary>A camera at (0, 5, −20) looking along +z, and its view-projection in the window layer's frame.</summary>
    static (Matrix4x4 viewProjection, Frustum frustum) View()
    {
        using var host = new HeadlessHost();
        var scene = host.LoadScene(rt => rt.Scene!);
        var cam = scene.CreateObject("Camera").AddComponent<Tolvane.Engine.Camera>();
        cam.transform.position = new Vector3(0f, 5f, -20f);
        cam.fieldOfView = 60f;
        var c3 = WorldView.CameraOf(cam);
        var vp = Raymath.MatrixMultiply(WorldView.View(c3), WorldView.Projection(60f, 540f / 960f, 0.3f, 200f));
        return (vp, Frustum.FromViewProjection(Raymath.MatrixMultiply(WorldView.MirrorZ, vp)));
    }

    /// <summary>Clip coordinates as the shader makes them: the window layer's matrices act on column vectors.</summary>
    static Vector3 Ndc(in Matrix4x4 vp, Vector3 world)
    {
        var p = WorldView.ToRaylib(world);
        var clip = new Vector4(
            vp.M11 * p.X + vp.M12 * p.Y + vp.M13 * p.Z + vp.M14,
            vp.M21 * p.X + vp.M22 * p.Y + vp.M23 * p.Z + vp.M24,
            vp.M31 * p.X + vp.M32 * p.Y + vp.M33 * p.Z + vp.M34,
            vp.M41 * p.X + vp.M42 * p.Y + vp.M43 * p.Z + vp.M44);
        Assert.True(clip.W > 0f, "the point is behind the camera");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void Right_stays_right_up_stays_up_and_farther_is_deeper()
    {
        var (vp, _) = View();
        var centre = Ndc(vp, new Vector3(0f, 5f, 10f));
        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
        Assert.True(Ndc(vp, new Vector3(2f, 5f, 10f)).X > 0.05f);
        Assert.True(Ndc(vp, new Vector3(0f, 7f, 10f)).Y > 0.05f);
        Assert.True(Ndc(vp, new Vector3(0f, 5f, 40f)).Z > centre.Z);
    }

    [Theory]
    [InlineData(0f, 5f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 5f, -25f, 0.5f, false)]   // behind the camera
    [InlineData(0f, 5f, 250f, 3f, false)]     // beyond the far plane
    [InlineData(-30f, 5f, 10f, 1.5f, false)]  // far off to the left of a portrait view
    [InlineData(30f, 5f, 10f, 1.5f, false)]   // and to the right
    [InlineData(0f, 40f, 10f, 1.5f, false)]   // above
    [InlineData(-10.5f, 5f, 10f, 1.5f, true)] // just off the left edge, but reaching into the view
    public void Culling_keeps_what_reaches_into_the_view(float x, float y, float z, float radius, bool visible)
    {
        var (_, frustum) = View();
        Assert.Equal(visible, frustum.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Instance_matrices_are_laid_out_as_the_shader_reads_them()
    {
        var world = Matrix4x4.CreateScale(2f, 3f, 4f) * Matrix4x4.CreateFromQuaternion(MathX.Euler(10f, 35f, -20f)) * Matrix4x4.CreateTranslation(5f, -6f, 7f);
        var m = WorldView.ToRaylib(world);
        // A GLSL mat4 from a vertex attribute is column-major: column j is floats 4j..4j+3.
        var f = MemoryMarshal.Cast<Matrix4x4, float>(new[] { m });
        var p = new Vector3(0.3f, -1.2f, 2f);
        var shader = new Vector3(
            f[0] * p.X + f[4] * p.Y + f[8] * p.Z + f[12],
            f[1] * p.X + f[5] * p.Y + f[9] * p.Z + f[13],
            f[2] * p.X + f[6] * p.Y + f[10] * p.Z + f[14]);
        var expected = WorldView.ToRaylib(Vector3.Transform(p, world));
        Assert.Equal(expected.X, shader.X, 4);
        Assert.Equal(expected.Y, shader.Y, 4);
        Assert.Equal(expected.Z, shader.Z, 4);
    }
}
