using StbImageSharp;

namespace Lanternfall.Engine;

/// <summary>
/// A texture kept on the CPU side; a window backend mirrors it on the GPU.
/// <para>
/// Pixel rows are stored bottom row first: texel (0, 0) is the bottom-left corner, and the texture
/// coordinate (u, v) addresses texel (u × Width, v × Height), so a backend uploads <see cref="Pixels"/> as
/// they are and passes vertex texture coordinates through unchanged.
/// </para>
/// <para>
/// Upload contract: every change bumps <see cref="Version"/> and widens <see cref="DirtyRegion"/>. A backend
/// keeps its GPU copy in <see cref="BackendHandle"/>; each frame, for every texture it draws, it (re)creates
/// the GPU texture when it has none or when <see cref="Width"/>/<see cref="Height"/> differ from the copy's,
/// uploads the dirty region when <see cref="HasPendingUpload"/>, then calls <see cref="MarkUploaded"/>.
/// <see cref="Released"/> tells it when a texture is destroyed so it can free the copy.
/// </para>
/// </summary>
public sealed class Texture : EngineObject
{
    private PixelRect editRegion;

    public Texture(int width, int height, TextureFormat format = TextureFormat.Rgba32, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, got {width} x {height}.");
        }

        Width = width;
        Height = height;
        Format = format;
        Name = name;
        Pixels = new byte[width * height * BytesPerPixelOf(format)];
        DirtyRegion = new PixelRect(0, 0, width, height);
        Version = 1;
    }

    /// <summary>Raised when a texture of the current run is destroyed, so a backend can free its GPU copy.</summary>
    public static event Action<Texture>? Released
    {
        add => EngineContext.Current.TextureReleased += value;
        remove => EngineContext.Current.TextureReleased -= value;
    }

    /// <summary>A 1 × 1 opaque white texture of the current run: what visuals without a texture draw with.</summary>
    public static Texture WhiteTexture
    {
        get
        {
            var run = EngineContext.Current;
            if (run.WhiteTexture is not { IsDestroyed: false } white)
            {
                white = new Texture(1, 1, TextureFormat.Rgba32, "White");
                white.Fill(new Color8(255, 255, 255, 255));
                white.Upload();
                run.WhiteTexture = white;
            }

            return white;
        }
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureFormat Format { get; }

    public int BytesPerPixel => BytesPerPixelOf(Format);

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>The texels, bottom row first, <see cref="BytesPerPixel"/> bytes each.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Grows by one with every change that needs an upload.</summary>
    public int Version { get; private set; }

    /// <summary>The part changed since the backend last uploaded; empty when it is up to date.</summary>
    public PixelRect DirtyRegion { get; private set; }

    public bool HasPendingUpload => !DirtyRegion.IsEmpty;

    /// <summary>The backend's GPU copy; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Decodes a PNG or JPG image. Rows are flipped so that the bottom row comes first.</summary>
    public static Texture FromEncoded(ReadOnlySpan<byte> encoded, string name = "Texture")
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Image '{name}' is not a readable PNG or JPG: {e.Message}", e);
        }

        var texture = new Texture(image.Width, image.Height, TextureFormat.Rgba32, name);
        var stride = image.Width * 4;
        for (var row = 0; row < image.Height; row++)
        {
            Array.Copy(image.Data, row * stride, texture.Pixels, (image.Height - 1 - row) * stride, stride);
        }

        return texture;
    }

    /// <summary>Reads a PNG or JPG file.</summary>
    public static Texture FromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return FromEncoded(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
    }

    public Color8 GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Format == TextureFormat.Alpha8
            ? new Color8(255, 255, 255, Pixels[i])
            : new Color8(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Writes one texel; the change is uploaded after <see cref="Upload"/>.</summary>
    public void SetPixel(int x, int y, Color8 color)
    {
        var i = Index(x, y);
        if (Format == TextureFormat.Alpha8)
        {
            Pixels[i] = color.A;
        }
        else
        {
            Pixels[i] = color.R;
            Pixels[i + 1] = color.G;
            Pixels[i + 2] = color.B;
            Pixels[i + 3] = color.A;
        }

        editRegion = editRegion.Union(new PixelRect(x, y, 1, 1));
    }

    /// <summary>Sets every texel to <paramref name="color"/>; uploaded after <see cref="Upload"/>.</summary>
    public void Fill(Color8 color) => FillBlock(new PixelRect(0, 0, Width, Height), color);

    /// <summary>Sets a block of texels (clipped to the texture); uploaded after <see cref="Upload"/>.</summary>
    public void FillBlock(PixelRect block, Color8 color)
    {
        var r = block.Intersect(new PixelRect(0, 0, Width, Height));
        if (r.IsEmpty)
        {
            return;
        }

        var bpp = BytesPerPixel;
        Span<byte> texel = [color.R, color.G, color.B, color.A];
        for (var y = r.Y; y < r.MaxY; y++)
        {
            var row = Pixels.AsSpan(((y * Width) + r.X) * bpp, r.Width * bpp);
            if (bpp == 1)
            {
                row.Fill(color.A);
            }
            else
            {
                for (var x = 0; x < row.Length; x += 4)
                {
                    texel.CopyTo(row[x..]);
                }
            }
        }

        editRegion = editRegion.Union(r);
    }

    /// <summary>Hands every texel written since the last call to the backend for upload.</summary>
    public void Upload()
    {
        var region = editRegion.IsEmpty ? new PixelRect(0, 0, Width, Height) : editRegion;
        editRegion = default;
        MarkDirty(region);
    }

    /// <summary>Marks a block as changed in <see cref="Pixels"/> (for code that writes the array directly).</summary>
    public void MarkDirty(PixelRect region)
    {
        var r = region.Intersect(new PixelRect(0, 0, Width, Height));
        if (r.IsEmpty)
        {
            return;
        }

        DirtyRegion = DirtyRegion.Union(r);
        Version++;
    }

    /// <summary>Grows or shrinks the texture, keeping the texels of the bottom-left corner; all of it is dirty.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, got {width} x {height}.");
        }

        var bpp = BytesPerPixel;
        var pixels = new byte[width * height * bpp];
        var rows = Math.Min(height, Height);
        var rowBytes = Math.Min(width, Width) * bpp;
        for (var y = 0; y < rows; y++)
        {
            Array.Copy(Pixels, y * Width * bpp, pixels, y * width * bpp, rowBytes);
        }

        Pixels = pixels;
        Width = width;
        Height = height;
        editRegion = default;
        DirtyRegion = new PixelRect(0, 0, width, height);
        Version++;
    }

    /// <summary>Called by the backend once its copy matches the pixels.</summary>
    public void MarkUploaded() => DirtyRegion = default;

    private protected override void OnDestroyObject()
    {
        try
        {
            EngineContext.Reachable?.TextureReleased?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Texel ({x}, {y}) is outside the {Width} x {Height} texture.");
        }

        return ((y * Width) + x) * BytesPerPixel;
    }

    private static int BytesPerPixelOf(TextureFormat format) => format == TextureFormat.Alpha8 ? 1 : 4;
}
