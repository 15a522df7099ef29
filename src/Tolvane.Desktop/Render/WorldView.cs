using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// How the game's world reaches the window layer. Our frame has +z into the screen; the window
/// layer's is right-handed. The one mirror between them is in <see cref="View"/>: the view matrix
/// flips z before its look-at, so everything in the 3D pass uses the game's world coordinates as they
/// are (model matrices, the camera, particle positions, the light) and +x stays on the right of the
/// screen. A mirror turns every triangle's winding around on screen, so the 3D pass culls front faces
/// where it would normally cull back faces.
/// </summary>
public static class WorldView
{
    public static readonly Matrix4x4 MirrorZ = Raymath.MatrixScale(1f, 1f, -1f);

    /// <summary>The window layer's camera for one of ours, in our world coordinates.</summary>
    public static Camera3D CameraOf(Engine.Camera camera)
    {
        var t = camera.transform;
        var p = t.position;
        return new Camera3D(p, p + t.forward, t.up, camera.fieldOfView, CameraProjection.Perspective);
    }

    /// <summary>The view matrix (window layer's convention): mirror z, then look along the camera.</summary>
    public static Matrix4x4 View(in Camera3D c)
    {
        var look = Raymath.MatrixLookAt(Mirror(c.Position), Mirror(c.Target), Mirror(c.Up));
        return Raymath.MatrixMultiply(MirrorZ, look);
    }

    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
        => Raymath.MatrixPerspective(fovYDegrees * MathX.Deg2Rad, aspect, near, far);

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// A world matrix as the window layer takes it: System.Numerics keeps the translation in the last
    /// row (row vectors), the window layer in the last column.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world) => Matrix4x4.Transpose(world);
}
