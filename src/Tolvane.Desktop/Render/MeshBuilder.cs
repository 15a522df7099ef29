using System.Numerics;

namespace Tolvane.Desktop;

/// <summary>Collects vertices and triangles of a primitive and uploads them as one GPU mesh.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector2> _uvs = new();
    readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle wound the way the window layer expects (counter-clockwise seen from the side
    /// its normals point to), whatever order the corners come in.
    /// </summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        var outward = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public unsafe Raylib_cs.Mesh Upload()
    {
        if (_positions.Count > ushort.MaxValue) throw new InvalidOperationException("a primitive has more vertices than 16-bit indices reach");
        var mesh = new Raylib_cs.Mesh(_positions.Count, _indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < _positions.Count; i++)
        {
            v[i] = _positions[i];
            n[i] = _normals[i];
            t[i] = _uvs[i];
        }
        for (int i = 0; i < _indices.Count; i++) ix[i] = _indices[i];
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
