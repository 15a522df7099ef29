using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The skin of a canopy made of three ellipsoids: a wide flat one, and two narrower ones crossing over its
/// top that stand a little proud of it (the stripes). Drawn whole, the three cost three full spheres, most
/// of it hidden inside the canopy. Here only the outer surface is made: rings of latitude from the top
/// down, each cut where a stripe comes out of the canopy, so that each stripe is a band of vertices on
/// the skin and the canopy between the stripes a panel. The bands and the panels are two shapes, for the
/// two colours.
/// </summary>
public static class CanopyShell
{
    /// <summary>An ellipsoid by its centre and its size (across, as a scaled unit sphere's).</summary>
    public readonly record struct Ellipsoid(Vector3 Centre, Vector3 Size)
    {
        Vector3 Radii => Size * 0.5f;

        /// <summary>How far from <paramref name="from"/> (inside) along <paramref name="dir"/> the surface lies.</summary>
        public float Along(Vector3 from, Vector3 dir)
        {
            var o = (from - Centre) / Radii;
            var v = dir / Radii;
            float a = v.LengthSquared(), b = Vector3.Dot(o, v), c = o.LengthSquared() - 1f;
            return (-b + MathF.Sqrt(MathF.Max(0f, b * b - a * c))) / a;
        }

        public Vector3 Normal(Vector3 p) => Vector3.Normalize((p - Centre) / (Radii * Radii));
    }

    /// <summary>
    /// The panels and the bands of a canopy whose stripes run along z (<paramref name="alongZ"/>, crossing
    /// the front and the back) and along x (<paramref name="alongX"/>, over the sides). Rings are at the
    /// latitudes given (degrees from the top, of the canopy's own sphere), with one more where the panels
    /// start below the stripes' crossing; each panel has columns at the fractions given of its width,
    /// counted from its side towards x.
    /// </summary>
    public static (Shape panels, Shape bands) Build(string name, Ellipsoid canopy, Ellipsoid alongZ, Ellipsoid alongX, float[] latitudes, float[] panelColumns)
    {
        var skin = new Skin(canopy, alongZ, alongX);
        var rings = new List<float> { 0f, skin.PanelsStart() };
        foreach (var l in latitudes)
        {
            float phi = l * MathX.Deg2Rad;
            if (!(phi > rings[^1] && phi < MathF.PI)) throw new ArgumentException($"latitude {l} is not below the one before it (or the panels' start) and above the bottom", nameof(latitudes));
            rings.Add(phi);
        }
        rings.Add(MathF.PI);

        // Each quarter: its stripe's middle, the stripe's edge, the panel's columns, the next stripe's edge.
        int perQuarter = 3 + panelColumns.Length;
        int columns = 4 * perQuarter;
        var theta = new float[rings.Count, columns];
        for (int i = 0; i < rings.Count; i++)
            for (int k = 0; k < 4; k++)
            {
                float centre = k * MathF.PI * 0.5f, next = centre + MathF.PI * 0.5f;
                float from = centre + skin.BandHalfWidth(rings[i], centre, +1f);
                float to = next - skin.BandHalfWidth(rings[i], next, -1f);
                int at = k * perQuarter;
                theta[i, at] = centre;
                theta[i, at + 1] = from;
                for (int c = 0; c < panelColumns.Length; c++)
                {
                    // Fractions count from the side stripe (k even), whichever way round the quarter runs.
                    float f = k % 2 == 0 ? panelColumns[c] : 1f - panelColumns[panelColumns.Length - 1 - c];
                    theta[i, at + 2 + c] = from + (to - from) * f;
                }
                theta[i, at + perQuarter - 1] = to;
            }

        var panels = new Builder(skin);
        var bands = new Builder(skin);
        for (int i = 0; i + 1 < rings.Count; i++)
            for (int j = 0; j < columns; j++)
            {
                int q = j % perQuarter, k = j / perQuarter;
                // Between a stripe's middle and its edges the skin is the stripe's: the one along x at
                // quarters 0 and 2 (owner 2), the one along z at 1 and 3 (owner 1); between, the canopy's.
                bool band = q == 0 || q == perQuarter - 1;
                int stripe = q == 0 ? k : k + 1;
                int owner = !band ? 0 : stripe % 2 == 0 ? 2 : 1;
                var target = band ? bands : panels;
                int j2 = (j + 1) % columns;
                float wrap = j2 == 0 ? 2f * MathF.PI : 0f;
                var a = (rings[i], theta[i, j]);
                var b = (rings[i], theta[i, j2] + wrap);
                var c = (rings[i + 1], theta[i + 1, j]);
                var d = (rings[i + 1], theta[i + 1, j2] + wrap);
                target.Triangle(owner, a, c, d);
                target.Triangle(owner, a, d, b);
            }
        return (panels.Make(name + "Panels"), bands.Make(name + "Bands"));
    }

