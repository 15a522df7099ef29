using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// Draws live particles instanced, like blocks: every particle of a shape is one instance (its place,
/// size and colour) of one draw, however many effects there are. A particle is a flat colour, so a small
/// cube reads as a square and a small sphere as a disc: each is drawn as a square facing the camera,
/// cut round for spheres, from one triangle where a cube took twelve and a sphere sixty (a software
/// renderer pays for every triangle it sets up). Called inside the 3D pass with the camera set.
/// Particles are translucent, so they test depth against the world but do not write it: they never cut
/// square holes in each other.
/// </summary>
public sealed class ParticleDrawer : IDisposable
{
    // Each instance is a mat4 attribute: column 0 the place (xyz, window layer's frame) and size (w),
    // column 1 the colour; the other two are unused.
    const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        out vec4 fragColor;
        out vec2 fragCorner;
        void main()
        {
            vec4 placement = instanceTransform[0];
            fragColor = instanceTransform[1];
            fragCorner = vertexPosition.xy * 2.0;
            vec3 world = placement.xyz + (cameraRight * vertexPosition.x + cameraUp * vertexPosition.y) * placement.w;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    const string Fragment =
        """
        #version 330
        in vec4 fragColor;
        in vec2 fragCorner;
        uniform float round;
        out vec4 finalColor;
        void main()
        {
            // One triangle holds the square: what lies outside the square (or the disc) is cut away.
            if (round > 0.5 ? dot(fragCorner, fragCorner) > 1.0 : max(abs(fragCorner.x), abs(fragCorner.y)) > 1.0) discard;
            finalColor = fragColor;
        }
        """;

    /// <summary>Below this alpha a particle would not change a pixel.</summary>
    const float Invisible = 1f / 512f;

    readonly Shader _shader;
    readonly int _mvp, _instance, _right, _up, _round;
    readonly Raylib_cs.Mesh _cover;
    readonly InstanceBuffers _instances = new();
    Matrix4x4[] _cubes = new Matrix4x4[256], _spheres = new Matrix4x4[256];
    int _cubeCount, _sphereCount;

    public ParticleDrawer(Log log)
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader)) log.Warning("the particle shader did not compile; particles will not show");
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
        _instance = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _right = Raylib.GetShaderLocation(_shader, "cameraRight");
        _up = Raylib.GetShaderLocation(_shader, "cameraUp");
        _round = Raylib.GetShaderLocation(_shader, "round");
        if (_mvp < 0 || _instance < 0 || _right < 0 || _up < 0 || _round < 0)
            log.Warning("particle shader: a uniform or the instanceTransform attribute was not found; particles will not show");
        _cover = Cover().Upload();
    }

    /// <summary>
    /// Draws the scene's live particles that the view can see and returns how many were drawn. Matrices
    /// are the window layer's; <paramref name="visible"/> is the view in the game's own frame.
    /// </summary>
    public unsafe int Draw(Scene scene, in Frustum visible, in Matrix4x4 view, in Matrix4x4 viewProjection)
    {
        var registry = ParticleRegistry.Find(scene);
        if (registry == null) return 0;
        _cubeCount = _sphereCount = 0;
        Collect(registry, visible, ref _cubes, ref _cubeCount, ref _spheres, ref _sphereCount);
        return Submit(view, viewProjection);
    }

    /// <summary>
    /// Draws a square and a disc (the 3D pass set up), so that the driver builds the program for these
    /// states now rather than at the first particle of play.
    /// </summary>
    public void Prime(in Matrix4x4 view, in Matrix4x4 viewProjection, Vector3 at)
    {
        var one = new Matrix4x4(at.X, at.Y, at.Z, 0.5f, 1f, 1f, 1f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f);
        _cubes[0] = _spheres[0] = one;
        _cubeCount = _sphereCount = 1;
        Submit(view, viewProjection);
        _cubeCount = _sphereCount = 0;
    }

    unsafe int Submit(in Matrix4x4 view, in Matrix4x4 viewProjection)
    {
        int drawn = _cubeCount + _sphereCount;
        if (drawn == 0 || _instance < 0 || _mvp < 0) return drawn;

        _instances.Begin();
        int cubesAt = _instances.Append(_cubes, _cubeCount);
        int spheresAt = _instances.Append(_spheres, _sphereCount);
        _instances.Upload();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(_shader.Id);
        Raylib.SetShaderValueMatrix(_shader, _mvp, viewProjection);
        // The view's first two rows are the camera's right and up.
        ToonShaders.Set(_shader, _right, new Vector3(view.M11, view.M12, view.M13));
        ToonShaders.Set(_shader, _up, new Vector3(view.M21, view.M22, view.M23));
        float square = 0f, disc = 1f;
        if (_cubeCount > 0)
        {
            Rlgl.SetUniform(_round, &square, (int)ShaderUniformDataType.Float, 1);
            _instances.Draw(_cover, _instance, cubesAt, _cubeCount);
        }
        if (_sphereCount > 0)
        {
            Rlgl.SetUniform(_round, &disc, (int)ShaderUniformDataType.Float, 1);
            _instances.Draw(_cover, _instance, spheresAt, _sphereCount);
        }
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        return drawn;
    }

    /// <summary>
    /// One instance per live particle of the enabled effects that shows in the view (a particle is a
    /// camera-facing square of its size, so a sphere of half its diagonal holds it), cubes and spheres
    /// apart; the lists grow as needed and are kept. Invisible ones (no size, no alpha) are left out.
    /// </summary>
    internal static void Collect(ParticleRegistry registry, in Frustum visible, ref Matrix4x4[] cubes, ref int cubeCount, ref Matrix4x4[] spheres, ref int sphereCount)
    {
        const float HalfDiagonal = 0.7072f;
        var effects = registry.Effects;
        for (int i = 0; i < effects.Count; i++)
        {
            var fx = effects[i];
            if (fx.ParticleCount == 0 || !fx.isActiveAndEnabled) continue;
            bool sphere = fx.shape == Primitive.Sphere;
            ref var list = ref sphere ? ref spheres : ref cubes;
            ref int count = ref sphere ? ref sphereCount : ref cubeCount;
            if (count + fx.ParticleCount > list.Length) Array.Resize(ref list, Math.Max(list.Length * 2, count + fx.ParticleCount));
            // The effect's size and colour ramps, read once: each particle is then a point on them.
            float size0 = fx.startSize, sizeRamp = fx.endSize - fx.startSize;
            var color0 = new Vector4(fx.startColor.r, fx.startColor.g, fx.startColor.b, fx.startColor.a);
            var colorRamp = new Vector4(fx.endColor.r, fx.endColor.g, fx.endColor.b, fx.endColor.a) - color0;
            foreach (ref readonly var p in fx.Particles)
            {
                float t = p.Progress;
                float size = size0 + sizeRamp * t;
                if (size <= 0f) continue;
                var c = color0 + colorRamp * t;
                if (c.W < Invisible) continue;
                if (!visible.Intersects(p.position, size * HalfDiagonal)) continue;
                var at = WorldView.ToRaylib(p.position);
                list[count++] = new Matrix4x4(at.X, at.Y, at.Z, size, c.X, c.Y, c.Z, MathF.Min(c.W, 1f), 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f);
            }
        }
    }

    /// <summary>Draw calls the last frame's particles took.</summary>
    public int DrawCalls => (_cubeCount > 0 ? 1 : 0) + (_sphereCount > 0 ? 1 : 0);

    /// <summary>
    /// One triangle around the square from −½ to ½ (its right angle at the square's corner, its legs twice
    /// the side): a software renderer sets up each triangle on the drawing thread, so one beats two, and
    /// the pixels it covers beyond the square are cut away on its many rasterising threads.
    /// </summary>
    static MeshBuilder Cover()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int a = b.Vertex(new Vector3(-0.5f, -0.5f, 0f), n, Vector2.Zero);
        int c = b.Vertex(new Vector3(1.5f, -0.5f, 0f), n, Vector2.UnitX);
        int d = b.Vertex(new Vector3(-0.5f, 1.5f, 0f), n, Vector2.UnitY);
        b.Triangle(a, c, d);
        return b;
    }

    public void Dispose()
    {
        _instances.Dispose();
        Raylib.UnloadMesh(_cover);
        Raylib.UnloadShader(_shader);
    }
}
