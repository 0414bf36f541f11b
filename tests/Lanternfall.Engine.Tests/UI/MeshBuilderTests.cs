/*
 * Makes the same additions to a MeshBuilder and to plain lists kept beside it, then compares the
 * two in full. At derives each vertex from its number, so one that is lost, moved or overwritten
 * shows up as a difference. A second test covers reuse after Clear, an empty batch, writing
 * through a reference and the index checks.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.UI;

/// <summary>The vertex list visuals fill: quads as two triangles, storage that grows and is kept.</summary>
public sealed class MeshBuilderTests
{
    /// <summary>
    /// The numbers used stay below 256, the highest being 161, so the cast to byte does not wrap.
    /// </summary>
    private static MeshVertex At(int n) => new(new Vector3(n, -n, n * 0.5f), new Color8((byte)n, 2, 3, 4), new Vector2(n, n + 1));

    /// <summary>
    /// The last row puts 162 vertices into a builder made with a capacity of 1, which forces
    /// growth. The batch of 0 must add nothing and hand out an empty span.
    /// </summary>
    [Theory]
    [InlineData(4, 0, new[] { 1, 1, 1 })]
    [InlineData(4, 3, new[] { 1, 5, 2, 0, 9 })]
    [InlineData(64, 1, new[] { 3, 3 })]
    [InlineData(1, 2, new[] { 40 })]
    public void QuadsAddedOneOrManyAtATimeAfterLooseVerticesKeepEveryVertexAndIndex(int capacity, int loose, int[] batches)
    {
        var mesh = new MeshBuilder(capacity);
        var expectedVerts = new List<MeshVertex>();
        var expectedIndices = new List<int>();
        for (var k = 0; k < loose; k++)
        {
            mesh.AddVert(At(k));
            expectedVerts.Add(At(k));
        }

        if (loose >= 3)
        {
            mesh.AddTriangle(0, 1, 2);
            expectedIndices.AddRange([0, 1, 2]);
        }

        var n = loose;
        foreach (var count in batches)
        {
            // Batches of one go through AddQuad, the others are written into what AddQuads hands out.
            var start = mesh.CurrentVertCount;
            if (count == 1)
            {
                mesh.AddQuad(At(n), At(n + 1), At(n + 2), At(n + 3));
            }
            else
            {
                // Only the vertices are left to the caller; the six indices of each quad must
                // already be there, as the comparison at the end shows.
                var span = mesh.AddQuads(count);
                Assert.Equal(count * 4, span.Length);
                for (var k = 0; k < span.Length; k++)
                {
                    span[k] = At(n + k);
                }
            }

            for (var q = 0; q < count; q++)
            {
                var v = start + (q * 4);
                expectedIndices.AddRange([v, v + 1, v + 2, v + 2, v + 3, v]);
            }

            for (var k = 0; k < count * 4; k++)
            {
                expectedVerts.Add(At(n + k));
            }

            n += count * 4;
        }

        Assert.Equal(expectedVerts, mesh.Vertices.ToArray());
        Assert.Equal(expectedIndices, mesh.Indices.ToArray());
        Assert.Equal(expectedVerts.Count, mesh.CurrentVertCount);
        Assert.Equal(expectedIndices.Count, mesh.CurrentIndexCount);
    }

    [Fact]
    public void ClearedStorageIsReusedAndStrayIndicesAreRefused()
    {
        var mesh = new MeshBuilder();
        mesh.AddQuads(50);
        mesh.Clear();
        Assert.Equal(0, mesh.AddQuads(0).Length);
        mesh.AddQuad(At(1), At(2), At(3), At(4));
        Assert.Equal(4, mesh.CurrentVertCount);
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.Indices.ToArray());
        Assert.Equal(At(3), mesh.GetVertex(2));
        // VertexAt returns a reference, so the assignment changes the stored vertex and not a
        // copy.
        mesh.VertexAt(3).Position.X = 7f;
        Assert.Equal(7f, mesh.Vertices[3].Position.X);
        // The limit is the current count of 4, not the room left over from the 200 vertices added
        // before Clear.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetVertex(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.VertexAt(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.AddQuads(-1));
    }
}