    sealed class Skin
    {
        readonly Ellipsoid _canopy, _alongZ, _alongX;
        readonly Vector3 _centre, _size;

        public Skin(in Ellipsoid canopy, in Ellipsoid alongZ, in Ellipsoid alongX)
        {
            _canopy = canopy;
            _alongZ = alongZ;
            _alongX = alongX;
            _centre = canopy.Centre;
            _size = canopy.Size;
        }

        Vector3 Direction(float phi, float theta)
        {
            var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            return Vector3.Normalize(d * _size);
        }

        /// <summary>How far the stripes stand out of the canopy there (below zero: the canopy is outermost).</summary>
        float Proud(float phi, float theta)
        {
            var o = _centre;
            var u = Direction(phi, theta);
            return MathF.Max(_alongZ.Along(o, u), _alongX.Along(o, u)) - _canopy.Along(o, u);
        }

        /// <summary>The outermost point there and the normal of the surface <paramref name="owner"/> (0 canopy, 1 along z, 2 along x).</summary>
        public (Vector3 p, Vector3 n) Point(float phi, float theta, int owner)
        {
            var o = _centre;
            var u = Direction(phi, theta);
            float t = MathF.Max(_canopy.Along(o, u), MathF.Max(_alongZ.Along(o, u), _alongX.Along(o, u)));
            var p = o + u * t;
            var n = owner switch { 1 => _alongZ.Normal(p), 2 => _alongX.Normal(p), _ => _canopy.Normal(p) };
            return (p, n);
        }

        /// <summary>The latitude below which the stripes' crossing gives way to panels between them.</summary>
        public float PanelsStart()
        {
            float lo = 0f, hi = MathF.PI * 0.5f, diagonal = MathF.PI * 0.25f;
            for (int i = 0; i < 40; i++)
            {
                float mid = 0.5f * (lo + hi);
                if (Proud(mid, diagonal) > 0f) lo = mid; else hi = mid;
            }
            return hi;
        }

        /// <summary>How far (radians) on the side <paramref name="side"/> of the stripe at <paramref name="centre"/> it shows, up to half a quarter.</summary>
        public float BandHalfWidth(float phi, float centre, float side)
        {
            const float most = MathF.PI * 0.25f;
            if (Proud(phi, centre) <= 0f) return 0f;
            if (Proud(phi, centre + side * most) > 0f) return most;
            float lo = 0f, hi = most;
            for (int i = 0; i < 40; i++)
            {
                float mid = 0.5f * (lo + hi);
                if (Proud(phi, centre + side * mid) > 0f) lo = mid; else hi = mid;
            }
            return lo;
        }
    }

    sealed class Builder
    {
        readonly Skin _skin;
        readonly List<Vector3> _positions = new(), _normals = new();
        readonly List<int> _triangles = new();
        readonly Dictionary<(float, float, int), int> _index = new();

        public Builder(Skin skin) { _skin = skin; }

        public void Triangle(int owner, (float phi, float theta) a, (float phi, float theta) b, (float phi, float theta) c)
        {
            var pa = _skin.Point(a.phi, a.theta, owner).p;
            var pb = _skin.Point(b.phi, b.theta, owner).p;
            var pc = _skin.Point(c.phi, c.theta, owner).p;
            // Corners that meet (at a pole, or where a panel or a band has no width) make no triangle.
            if (Vector3.Cross(pb - pa, pc - pa).LengthSquared() < 1e-10f) return;
            _triangles.Add(Vertex(owner, a));
            _triangles.Add(Vertex(owner, b));
            _triangles.Add(Vertex(owner, c));
        }

        int Vertex(int owner, (float phi, float theta) at)
        {
            // Every point of a pole is one vertex.
            float theta = at.phi <= 0f || at.phi >= MathF.PI ? 0f : at.theta;
            var key = (at.phi, theta, owner);
            if (_index.TryGetValue(key, out int i)) return i;
            var (p, n) = _skin.Point(at.phi, at.theta, owner);
            _positions.Add(p);
            _normals.Add(n);
            _index.Add(key, _positions.Count - 1);
            return _positions.Count - 1;
        }

        public Shape Make(string name) => new(name, _positions.ToArray(), _normals.ToArray(), _triangles.ToArray());
    }
}
