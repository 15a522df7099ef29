using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// How the game's world reaches the window layer. Our frame has +z into the screen; the window
/// layer's is right-handed. So that +x stays on the right of the screen, every position, direction
/// and matrix handed to the window layer is mirrored in z by the functions here, and by nothing
/// else (the camera, the model matrices, the light, particles). Lighting then runs in the mirrored
/// frame, where it looks the same. The mirror turns every triangle's winding around on screen, so the
/// 3D pass culls front faces where it would normally cull back faces.
/// </summary>
public static class WorldView
{
    /// <summary>The mirror itself; being diagonal, it reads the same as a row- or column-vector matrix.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// An object's world matrix, mirrored, kept in System.Numerics' own layout (row vectors, as the
    /// instanced shader reads them); transpose it for window-layer calls that take a matrix.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world) => world * MirrorZ;

    /// <summary>The window layer's camera for one of ours.</summary>
    public static Camera3D CameraOf(Engine.Camera camera)
    {
        var t = camera.transform;
        var p = t.position;
        return new Camera3D(ToRaylib(p), ToRaylib(p + t.forward), ToRaylib(t.up), camera.fieldOfView, CameraProjection.Perspective);
    }

    public static Matrix4x4 View(in Camera3D c) => Raymath.MatrixLookAt(c.Position, c.Target, c.Up);

    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
        => Raymath.MatrixPerspective(fovYDegrees * MathX.Deg2Rad, aspect, near, far);

    /// <summary>A camera's projection for a window of this size: its own clip planes and the angle of view that shape gets.</summary>
    public static Matrix4x4 Projection(Engine.Camera camera, int width, int height)
    {
        var (near, far) = ClipPlanes(camera);
        float aspect = width / (float)Math.Max(1, height);
        return Projection(camera.FieldOfViewFor(aspect), aspect, near, far);
    }

    /// <summary>A camera's own clip planes, kept apart enough to make a projection.</summary>
    public static (float near, float far) ClipPlanes(Engine.Camera camera)
    {
        float near = MathF.Max(0.01f, camera.nearClipPlane);
        return (near, MathF.Max(near + 0.1f, camera.farClipPlane));
    }

    /// <summary>
    /// The view-projection of a camera for a window of this size in our own (unmirrored) coordinates:
    /// what culling tests against.
    /// </summary>
    public static Matrix4x4 CullingViewProjection(Engine.Camera camera, int width, int height)
        => ForCulling(Raymath.MatrixMultiply(View(CameraOf(camera)), Projection(camera, width, height)));

    /// <summary>A view-projection of the window layer's (mirrored) frame taken back to ours: mirror first, then view and project.</summary>
    public static Matrix4x4 ForCulling(in Matrix4x4 viewProjection) => Raymath.MatrixMultiply(MirrorZ, viewProjection);
}
