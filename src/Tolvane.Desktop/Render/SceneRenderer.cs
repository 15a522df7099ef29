using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// Draws a scene's world: the sky, then the 3D pass through the main camera (instanced toon meshes,
/// then particles, then see-through meshes). The interface goes on top afterwards.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // rlgl's cull modes.
    const int CullFront = 0, CullBack = 1;

    readonly Log _log;
    readonly PrimitiveMeshes _meshes;
    readonly ToonShaders _shaders;
    readonly MeshBatcher _batcher;
    readonly ParticleDrawer _particles;
    bool _particleFailureLogged;

    public SceneRenderer(Log log)
    {
        _log = log;
        _meshes = new PrimitiveMeshes();
        _shaders = new ToonShaders(log);
        _batcher = new MeshBatcher(_meshes, _shaders);
        _particles = new ParticleDrawer(log);
    }

    /// <summary>The camera of the last frame, in the window layer's (mirrored) coordinates.</summary>
    public Camera3D Camera { get; private set; }
    public MeshBatcher Batcher => _batcher;
    /// <summary>Stopwatch ticks the last frame spent finding what to draw, and issuing the draws (sky included).</summary>
    public long CollectTicks { get; private set; }
    public long SubmitTicks { get; private set; }
    public int DrawnParticles { get; private set; }

    public void DrawWorld(Scene? scene, int width, int height)
    {
        long start = Stopwatch.GetTimestamp();
        CollectTicks = 0;
        DrawnParticles = 0;
        var render = scene?.Render;
        var background = render != null ? render.fogColor : new Engine.Color(0.6f, 0.75f, 0.9f);
        Raylib.ClearBackground(RaylibColors.From(background, opaque: true));
        var camera = scene?.MainCamera;
        if (scene == null || camera == null || !camera.isActiveAndEnabled)
        {
            _batcher.Skip();
            SubmitTicks = Stopwatch.GetTimestamp() - start;
            return;
        }
        SkyPainter.Draw(SkyPainter.FindFor(camera), width, height);
        Rlgl.DrawRenderBatchActive();

        var cam = WorldView.CameraOf(camera);
        Camera = cam;
        var (near, far) = WorldView.ClipPlanes(camera);
        var view = WorldView.View(cam);
        var projection = WorldView.Projection(camera.fieldOfView, width / (float)Math.Max(1, height), near, far);
        var viewProjection = Raymath.MatrixMultiply(view, projection);
        var cull = WorldView.ForCulling(viewProjection);

        Begin3D(view, projection);
        long collect = Stopwatch.GetTimestamp();
        float pixelsPerUnit = height / (2f * MathF.Tan(camera.fieldOfView * 0.5f * MathX.Deg2Rad));
        _batcher.Collect(scene, cull, camera.transform.position, pixelsPerUnit);
        CollectTicks = Stopwatch.GetTimestamp() - collect;
        _shaders.SetFrame(viewProjection, cam.Position, render!);
        _batcher.DrawOpaque();
        DrawParticles(scene, Frustum.FromViewProjection(cull), view, viewProjection);
        _batcher.DrawTransparent();
        End3D();
        SubmitTicks = Stopwatch.GetTimestamp() - start - CollectTicks;
    }

    /// <summary>As the window layer's own 3D mode, but with the camera's own clip planes and front faces culled.</summary>
    static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    void DrawParticles(Scene scene, in Frustum visible, in Matrix4x4 view, in Matrix4x4 viewProjection)
    {
        // Particles may be flat quads seen from either side: no culling while they draw.
        Rlgl.DisableBackfaceCulling();
        try { DrawnParticles = _particles.Draw(scene, visible, view, viewProjection); }
        catch (Exception e) when (!_particleFailureLogged)
        {
            _particleFailureLogged = true;
            _log.Exception(e, "drawing particles");
        }
        catch (Exception) { }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draw calls of the last frame's world: meshes and particles.</summary>
    public int DrawCalls => _batcher.DrawCalls + _particles.DrawCalls;

    public void Dispose()
    {
        _particles.Dispose();
        _batcher.Dispose();
        _shaders.Dispose();
        _meshes.Dispose();
    }
}
