using Lanternfall.Engine;
using Raylib_cs;
using EngineTexture = Lanternfall.Engine.Texture;
using RlShader = Raylib_cs.Shader;

namespace Lanternfall.Desktop.Rendering;

/// <summary>
/// Draws the engine's <see cref="UiDrawList"/> with rlgl, batch after batch in order: each batch's texture,
/// program and scissor are set only when they differ from the batch before, so rlgl merges neighbours into
/// one draw call. Quads (the 0-1-2, 2-3-0 index pattern that every UI quad has) go to rlgl as quads, other
/// triangles as triangles. Textures are brought up to date before the first vertex is sent, since an upload
/// must not change a texture that a pending batch still reads.
/// </summary>
internal sealed class DrawListRenderer(ScreenTarget target) : IDisposable
{
    private const int MaxIndicesPerChunk = 4092;
    private readonly HoleMaskProgram holeMask = new();

    public TextureCache Textures { get; } = new();

    /// <summary>Draw calls rlgl was handed in the last frame, counting scissor and program changes.</summary>
    public int StateChanges { get; private set; }

    public void Draw(UiDrawList list)
    {
        var batches = list.Batches;
        if (batches.Length == 0)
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

        var vertices = list.Vertices;
        var indices = list.Indices;
        var clip = new PixelRect(0, 0, target.Width, target.Height);
        var program = ShaderKind.Default;
        StateChanges = 0;
        for (var b = 0; b < batches.Length; b++)
        {
            ref readonly var batch = ref batches[b];
            if (batch.ClipRect != clip)
            {
                Rlgl.DrawRenderBatchActive();
                clip = batch.ClipRect;
                target.SetClip(clip.X, clip.Y, clip.Width, clip.Height);
                StateChanges++;
            }

            // A texture destroyed since the list was built has nothing left to show (and no GPU copy).
            var kind = batch.Shader;
            if (kind == ShaderKind.Hidden || batch.Texture.IsDestroyed)
            {
                continue;
            }

            RlShader hole = default;
            if (kind == ShaderKind.HoleMask && !holeMask.TryGet(out hole))
            {
                kind = ShaderKind.Default;
            }

            if (kind != program)
            {
                // Changing the program flushes the batch in rlgl.
                if (kind == ShaderKind.HoleMask)
                {
                    Raylib.BeginShaderMode(hole);
                }
                else
                {
                    Raylib.EndShaderMode();
                }

                program = kind;
                StateChanges++;
            }

            var texture = ((GpuTexture)batch.Texture.BackendHandle!).Id;
            var range = indices.Slice(batch.IndexStart, batch.IndexCount);
            if (kind == ShaderKind.HoleMask)
            {
                DrawMasked(hole, MaskOf(batch), texture, vertices, range);
            }
            else
            {
                Submit(texture, vertices, range, withMask: false);
            }
        }

        Rlgl.DrawRenderBatchActive();
        if (program != ShaderKind.Default)
        {
            Raylib.EndShaderMode();
        }

        if (clip != new PixelRect(0, 0, target.Width, target.Height))
        {
            target.SetClip(0, 0, target.Width, target.Height);
        }
    }

    public void Dispose()
    {
        holeMask.Dispose();
        Textures.Dispose();
    }

    /// <summary>Sends triangles to the current rlgl batch, as quads where the indices form quads.</summary>
    internal static void Submit(uint texture, ReadOnlySpan<UiDrawVertex> vertices, ReadOnlySpan<int> indices, bool withMask)
    {
        var i = 0;
        var mode = -1;
        while (i + 3 <= indices.Length)
        {
            var quad = i + 6 <= indices.Length && IsQuad(indices.Slice(i, 6));
            var want = quad ? DrawMode.Quads : DrawMode.Triangles;
            if ((int)want != mode)
            {
                if (mode >= 0)
                {
                    Rlgl.End();
                }

                // Begin resets the texture, so it is set after.
                Rlgl.Begin((int)want);
                Rlgl.SetTexture(texture);
                mode = (int)want;
            }

            if (quad)
            {
                var s = indices[i];
                Emit(vertices[s], withMask);
                Emit(vertices[s + 1], withMask);
                Emit(vertices[s + 2], withMask);
                Emit(vertices[s + 3], withMask);
                i += 6;
            }
            else
            {
                Emit(vertices[indices[i]], withMask);
                Emit(vertices[indices[i + 1]], withMask);
                Emit(vertices[indices[i + 2]], withMask);
                i += 3;
            }
        }

        if (mode >= 0)
        {
            Rlgl.End();
        }
    }

    private static bool IsQuad(ReadOnlySpan<int> six)
    {
        var s = six[0];
        return six[1] == s + 1 && six[2] == s + 2 && six[3] == s + 2 && six[4] == s + 3 && six[5] == s;
    }

    private static void Emit(in UiDrawVertex v, bool withMask)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv0.X, v.Uv0.Y);
        if (withMask)
        {
            // Normalised by rlgl; the hole mask program divides z back out.
            Rlgl.Normal3f(v.Uv1.X, v.Uv1.Y, 1f);
        }

        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private static EngineTexture? MaskOf(in DrawBatch batch)
    {
        var mask = batch.Material.GetTexture(Lanternfall.Engine.Material.HollowTexProperty);
        return mask is not null && !mask.IsDestroyed ? mask : null;
    }

    /// <summary>
    /// rlgl forgets extra sampler bindings whenever it flushes, so a masked batch is sent in chunks that fit the
    /// batch buffer, the mask bound afresh before each, and drawn at once.
    /// </summary>
    private void DrawMasked(RlShader hole, EngineTexture? mask, uint texture, ReadOnlySpan<UiDrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        var maskTexture = ((GpuTexture)(mask ?? EngineTexture.WhiteTexture).BackendHandle!).Texture;
        var start = 0;
        while (start < indices.Length)
        {
            var count = Math.Min(MaxIndicesPerChunk, indices.Length - start);
            Rlgl.DrawRenderBatchActive();
            Raylib.SetShaderValueTexture(hole, holeMask.MaskLocation, maskTexture);
            Submit(texture, vertices, indices.Slice(start, count), withMask: true);
            Rlgl.DrawRenderBatchActive();
            start += count;
            StateChanges++;
        }
    }
}
