namespace Lanternfall.Engine;

/// <summary>
/// Everything the UI draws in one frame, rebuilt by <see cref="UISystem"/> in the
/// <see cref="FramePhase.Layout"/> phase; a backend reads it in <see cref="FramePhase.Render"/> (or after
/// the frame) and draws exactly this:
/// <list type="bullet">
/// <item>every root canvas in order (sorting order, then hierarchy order), its visuals in hierarchy order,
/// is already flattened into <see cref="Batches"/>; draw them first to last, each over the earlier;</item>
/// <item>one shared vertex array in screen pixels (top-left origin, y down) and one index array, three
/// indices per triangle; vertex colours are straight (not premultiplied) alpha, to be multiplied with the
/// texture sample and blended source-alpha / one-minus-source-alpha;</item>
/// <item>each batch has a texture (never null: <see cref="Texture.WhiteTexture"/> stands in), a material
/// whose <see cref="Shader.Kind"/> picks the program, and a clip rectangle in the same screen pixels
/// (top-left origin) to use as the scissor; it is the whole screen when nothing clips;</item>
/// <item>batches whose shader is <see cref="ShaderKind.Hidden"/> are never in the list;</item>
/// <item>an <see cref="TextureFormat.Alpha8"/> texture samples as (1, 1, 1, a);</item>
/// <item>a batch whose shader is <see cref="ShaderKind.Trimmed"/> is drawn only where both second texture
/// coordinates are at most 1 (its small quads come as one triangle each).</item>
/// </list>
/// The arrays are reused from frame to frame; read them only until the next frame's Layout phase.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawVertex[] vertices = new UIDrawVertex[1024];
    private int[] indices = new int[1536];
    private DrawBatch[] batches = new DrawBatch[64];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int BatchCount { get; private set; }

    /// <summary>The width of the render target the list was built for.</summary>
    public int ScreenWidth { get; private set; }

    /// <summary>The height of the render target the list was built for.</summary>
    public int ScreenHeight { get; private set; }

    /// <summary>Grows by one every time the list is rebuilt.</summary>
    public int FrameVersion { get; private set; }

    public ReadOnlySpan<UIDrawVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public ReadOnlySpan<DrawBatch> Batches => batches.AsSpan(0, BatchCount);

    internal void Begin(int screenWidth, int screenHeight)
    {
        VertexCount = 0;
        IndexCount = 0;
        BatchCount = 0;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        FrameVersion++;
    }

    /// <summary>Makes room for <paramref name="count"/> more vertices and returns where they go.</summary>
    internal Span<UIDrawVertex> AddVertices(int count, out int firstIndex)
    {
        if (VertexCount + count > vertices.Length)
        {
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + count));
        }

        firstIndex = VertexCount;
        VertexCount += count;
        return vertices.AsSpan(firstIndex, count);
    }

    /// <summary>Gives back the last <paramref name="count"/> vertices added, which were not used.</summary>
    internal void DropVertices(int count) => VertexCount -= count;

    /// <summary>
    /// Appends triangles (indices relative to <paramref name="baseVertex"/>) to the batch of that state; with
    /// <paramref name="indicesInPlace"/> the same indices are known to be in the array there from the last build.
    /// </summary>
    internal void AddTriangles(ReadOnlySpan<int> local, int baseVertex, Texture texture, Material material, PixelRect clip, bool indicesInPlace = false)
    {
        if (local.Length == 0)
        {
            return;
        }

        if (IndexCount + local.Length > indices.Length)
        {
            Array.Resize(ref indices, Math.Max(indices.Length * 2, IndexCount + local.Length));
        }

        var start = IndexCount;
        if (!indicesInPlace)
        {
            var dst = indices.AsSpan(start, local.Length);
            for (var i = 0; i < local.Length; i++)
            {
                dst[i] = local[i] + baseVertex;
            }
        }

        IndexCount += local.Length;
        if (BatchCount > 0)
        {
            ref var last = ref batches[BatchCount - 1];
            if (ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Material, material) && last.ClipRect == clip)
            {
                last = last with { IndexCount = last.IndexCount + local.Length };
                return;
            }
        }

        if (BatchCount == batches.Length)
        {
            Array.Resize(ref batches, batches.Length * 2);
        }

        batches[BatchCount++] = new DrawBatch(texture, material, clip, start, local.Length);
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> more indices in the batch of that state and returns where they
    /// go, holding what the array held there; they index the vertex array as they are.
    /// </summary>
    internal Span<int> AddIndices(int count, Texture texture, Material material, PixelRect clip)
    {
        if (IndexCount + count > indices.Length)
        {
            Array.Resize(ref indices, Math.Max(indices.Length * 2, IndexCount + count));
        }

        var start = IndexCount;
        IndexCount += count;
        if (BatchCount > 0)
        {
            ref var last = ref batches[BatchCount - 1];
            if (ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Material, material) && last.ClipRect == clip)
            {
                last = last with { IndexCount = last.IndexCount + count };
                return indices.AsSpan(start, count);
            }
        }

        if (BatchCount == batches.Length)
        {
            Array.Resize(ref batches, batches.Length * 2);
        }

        batches[BatchCount++] = new DrawBatch(texture, material, clip, start, count);
        return indices.AsSpan(start, count);
    }

    /// <summary>Gives back the last <paramref name="count"/> indices added (all in the last batch), which were not used.</summary>
    internal void DropIndices(int count)
    {
        if (count == 0)
        {
            return;
        }

        IndexCount -= count;
        ref var last = ref batches[BatchCount - 1];
        if (last.IndexCount == count)
        {
            BatchCount--;
        }
        else
        {
            last = last with { IndexCount = last.IndexCount - count };
        }
    }
}
