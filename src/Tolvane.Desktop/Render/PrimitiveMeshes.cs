using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// The GPU meshes of the engine's primitives, made once. Sizes, in the object's own space: every
/// primitive is centred on the origin; the cube is 1 on each side; the sphere, cylinder and cone are
/// 1 across; the cylinder and cone are 1 tall along y (the cone's tip up); the capsule is 1 across and
/// 2 tall; the plane is 1 × 1 in x–z facing up; the quad is 1 × 1 in x–y facing the viewer (−z); the
/// torus lies in x–z, 1 across. Spheres, capsules, cylinders and cones also come coarser, for parts that
/// look small on screen (<see cref="DetailFor"/>): a pupil a pixel or two across needs no 396 triangles.
/// </summary>
public sealed class PrimitiveMeshes : IDisposable
{
    /// <summary>Slices round the axis at each level of detail, coarsest first; the last is the full mesh.</summary>
    public static readonly int[] Slices = { 4, 6, 8, 10, 12, 14, 16, 18 };
    /// <summary>
    /// A sphere's rings at each level: about half its slices, so that its steps are as wide from pole to
    /// pole as round the equator (and even, so that it has an equator).
    /// </summary>
    static readonly int[] Rings = { 2, 4, 4, 6, 6, 8, 8, 12 };
    public static int FullDetail => Slices.Length - 1;
    /// <summary>How far (pixels) a coarse outline may fall inside the true round one.</summary>
    public const float OutlineTolerancePx = 0.75f;

    readonly Raylib_cs.Mesh[] _meshes;
    readonly Raylib_cs.Mesh[,] _detailed;
    // Triangles of each primitive at each level (the full one last), worked out once without a window.
    static readonly int[,] TriangleTable = CountTriangles();

    public PrimitiveMeshes()
    {
        var kinds = Enum.GetValues<Primitive>();
        _meshes = new Raylib_cs.Mesh[kinds.Length];
        _detailed = new Raylib_cs.Mesh[kinds.Length, FullDetail];
        foreach (var p in kinds)
        {
            _meshes[(int)p] = Build(p).Upload();
            if (!HasDetail(p)) continue;
            for (int level = 0; level < FullDetail; level++) _detailed[(int)p, level] = Build(p, level).Upload();
        }
    }

    static int[,] CountTriangles()
    {
        var kinds = Enum.GetValues<Primitive>();
        var table = new int[kinds.Length, FullDetail + 1];
        foreach (var p in kinds)
            for (int level = 0; level <= FullDetail; level++) table[(int)p, level] = Build(p, level).TriangleCount;
        return table;
    }

    public Raylib_cs.Mesh this[Primitive p] => _meshes[(int)p];

    /// <summary>The mesh of a primitive at a level of detail (primitives without levels have only the full one).</summary>
    public Raylib_cs.Mesh this[Primitive p, int level] => level >= FullDetail || !HasDetail(p) ? _meshes[(int)p] : _detailed[(int)p, level];

    public static int Triangles(Primitive p, int level) => TriangleTable[(int)p, Math.Clamp(level, 0, FullDetail)];

    readonly Dictionary<Shape, Raylib_cs.Mesh> _shapes = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GPU mesh of a shape, uploaded the first time it is asked for.</summary>
    public Raylib_cs.Mesh this[Shape shape]
    {
        get
        {
            if (!_shapes.TryGetValue(shape, out var mesh)) _shapes.Add(shape, mesh = Build(shape).Upload());
            return mesh;
        }
    }

    public static MeshBuilder Build(Shape shape)
    {
        var b = new MeshBuilder();
        var positions = shape.Positions;
        var normals = shape.Normals;
        for (int i = 0; i < positions.Count; i++) b.Vertex(positions[i], normals[i], Vector2.Zero);
        var t = shape.Triangles;
        for (int i = 0; i < t.Count; i += 3) b.Triangle(t[i], t[i + 1], t[i + 2]);
        return b;
    }

    /// <summary>The round primitives, which come in levels of detail.</summary>
    public static bool HasDetail(Primitive p) => p is Primitive.Sphere or Primitive.Capsule or Primitive.Cylinder or Primitive.Cone;

    /// <summary>
    /// The coarsest level whose outline, a polygon of its slices, stays within
    /// <see cref="OutlineTolerancePx"/> of a circle of this radius on screen (pixels).
    /// </summary>
    public static int DetailFor(float radiusPx)
    {
        if (!(radiusPx > OutlineTolerancePx)) return 0;
        // A regular n-gon's sides fall r (1 - cos(π / n)) inside its circle.
        float needed = MathF.PI / MathF.Acos(1f - OutlineTolerancePx / radiusPx);
        for (int level = 0; level < FullDetail; level++)
            if (Slices[level] >= needed) return level;
        return FullDetail;
    }

    /// <summary>A primitive at a level of detail (<see cref="Build(Primitive)"/> at the full one).</summary>
    public static MeshBuilder Build(Primitive p, int level)
    {
        if (level >= FullDetail || !HasDetail(p)) return Build(p);
        int slices = Slices[level];
        return p switch
        {
            Primitive.Sphere => Capsule(0f, Rings[level], slices),
            Primitive.Capsule => Capsule(1f, Rings[level], slices),
            Primitive.Cylinder => Cylinder(0.5f, 0.5f, slices),
            _ => Cylinder(0.5f, 0f, slices),
        };
    }

