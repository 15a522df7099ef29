using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>The six planes of a view, in world coordinates, for sphere tests.</summary>
public readonly struct Frustum : RenderGrid.IBoxTest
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

    /// <summary>False when the box lies wholly outside one of the planes (it may still miss the view at a corner).</summary>
    public bool MayHold(Vector3 min, Vector3 max)
        => Inside(_left, min, max) && Inside(_right, min, max) && Inside(_bottom, min, max)
        && Inside(_top, min, max) && Inside(_near, min, max) && Inside(_far, min, max);

    // The box's corner farthest along the plane's normal.
    static bool Inside(Vector4 p, Vector3 min, Vector3 max)
        => p.X * (p.X >= 0f ? max.X : min.X) + p.Y * (p.Y >= 0f ? max.Y : min.Y) + p.Z * (p.Z >= 0f ? max.Z : min.Z) + p.W >= 0f;

    // The frustum's twelve edges, as pairs of corners numbered x + 2y + 4z (0 near, 1 far).
    static readonly (int a, int b)[] Edges =
    {
        (0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7),
    };

    /// <summary>
    /// The rectangle in x and y that the view sees between the depths <paramref name="zMin"/> and
    /// <paramref name="zMax"/>: the bounds of the view's volume cut by that slab (its corners inside the
    /// slab and its edges' crossings of the slab's two faces). False when the view misses the slab.
    /// <paramref name="viewProjection"/> is in the same convention as <see cref="FromViewProjection"/>.
    /// </summary>
    public static bool SlabRectangle(in Matrix4x4 viewProjection, float zMin, float zMax, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (!Matrix4x4.Invert(viewProjection, out var inverse)) return false;
        // Column vectors: world = inverse · ndc, which System.Numerics computes with the transpose.
        var toWorld = Matrix4x4.Transpose(inverse);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var ndc = new Vector4((i & 1) != 0 ? 1f : -1f, (i & 2) != 0 ? 1f : -1f, (i & 4) != 0 ? 1f : -1f, 1f);
            var w = Vector4.Transform(ndc, toWorld);
            corners[i] = new Vector3(w.X, w.Y, w.Z) / w.W;
        }
        bool any = false;
        for (int i = 0; i < 8; i++)
            if (corners[i].Z >= zMin && corners[i].Z <= zMax) Take(corners[i], ref min, ref max, ref any);
        foreach (var (a, b) in Edges)
        {
            Vector3 p = corners[a], q = corners[b];
            Cross(p, q, zMin, ref min, ref max, ref any);
            Cross(p, q, zMax, ref min, ref max, ref any);
        }
        return any;
    }

    static void Cross(Vector3 p, Vector3 q, float z, ref Vector2 min, ref Vector2 max, ref bool any)
    {
        if ((p.Z - z) * (q.Z - z) > 0f || p.Z == q.Z) return;
        float t = (z - p.Z) / (q.Z - p.Z);
        Take(p + (q - p) * t, ref min, ref max, ref any);
    }

    static void Take(Vector3 p, ref Vector2 min, ref Vector2 max, ref bool any)
    {
        var xy = new Vector2(p.X, p.Y);
        min = Vector2.Min(min, xy);
        max = Vector2.Max(max, xy);
        any = true;
    }
}
