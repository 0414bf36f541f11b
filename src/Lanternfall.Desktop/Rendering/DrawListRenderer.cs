using Lanternfall.Engine;
using Raylib_cs;
using EngineTexture = Lanternfall.Engine.Texture;

namespace Lanternfall.Desktop.Rendering;

/// <summary>
/// Draws the engine's <see cref="UIDrawList"/>: its vertex and index arrays go to the GPU as they are, in one
/// upload each per frame, and the batches are drawn from them in order with one draw call per run of
/// batches that share texture, program, mask and clip (a big frame is flushed once halfway). Textures are
/// brought up to date before anything is drawn, since an upload must not change a texture that an earlier
/// draw of the frame still reads.
/// </summary>
internal sealed unsafe class DrawListRenderer : IDisposable
{
    // The smallest piece worth a flush of its own: 1,000 quads.
    private const int MinFlushPiece = 6000;

    private readonly ScreenTarget target;
    private readonly UIProgram? plain;
    private UIProgram? holeMask;
    private bool holeMaskTried;
    private UIProgram? trimmed;
    private bool trimmedTried;
    private uint vertexArray;
    private uint vertexBuffer;
    private uint indexBuffer;

    public DrawListRenderer(ScreenTarget target)
    {
        this.target = target;
        GlCalls.Load();
        plain = UIProgram.Plain();
        vertexArray = Rlgl.LoadVertexArray();
        GlCalls.BindVertexArray(vertexArray);
        vertexBuffer = Rlgl.LoadVertexBuffer(null, 0, true);
        var stride = sizeof(UIDrawVertex);
        Rlgl.SetVertexAttribute(UIProgram.PositionSlot, 2, (int)GlCalls.Float, false, stride, 0);
        Rlgl.EnableVertexAttribute(UIProgram.PositionSlot);
        Rlgl.SetVertexAttribute(UIProgram.UvSlot, 2, (int)GlCalls.Float, false, stride, 8);
        Rlgl.EnableVertexAttribute(UIProgram.UvSlot);
        Rlgl.SetVertexAttribute(UIProgram.MaskUvSlot, 2, (int)GlCalls.Float, false, stride, 16);
        Rlgl.EnableVertexAttribute(UIProgram.MaskUvSlot);
        Rlgl.SetVertexAttribute(UIProgram.ColorSlot, 4, (int)GlCalls.UnsignedByte, true, stride, 24);
        Rlgl.EnableVertexAttribute(UIProgram.ColorSlot);
        indexBuffer = Rlgl.LoadVertexBufferElement(null, 0, true);
        GlCalls.BindVertexArray(0);
        GlCalls.BindBuffer(GlCalls.ArrayBuffer, 0);
    }

    public TextureCache Textures { get; } = new();

    /// <summary>Draw calls made in the last frame, counting scissor and program changes.</summary>
    public int StateChanges { get; private set; }

