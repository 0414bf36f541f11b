using Lanternfall.Engine;
using Raylib_cs;
using EngineTexture = Lanternfall.Engine.Texture;
using RlTexture = Raylib_cs.Texture2D;

namespace Lanternfall.Desktop.Rendering;

/// <summary>
/// Mirrors engine textures on the GPU for one window. A texture gets its GPU copy the first time it is
/// drawn, is recreated when its size changes (a glyph atlas that grew) and has only its dirty region sent
/// when its pixels change; the copy is freed when the texture is destroyed or the window closes.
/// Engine pixel rows are stored bottom row first, which is GL's own row order, so they upload unflipped.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly List<EngineTexture> owned = new(64);
    private byte[] scratch = new byte[4096];
    private bool subscribed;

    public int Count => owned.Count;

    /// <summary>Number of uploads (whole or partial) so far; tests use it to see that nothing is resent.</summary>
    public int UploadCount { get; private set; }

    /// <summary>Brings the GPU copy up to date and returns it.</summary>
    public GpuTexture Prepare(EngineTexture texture)
    {
        if (!subscribed)
        {
            EngineTexture.Released += OnReleased;
            subscribed = true;
        }

        var gpu = texture.BackendHandle as GpuTexture;
        if (gpu is null || gpu.Owner != this || gpu.Width != texture.Width || gpu.Height != texture.Height)
        {
            if (gpu is not null && gpu.Owner == this)
            {
                Rlgl.UnloadTexture(gpu.Id);
                owned.Remove(texture);
            }

            gpu = Create(texture);
            texture.BackendHandle = gpu;
            owned.Add(texture);
            texture.MarkUploaded();
        }
        else if (texture.HasPendingUpload)
        {
            Upload(gpu, texture, texture.DirtyRegion);
            texture.MarkUploaded();
        }

        if (gpu.Filter != texture.FilterMode)
        {
            Raylib.SetTextureFilter(gpu.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            gpu.Filter = texture.FilterMode;
        }

        return gpu;
    }

    public void Dispose()
    {
        if (subscribed)
        {
            EngineTexture.Released -= OnReleased;
            subscribed = false;
        }

        foreach (var texture in owned)
        {
            if (texture.BackendHandle is GpuTexture gpu && gpu.Owner == this)
            {
                Rlgl.UnloadTexture(gpu.Id);
                texture.BackendHandle = null;
            }
        }

        owned.Clear();
    }

    private static PixelFormat GpuFormat(TextureFormat format)
        => format == TextureFormat.Alpha8 ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8;

    private void OnReleased(EngineTexture texture)
    {
        if (texture.BackendHandle is GpuTexture gpu && gpu.Owner == this)
        {
            Rlgl.UnloadTexture(gpu.Id);
            texture.BackendHandle = null;
            owned.Remove(texture);
        }
    }

    private GpuTexture Create(EngineTexture texture)
    {
        var format = GpuFormat(texture.Format);
        var data = Staged(texture, new PixelRect(0, 0, texture.Width, texture.Height));
        uint id;
        fixed (byte* p = data)
        {
            id = Rlgl.LoadTexture(p, texture.Width, texture.Height, format, 1);
        }

        if (id == 0)
        {
            throw new InvalidOperationException($"Could not create the {texture.Width} x {texture.Height} GPU texture for '{texture.Name}'.");
        }

        var rl = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = format };

        // Atlases and sliced sprites sit next to other texels; repeating would bleed them in at the edges.
        Raylib.SetTextureWrap(rl, TextureWrap.Clamp);
        UploadCount++;
        return new GpuTexture(this, rl, texture.Format);
    }

    private void Upload(GpuTexture gpu, EngineTexture texture, PixelRect region)
    {
        var data = Staged(texture, region);
        fixed (byte* p = data)
        {
            Rlgl.UpdateTexture(gpu.Id, region.X, region.Y, region.Width, region.Height, GpuFormat(texture.Format), p);
        }

        UploadCount++;
    }

    /// <summary>
    /// The texels of a region as the GPU takes them: rows packed tightly, alpha textures as white with alpha
    /// (raylib's grey-alpha format samples as (g, g, g, a)).
    /// </summary>
    private ReadOnlySpan<byte> Staged(EngineTexture texture, PixelRect region)
    {
        var pixels = texture.Pixels;
        if (texture.Format == TextureFormat.Rgba32)
        {
            if (region.X == 0 && region.Width == texture.Width)
            {
                return pixels.AsSpan(region.Y * texture.Width * 4, region.Height * texture.Width * 4);
            }

            var rowBytes = region.Width * 4;
            var buffer = Scratch(rowBytes * region.Height);
            for (var row = 0; row < region.Height; row++)
            {
                pixels.AsSpan((((region.Y + row) * texture.Width) + region.X) * 4, rowBytes).CopyTo(buffer.AsSpan(row * rowBytes));
            }

            return buffer.AsSpan(0, rowBytes * region.Height);
        }

        var grey = Scratch(region.Width * region.Height * 2);
        var o = 0;
        for (var row = 0; row < region.Height; row++)
        {
            var src = pixels.AsSpan(((region.Y + row) * texture.Width) + region.X, region.Width);
            for (var x = 0; x < src.Length; x++)
            {
                grey[o++] = 255;
                grey[o++] = src[x];
            }
        }

        return grey.AsSpan(0, o);
    }

    private byte[] Scratch(int size)
    {
        if (scratch.Length < size)
        {
            scratch = new byte[Math.Max(size, scratch.Length * 2)];
        }

        return scratch;
    }
}
