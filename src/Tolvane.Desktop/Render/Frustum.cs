using System.Numerics;

namespace Tolvane.Desktop;

/// <summary>The six planes of a view, in world coordinates, for sphere tests.</summary>
public readonly struct Frustum
{
    readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f)
    {
        _left = l; _right = r; _bottom = b; _top = t; _near = n; _far = f;
    }

    /// <summary>
    /// From a view-projection in the window layer's convention (column vectors: clip = M · p), whose
    /// rows are stored as M11..M14, M21..M24 and so on.
    /// </summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var r1 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r2 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r3 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r4 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        return new Frustum(Norm(r4 + r1), Norm(r4 - r1), Norm(r4 + r2), Norm(r4 - r2), Norm(r4 + r3), Norm(r4 - r3));
    }

    static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0f ? p / len : p;
    }

    public bool Intersects(Vector3 centre, float radius)
    {
        return Dist(_left, centre) >= -radius && Dist(_right, centre) >= -radius
            && Dist(_bottom, centre) >= -radius && Dist(_top, centre) >= -radius
            && Dist(_near, centre) >= -radius && Dist(_far, centre) >= -radius;
    }

    static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