    public void Draw(UIDrawList list)
    {
        var batches = list.Batches;
        StateChanges = 0;
        if (batches.Length == 0 || plain is null)
        {
            return;
        }

        for (var i = 0; i < batches.Length; i++)
        {
            if (batches[i].Texture.IsDestroyed)
            {
                continue;
            }

            Textures.Prepare(batches[i].Texture);
            if (batches[i].Shader == ShaderKind.HoleMask)
            {
                Textures.Prepare(MaskOf(batches[i]) ?? EngineTexture.WhiteTexture);
            }
        }

        // Whatever rlgl still holds was drawn before the UI.
        Rlgl.DrawRenderBatchActive();
        Upload(list);

        // A big frame goes to the rasteriser in two pieces: the software renderer shades and sets up the second
        // half's triangles on this thread while its rasteriser threads already fill in the first half's.
        var flushAt = list.IndexCount >= 2 * MinFlushPiece ? list.IndexCount / 2 / 6 * 6 : int.MaxValue;
        var clip = new PixelRect(0, 0, list.ScreenWidth, list.ScreenHeight);
        var full = clip;
        UIProgram? program = null;
        uint boundTexture = 0;
        uint boundMask = 0;
        var b = 0;
        while (b < batches.Length)
        {
            ref readonly var batch = ref batches[b];
            var trim = batch.Shader == ShaderKind.Trimmed ? TrimmedProgram() : null;
            if (batch.Shader == ShaderKind.Hidden || batch.Texture.IsDestroyed || (batch.Shader == ShaderKind.Trimmed && trim is null))
            {
                b++;
                continue;
            }

            var hole = batch.Shader == ShaderKind.HoleMask ? HoleMaskProgram() : null;
            var mask = hole is null ? 0u : MaskId(batch);
            var texture = ((GpuTexture)batch.Texture.BackendHandle!).Id;

            // Neighbours that would set the very same state are drawn with this one.
            var start = batch.IndexStart;
            var end = start + batch.IndexCount;
            var next = b + 1;
            while (next < batches.Length && batches[next].IndexStart == end && SameState(batches[next], batch, hole, mask))
            {
                end += batches[next].IndexCount;
                next++;
            }

            if (batch.ClipRect != clip)
            {
                clip = batch.ClipRect;
                target.SetClip(clip.X, clip.Y, clip.Width, clip.Height);
                StateChanges++;
            }

            var want = trim ?? hole ?? plain;
            if (want != program)
            {
                want.Use(target);
                program = want;
                StateChanges++;
            }

            if (mask != boundMask)
            {
                GlCalls.ActiveTexture(GlCalls.Texture0 + 1);
                GlCalls.BindTexture(GlCalls.Texture2D, mask);
                GlCalls.ActiveTexture(GlCalls.Texture0);
                boundMask = mask;
            }

            if (texture != boundTexture)
            {
                GlCalls.BindTexture(GlCalls.Texture2D, texture);
                boundTexture = texture;
            }

            if (flushAt > start && flushAt < end)
            {
                GlCalls.DrawElements(GlCalls.Triangles, flushAt - start, GlCalls.UnsignedInt, start * sizeof(int));
                GlCalls.Flush();
                StateChanges++;
                start = flushAt;
                flushAt = int.MaxValue;
            }

            GlCalls.DrawElements(GlCalls.Triangles, end - start, GlCalls.UnsignedInt, start * sizeof(int));
            StateChanges++;
            if (end >= flushAt)
            {
                GlCalls.Flush();
                flushAt = int.MaxValue;
            }

            b = next;
        }

        // rlgl sets its own program, arrays and texture when it next draws; the scissor is the frame's.
        if (boundMask != 0)
        {
            GlCalls.ActiveTexture(GlCalls.Texture0 + 1);
            GlCalls.BindTexture(GlCalls.Texture2D, 0);
            GlCalls.ActiveTexture(GlCalls.Texture0);
        }

        GlCalls.BindTexture(GlCalls.Texture2D, 0);
        GlCalls.BindVertexArray(0);
        GlCalls.UseProgram(0);
        if (clip != full)
        {
            target.ResetClip();
        }
    }

    public void Dispose()
    {
        plain?.Dispose();
        holeMask?.Dispose();
        holeMask = null;
        trimmed?.Dispose();
        trimmed = null;
        if (vertexArray != 0)
        {
            Rlgl.UnloadVertexBuffer(vertexBuffer);
            Rlgl.UnloadVertexBuffer(indexBuffer);
            Rlgl.UnloadVertexArray(vertexArray);
            vertexArray = 0;
        }

        Textures.Dispose();
    }

    private static bool SameState(in DrawBatch next, in DrawBatch first, UIProgram? hole, uint mask)
    {
        if (next.ClipRect != first.ClipRect || !ReferenceEquals(next.Texture, first.Texture) || next.Shader != first.Shader)
        {
            return false;
        }

        return hole is null || MaskId(next) == mask;
    }

    private static EngineTexture? MaskOf(in DrawBatch batch)
    {
        var mask = batch.Material.GetTexture(Lanternfall.Engine.Material.HollowTexProperty);
        return mask is not null && !mask.IsDestroyed ? mask : null;
    }

    private static uint MaskId(in DrawBatch batch) => ((GpuTexture)(MaskOf(batch) ?? EngineTexture.WhiteTexture).BackendHandle!).Id;

    private UIProgram? HoleMaskProgram()
    {
        if (!holeMaskTried)
        {
            holeMaskTried = true;
            holeMask = UIProgram.HoleMask();
        }

        return holeMask;
    }

    private UIProgram? TrimmedProgram()
    {
        if (!trimmedTried)
        {
            trimmedTried = true;
            trimmed = UIProgram.Trimmed();
        }

        return trimmed;
    }

    /// <summary>The frame's vertices and indices, each in one upload into storage of its own (the old one may still be read).</summary>
    private void Upload(UIDrawList list)
    {
        GlCalls.BindVertexArray(vertexArray);
        fixed (UIDrawVertex* v = list.Vertices)
        {
            GlCalls.BindBuffer(GlCalls.ArrayBuffer, vertexBuffer);
            GlCalls.BufferData(GlCalls.ArrayBuffer, list.VertexCount * sizeof(UIDrawVertex), v, GlCalls.StreamDraw);
        }

        fixed (int* i = list.Indices)
        {
            GlCalls.BufferData(GlCalls.ElementArrayBuffer, list.IndexCount * sizeof(int), i, GlCalls.StreamDraw);
        }

        GlCalls.BindBuffer(GlCalls.ArrayBuffer, 0);
    }
}
