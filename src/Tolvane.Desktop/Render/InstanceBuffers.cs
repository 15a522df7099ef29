using System.Numerics;
using Raylib_cs;

namespace Tolvane.Desktop;

/// <summary>
/// The per-instance model matrices of a frame, uploaded once into one of a few GPU buffers used in
/// turn. Making and deleting a buffer for every draw (as the window layer's own instanced draw does)
/// makes a software renderer finish each draw before the next, which costs more than the drawing.
/// Matrices go up as System.Numerics stores them: its row-vector matrices, row by row, are exactly
/// the column-major layout the shader's mat4 attribute reads.
/// </summary>
public sealed class InstanceBuffers : IDisposable
{
    const int RingSize = 3, MatrixBytes = 64, GlFloat = 0x1406;

    readonly uint[] _ids = new uint[RingSize];
    readonly int[] _capacity = new int[RingSize];
    Matrix4x4[] _staging = new Matrix4x4[256];
    int _count, _current;

    /// <summary>Starts a frame's list of matrices.</summary>
    public void Begin()
    {
        _count = 0;
        _current = (_current + 1) % RingSize;
    }

    /// <summary>Appends matrices and returns where they start.</summary>
    public int Append(Matrix4x4[] source, int count)
    {
        if (_count + count > _staging.Length) Array.Resize(ref _staging, Math.Max(_staging.Length * 2, _count + count));
        Array.Copy(source, 0, _staging, _count, count);
        int start = _count;
        _count += count;
        return start;
    }

    public unsafe void Upload()
    {
        if (_count == 0) return;
        int bytes = _count * MatrixBytes;
        ref uint id = ref _ids[_current];
        fixed (Matrix4x4* data = _staging)
        {
            if (id == 0 || _capacity[_current] < bytes)
            {
                if (id != 0) Rlgl.UnloadVertexBuffer(id);
                int capacity = Math.Max(bytes, _capacity[_current] * 2);
                id = Rlgl.LoadVertexBuffer(null, capacity, true);
                _capacity[_current] = capacity;
            }
            Rlgl.UpdateVertexBuffer(id, data, bytes, 0);
        }
    }

    /// <summary>Draws <paramref name="count"/> instances of a mesh from <paramref name="start"/>; the shader is bound.</summary>
    public unsafe void Draw(in Mesh mesh, int instanceLocation, int start, int count)
    {
        if (instanceLocation < 0 || count == 0) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_ids[_current]);
        for (uint i = 0; i < 4; i++)
        {
            uint loc = (uint)instanceLocation + i;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, MatrixBytes, start * MatrixBytes + (int)i * 16);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        // The mesh is shared by the three shader programs, whose instance attributes may sit elsewhere.
        for (uint i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)instanceLocation + i);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < RingSize; i++)
            if (_ids[i] != 0) Rlgl.UnloadVertexBuffer(_ids[i]);
    }
}
