using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// Draws a scene's world: the sky, then the 3D pass through the main camera (instanced toon meshes,
/// then particles, then see-through meshes). The interface goes on top afterwards. While game time is
/// frozen the world is drawn once into a picture, which later frames show for as long as it still holds
/// (<see cref="FrozenWorld"/>), so a paused game or an open panel costs no more than play.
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
    readonly FrozenWorld _frozen = new();
    RenderTexture2D _picture;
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
    /// <summary>A frozen world is drawn once and its picture shown again (off with multisampling, which a picture would lose).</summary>
    public bool ReusePictures { get; set; } = true;
    /// <summary>The last frame showed the picture of an earlier one.</summary>
    public bool ShowedPicture { get; private set; }
    /// <summary>
    /// This frame's world is the frozen picture, not yet on screen: the interface shows it
    /// (<see cref="ShowPicture"/>), under a picture of its own still parts when it can.
    /// </summary>
    public bool PicturePending { get; private set; }
    /// <summary>Goes up each time the frozen world is drawn into its picture.</summary>
    public long PictureNumber { get; private set; }

    public void DrawWorld(Scene? scene, int width, int height)
    {
        long start = Stopwatch.GetTimestamp();
        CollectTicks = 0;
        DrawnParticles = 0;
        ShowedPicture = false;
        PicturePending = false;
        var camera = scene?.MainCamera;
        if (!ReusePictures || scene == null || camera == null || !camera.isActiveAndEnabled || width <= 0 || height <= 0)
        {
            _frozen.Forget();
            DrawLive(scene, width, height, start);
            return;
        }
        if (_frozen.CanReuse(scene, camera, width, height))
        {
            _batcher.Skip();
            PicturePending = ShowedPicture = true;
            SubmitTicks = Stopwatch.GetTimestamp() - start;
            return;
        }
        if (!FrozenWorld.IsFrozen(scene))
        {
            _frozen.Forget();
            DrawLive(scene, width, height, start);
            return;
        }
        // Time has just stopped (or the frozen world changed): draw it into the picture, then show that.
        if (_picture.Id == 0 || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            _picture = Raylib.LoadRenderTexture(width, height);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_picture);
        DrawLive(scene, width, height, start);
        Raylib.EndTextureMode();
        PicturePending = true;
        PictureNumber++;
        _frozen.Taken(scene, camera, width, height);
    }

    /// <summary>
    /// Draws a cube with each world shader and a particle of each shape into the back buffer, then clears
    /// it (nothing is shown): the driver builds its programs for the window's states while the game loads,
    /// instead of in the frame that first needs one.
    /// </summary>
    public void Prime(int width, int height)
    {
        var (view, viewProjection) = BeginUnseen(width, height);
        _batcher.Prime(UnseenAt);
        Rlgl.DisableBackfaceCulling();
        _particles.Prime(view, viewProjection, new Vector3(0f, 0f, 3f));
        Rlgl.EnableBackfaceCulling();
        EndUnseen();
    }

    static readonly Matrix4x4 UnseenAt = Matrix4x4.CreateTranslation(0f, 0f, 4f);

    // A camera at the origin looking down +z, for draws made only to prepare the driver; cleared after.
    (Matrix4x4 View, Matrix4x4 ViewProjection) BeginUnseen(int width, int height)
    {
        var cam = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
        var view = WorldView.View(cam);
        var projection = WorldView.Projection(60f, width / (float)Math.Max(1, height), 0.3f, 100f);
        var viewProjection = Raymath.MatrixMultiply(view, projection);
        Begin3D(view, projection);
        _shaders.SetFrame(viewProjection, cam.Position, new RenderSettings());
        return (view, viewProjection);
    }

    static void EndUnseen()
    {
        End3D();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    /// <summary>
    /// Uploads the shapes of every renderer in the scene, in use or waiting in a pool, and draws each once
    /// into the back buffer, then clears it: the frame that first shows one (the first parachutist of a
    /// battle) then pays neither for the upload nor for the driver's first draw of it.
    /// </summary>
    public void PrepareShapes(Scene scene, int width, int height)
    {
        var shapes = new List<Shape>();
        foreach (var go in scene.Objects)
        {
            var parts = go.GetComponent<MeshRenderer>()?.mesh?.Parts;
            if (parts == null) continue;
            for (int i = 0; i < parts.Count; i++)
                if (parts[i].Shape is { } shape && !shapes.Contains(shape)) shapes.Add(shape);
        }
        if (shapes.Count == 0) return;
        BeginUnseen(width, height);
        _batcher.Prime(UnseenAt, shapes);
        EndUnseen();
    }

    /// <summary>Draws this frame's frozen world into the target drawn to now (the window, or a picture over it).</summary>
    public void ShowPicture()
    {
        PicturePending = false;
        Copy(_picture.Texture, _picture.Texture.Width, _picture.Texture.Height);
    }

    /// <summary>The interface showed this frame's frozen world inside a picture of its own.</summary>
    public void PictureShownAbove() => PicturePending = false;

    /// <summary>Copies a picture as it is, alpha and all, so that it is the very pixels a live frame has.</summary>
    public static void Copy(Texture2D picture, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A render texture is stored bottom row first.
        Raylib.DrawTextureRec(picture, new Rectangle(0f, 0f, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void DrawLive(Scene? scene, int width, int height, long start)
    {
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

        var cam = WorldView.CameraOf(camera);
        Camera = cam;
        var view = WorldView.View(cam);
        var projection = WorldView.Projection(camera, width, height);
        var viewProjection = Raymath.MatrixMultiply(view, projection);
        var cull = WorldView.ForCulling(viewProjection);

        Begin3D(view, projection);
        long collect = Stopwatch.GetTimestamp();
        float fov = camera.FieldOfViewFor(width / (float)Math.Max(1, height));
        float pixelsPerUnit = height / (2f * MathF.Tan(fov * 0.5f * MathX.Deg2Rad));
        _batcher.Collect(scene, cull, camera.transform.position, pixelsPerUnit);
        CollectTicks = Stopwatch.GetTimestamp() - collect;
        _shaders.SetFrame(viewProjection, cam.Position, render!);
        _batcher.DrawOpaque();
        SkyPainter.Draw(SkyPainter.FindFor(camera), height);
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
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _particles.Dispose();
        _batcher.Dispose();
        _shaders.Dispose();
        _meshes.Dispose();
    }
}