    public static MeshBuilder Build(Primitive p) => p switch
    {
        Primitive.Cube => Cube(),
        // Triangles cost more than pixels on a software renderer: round shapes stay coarse, and the
        // toon shading hides the facets.
        Primitive.Sphere => Capsule(0f, Rings[^1], Slices[^1]),
        Primitive.Cylinder => Cylinder(0.5f, 0.5f, Slices[^1]),
        Primitive.Cone => Cylinder(0.5f, 0f, Slices[^1]),
        Primitive.Capsule => Capsule(1f, Rings[^1], Slices[^1]),
        Primitive.Plane => Plane(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        Primitive.Quad => Plane(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        Primitive.Torus => Torus(0.375f, 0.125f, 24, 10),
        _ => Cube(),
    };

    static MeshBuilder Cube()
    {
        var b = new MeshBuilder();
        // For each face: its normal and two axes spanning it.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (n, u, v) in faces)
        {
            var c = n * 0.5f;
            int a = b.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int bb = b.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int cc = b.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int d = b.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.Quad(a, bb, cc, d);
        }
        return b;
    }

    static MeshBuilder Plane(Vector3 n, Vector3 u, Vector3 v)
    {
        var b = new MeshBuilder();
        int a = b.Vertex(-u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
        int bb = b.Vertex(u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
        int c = b.Vertex(u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
        int d = b.Vertex(-u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
        b.Quad(a, bb, c, d);
        return b;
    }

    /// <summary>A sphere of diameter 1 split at its equator by a cylinder of the given length (0: a plain sphere).</summary>
    static MeshBuilder Capsule(float middle, int rings, int slices)
    {
        var b = new MeshBuilder();
        const float r = 0.5f;
        int half = rings / 2;
        // Rings from the top pole to the bottom one; the equator ring is doubled when there is a middle.
        var ringY = new List<(float phi, float shift)>();
        for (int i = 0; i <= half; i++) ringY.Add((MathF.PI * 0.5f * i / half, middle * 0.5f));
        for (int i = half; i <= rings; i++) ringY.Add((MathF.PI * 0.5f * i / half, -middle * 0.5f));
        if (middle <= 0f) ringY.RemoveAt(half + 1);

        int cols = slices + 1;
        for (int i = 0; i < ringY.Count; i++)
        {
            var (phi, shift) = ringY[i];
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int j = 0; j <= slices; j++)
            {
                float th = 2f * MathF.PI * j / slices;
                var n = new Vector3(s * MathF.Cos(th), y, s * MathF.Sin(th));
                b.Vertex(n * r + new Vector3(0f, shift, 0f), n, new Vector2((float)j / slices, (float)i / (ringY.Count - 1)));
            }
        }
        for (int i = 0; i < ringY.Count - 1; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * cols + j, c = a + cols;
                if (i > 0) b.Triangle(a, a + 1, c + 1);
                if (i < ringY.Count - 2) b.Triangle(a, c + 1, c);
            }
        return b;
    }

    /// <summary>A cylinder 1 tall with the given bottom and top radii (a top radius of 0 makes a cone).</summary>
    static MeshBuilder Cylinder(float bottom, float top, int slices)
    {
        var b = new MeshBuilder();
        // The side's normal leans up as the side narrows.
        float slope = bottom - top;
        for (int j = 0; j <= slices; j++)
        {
            float th = 2f * MathF.PI * j / slices;
            float cx = MathF.Cos(th), cz = MathF.Sin(th);
            var n = Vector3.Normalize(new Vector3(cx, slope, cz));
            float u = (float)j / slices;
            b.Vertex(new Vector3(cx * bottom, -0.5f, cz * bottom), n, new Vector2(u, 1));
            b.Vertex(new Vector3(cx * top, 0.5f, cz * top), n, new Vector2(u, 0));
        }
        for (int j = 0; j < slices; j++)
        {
            int a = 2 * j;
            if (top > 0f) b.Quad(a, a + 2, a + 3, a + 1);
            else b.Triangle(a, a + 2, a + 1);
        }
        Cap(b, -0.5f, bottom, -Vector3.UnitY, slices);
        if (top > 0f) Cap(b, 0.5f, top, Vector3.UnitY, slices);
        return b;
    }

    // A fan from one rim vertex: the same flat disc as one from a centre, with two triangles fewer.
    static void Cap(MeshBuilder b, float y, float radius, Vector3 n, int slices)
    {
        int first = b.VertexCount;
        for (int j = 0; j < slices; j++)
        {
            float th = 2f * MathF.PI * j / slices;
            float cx = MathF.Cos(th), cz = MathF.Sin(th);
            b.Vertex(new Vector3(cx * radius, y, cz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int j = 1; j < slices - 1; j++) b.Triangle(first, first + j, first + j + 1);
    }

    static MeshBuilder Torus(float ring, float tube, int segments, int sides)
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float t = 2f * MathF.PI * j / sides;
                var n = dir * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                b.Vertex(dir * ring + n * tube, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        int cols = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * cols + j;
                b.Quad(a, a + cols, a + cols + 1, a + 1);
            }
        return b;
    }

    public void Dispose()
    {
        foreach (var mesh in _shapes.Values) Raylib_cs.Raylib.UnloadMesh(mesh);
        _shapes.Clear();
        for (int i = 0; i < _meshes.Length; i++) Raylib_cs.Raylib.UnloadMesh(_meshes[i]);
        foreach (var p in Enum.GetValues<Primitive>())
            if (HasDetail(p))
                for (int level = 0; level < FullDetail; level++) Raylib_cs.Raylib.UnloadMesh(_detailed[(int)p, level]);
    }
}
