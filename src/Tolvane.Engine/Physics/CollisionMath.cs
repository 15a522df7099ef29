using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Exact tests on the cached world shapes: spheres, and boxes by their world axis-aligned bounds.
/// </summary>
internal static class CollisionMath
{
    const float Parallel = 1e-12f;

    public static float SqrDistance(Vector3 p, in Bounds b)
    {
        var q = Vector3.Clamp(p, b.min, b.max);
        return Vector3.DistanceSquared(p, q);
    }

    public static bool Overlaps(Collider a, Collider b)
    {
        if (a.IsSphere)
        {
            if (b.IsSphere)
            {
                float r = a.WorldRadius + b.WorldRadius;
                return Vector3.DistanceSquared(a.WorldCenter, b.WorldCenter) <= r * r;
            }
            return SqrDistance(a.WorldCenter, b.WorldBounds) <= a.WorldRadius * a.WorldRadius;
        }
        if (b.IsSphere) return SqrDistance(b.WorldCenter, a.WorldBounds) <= b.WorldRadius * b.WorldRadius;
        return a.WorldBounds.Intersects(b.WorldBounds);
    }

    /// <summary>Whether a sphere at <paramref name="p"/> with radius <paramref name="r"/> touches the collider.</summary>
    public static bool SphereTouches(Collider c, Vector3 p, float r)
    {
        if (c.IsSphere)
        {
            float s = c.WorldRadius + r;
            return Vector3.DistanceSquared(c.WorldCenter, p) <= s * s;
        }
        return SqrDistance(p, c.WorldBounds) <= r * r;
    }

    /// <summary>The point of the collider nearest to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector3 ClosestPoint(Collider c, Vector3 p)
    {
        if (!c.IsSphere) return Vector3.Clamp(p, c.WorldBounds.min, c.WorldBounds.max);
        var d = p - c.WorldCenter;
        float l2 = d.LengthSquared();
        if (l2 <= c.WorldRadius * c.WorldRadius) return p;
        return c.WorldCenter + d * (c.WorldRadius / MathF.Sqrt(l2));
    }

    /// <summary>
    /// First distance along the unit direction <paramref name="d"/> at which a sphere of radius
    /// <paramref name="r"/> starting at <paramref name="o"/> touches the collider; 0 when it already does.
    /// </summary>
    public static bool Sweep(Collider c, Vector3 o, Vector3 d, float r, float maxDistance, out float t)
    {
        if (SphereTouches(c, o, r)) { t = 0f; return true; }
        if (c.IsSphere) return RaySphere(o, d, c.WorldCenter, c.WorldRadius + r, maxDistance, out t);
        return SweepBox(c.WorldBounds, o, d, r, maxDistance, out t);
    }

    /// <summary>Entry distance of a ray starting outside the sphere.</summary>
    static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float radius, float maxDistance, out float t)
    {
        t = 0f;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - radius * radius;
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return t <= maxDistance;
    }

    /// <summary>
    /// A sphere swept against a box is a ray against the box grown by the radius with rounded edges:
    /// the union of three slabs (the box grown along one axis each), twelve edge cylinders and eight
    /// corner spheres. The ray starts outside all of them, so the first entry into any is the hit.
    /// </summary>
    static bool SweepBox(in Bounds b, Vector3 o, Vector3 d, float r, float maxDistance, out float t)
    {
        float best = float.PositiveInfinity;
        if (r <= 0f)
        {
            if (RayBox(o, d, b.min, b.max, maxDistance, out var tb)) best = tb;
        }
        else
        {
            for (int axis = 0; axis < 3; axis++)
            {
                var grow = axis == 0 ? new Vector3(r, 0, 0) : axis == 1 ? new Vector3(0, r, 0) : new Vector3(0, 0, r);
                if (RayBox(o, d, b.min - grow, b.max + grow, maxDistance, out var ts) && ts < best) best = ts;
            }
            for (int axis = 0; axis < 3; axis++)
            {
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                for (int k = 0; k < 4; k++)
                {
                    float cu = (k & 1) == 0 ? Get(b.min, u) : Get(b.max, u);
                    float cv = (k & 2) == 0 ? Get(b.min, v) : Get(b.max, v);
                    if (RayEdgeCylinder(o, d, axis, u, v, cu, cv, Get(b.min, axis), Get(b.max, axis), r, out var tc) && tc < best) best = tc;
                }
            }
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? b.min.X : b.max.X, (k & 2) == 0 ? b.min.Y : b.max.Y, (k & 4) == 0 ? b.min.Z : b.max.Z);
                if (RaySphere(o, d, corner, r, maxDistance, out var tk) && tk < best) best = tk;
            }
        }
        t = best;
        return best <= maxDistance;
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>Slab test; the entry distance, clamped at 0.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance, out float t)
    {
        float tmin = 0f, tmax = maxDistance;
        t = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Get(o, axis), da = Get(d, axis), lo = Get(min, axis), hi = Get(max, axis);
            if (MathF.Abs(da) < Parallel)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float inv = 1f / da;
            float t1 = (lo - oa) * inv, t2 = (hi - oa) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        t = tmin;
        return true;
    }

    /// <summary>Entry through the side of a cylinder along a box edge; its ends lie inside the corner spheres.</summary>
    static bool RayEdgeCylinder(Vector3 o, Vector3 d, int axis, int u, int v, float cu, float cv, float lo, float hi, float r, out float t)
    {
        t = 0f;
        float pu = Get(o, u) - cu, pv = Get(o, v) - cv;
        float qu = Get(d, u), qv = Get(d, v);
        float a = qu * qu + qv * qv;
        if (a < Parallel) return false;
        float b = pu * qu + pv * qv;
        float c = pu * pu + pv * pv - r * r;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f) return false;
        float along = Get(o, axis) + t * Get(d, axis);
        return along >= lo && along <= hi;
    }
}
