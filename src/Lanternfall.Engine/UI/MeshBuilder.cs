using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lanternfall.Engine;

/// <summary>
/// The vertex and triangle list a visual fills when its mesh is rebuilt. Quads are added as two triangles,
/// 0-1-2 and 2-3-0; a quad's vertices go top-left, top-right, bottom-right, bottom-left for text and in
/// any winding for other shapes (the UI draws both faces). Storage is kept between rebuilds.
/// </summary>
public sealed class MeshBuilder
{
    private MeshVertex[] vertices;
    private int[] indices;

    public MeshBuilder(int vertexCapacity = 4)
    {
        vertices = new MeshVertex[Math.Max(vertexCapacity, 4)];
        indices = new int[Math.Max(vertexCapacity, 4) * 3 / 2];
    }

    public int CurrentVertCount { get; private set; }

    public int CurrentIndexCount { get; private set; }

    public ReadOnlySpan<MeshVertex> Vertices => vertices.AsSpan(0, CurrentVertCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, CurrentIndexCount);

    public void Clear()
    {
        CurrentVertCount = 0;
        CurrentIndexCount = 0;
    }

    public MeshVertex GetVertex(int index)
    {
        CheckVertex(index);
        return vertices[index];
    }

    public void SetVertex(int index, in MeshVertex vertex)
    {
        CheckVertex(index);
        vertices[index] = vertex;
    }

    /// <summary>A vertex by reference, for changing it in place.</summary>
    public ref MeshVertex VertexAt(int index)
    {
        CheckVertex(index);
        return ref vertices[index];
    }

    public void AddVert(in MeshVertex vertex)
    {
        if (CurrentVertCount == vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        vertices[CurrentVertCount++] = vertex;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (CurrentIndexCount + 3 > indices.Length)
        {
            Array.Resize(ref indices, Math.Max(indices.Length * 2, CurrentIndexCount + 3));
        }

        indices[CurrentIndexCount++] = a;
        indices[CurrentIndexCount++] = b;
        indices[CurrentIndexCount++] = c;
    }

    /// <summary>Adds four vertices as one quad (triangles 0-1-2 and 2-3-0).</summary>
    public void AddUIVertexQuad(ReadOnlySpan<MeshVertex> quad)
    {
        if (quad.Length < 4)
        {
            throw new ArgumentException("A quad needs four vertices.", nameof(quad));
        }

        AddQuad(quad[0], quad[1], quad[2], quad[3]);
    }

    public void AddQuad(in MeshVertex v0, in MeshVertex v1, in MeshVertex v2, in MeshVertex v3)
    {
        var start = CurrentVertCount;
        var first = CurrentIndexCount;
        MakeRoom(4, 6);
        var v = vertices.AsSpan(start, 4);
        v[0] = v0;
        v[1] = v1;
        v[2] = v2;
        v[3] = v3;
        WriteQuadIndices(ref MemoryMarshal.GetReference(indices.AsSpan(first, 6)), start);
        CurrentVertCount = start + 4;
        CurrentIndexCount = first + 6;
    }

    /// <summary>
    /// Adds <paramref name="count"/> quads (triangles 0-1-2 and 2-3-0 each) and gives their vertices, four per
    /// quad, to be written in place; until then they hold whatever the storage held.
    /// </summary>
    public Span<MeshVertex> AddQuads(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var start = CurrentVertCount;
        var first = CurrentIndexCount;
        MakeRoom(count * 4, count * 6);
        ref var at = ref MemoryMarshal.GetReference(indices.AsSpan(first, count * 6));
        for (var q = 0; q < count; q++)
        {
            WriteQuadIndices(ref Unsafe.Add(ref at, q * 6), start + (q * 4));
        }

        CurrentVertCount = start + (count * 4);
        CurrentIndexCount = first + (count * 6);
        return vertices.AsSpan(start, count * 4);
    }

    /// <summary>The six indices of the quad whose first vertex is <paramref name="v"/>, from <paramref name="at"/> on, which has room for them.</summary>
    private static void WriteQuadIndices(ref int at, int v)
    {
        (Vector128.Create(v) + Vector128.Create(0, 1, 2, 2)).StoreUnsafe(ref at);
        Unsafe.Add(ref at, 4) = v + 3;
        Unsafe.Add(ref at, 5) = v;
    }

    // Text adds thousands of quads per rebuild: one capacity check per quad, not one per vertex and triangle.
    private void MakeRoom(int vertexCount, int indexCount)
    {
        if (vertices.Length - CurrentVertCount < vertexCount)
        {
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, CurrentVertCount + vertexCount));
        }

        if (indices.Length - CurrentIndexCount < indexCount)
        {
            Array.Resize(ref indices, Math.Max(indices.Length * 2, CurrentIndexCount + indexCount));
        }
    }

    private void CheckVertex(int index)
    {
        // The throw lives apart so that this check inlines into the vertex accessors.
        if ((uint)index >= (uint)CurrentVertCount)
        {
            ThrowNoVertex(index);
        }
    }

    private void ThrowNoVertex(int index)
        => throw new ArgumentOutOfRangeException(nameof(index), $"Vertex {index} does not exist; the list holds {CurrentVertCount}.");
}
