using System.Numerics;
using Lanternfall.Engine;
using Raylib_cs;

namespace Lanternfall.Desktop.Rendering;

/// <summary>
/// Where a frame of the game screen is drawn. Coordinates while it is bound are those of the engine's draw
/// list: screen pixels of the render resolution, origin at the top-left corner, y down.
/// <para>
/// Normally the frame is drawn straight into the window at the letterbox's place and scale, so each pixel
/// shown is filled once. A target that keeps its picture (for saving the last frame) draws into a texture of
/// exactly the render resolution instead and shows that scaled into the window.
/// </para>
/// </summary>
internal sealed class ScreenTarget(bool keepsPicture) : IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    private RenderTexture2D target;
    private bool loaded;
    private Letterbox box;
    private int targetWidth;
    private int targetHeight;
    private PixelRect shown;
    private bool matrixPushed;
    private float mapX;
    private float mapY;
    private float mapScale = 1f;
    private int mappedWidth;
    private int mappedHeight;

    /// <summary>True when frames go through a texture of the render resolution that can be saved.</summary>
    public bool KeepsPicture { get; } = keepsPicture;

    /// <summary>The render resolution the frame is drawn for.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public bool IsBound { get; private set; }

    /// <summary>A frame has been drawn since the target was last (re)made.</summary>
    public bool HasFrame { get; private set; }

    /// <summary>Grows whenever the mapping from draw-list pixels to the target changes.</summary>
    public int MatrixVersion { get; private set; }

    /// <summary>
    /// Binds the target for a frame of <paramref name="width"/> x <paramref name="height"/> shown at
    /// <paramref name="place"/> in the window, and clears it (the bars around it too).
    /// </summary>
    public void Begin(int width, int height, Letterbox place, Raylib_cs.Color clear, Raylib_cs.Color bars)
    {
        if (IsBound)
        {
            End();
        }

        Rlgl.DrawRenderBatchActive();
        box = place;
        if (KeepsPicture)
        {
            EnsureSize(width, height);

            // raylib's own projection for a render texture is the draw list's: pixels, origin top-left, y down.
            Raylib.BeginTextureMode(target);
            targetWidth = width;
            targetHeight = height;
            shown = new PixelRect(0, 0, width, height);
            SetMapping(0f, 0f, 1f);
            Raylib.ClearBackground(clear);
        }
        else
        {
            Width = width;
            Height = height;
            // A minimised window reports no size; the mapping must stay finite all the same.
            targetWidth = Math.Max(Raylib.GetScreenWidth(), 1);
            targetHeight = Math.Max(Raylib.GetScreenHeight(), 1);
            var x0 = Math.Clamp((int)MathF.Round(place.X), 0, targetWidth);
            var y0 = Math.Clamp((int)MathF.Round(place.Y), 0, targetHeight);
            var x1 = Math.Clamp((int)MathF.Round(place.X + place.Width), x0, targetWidth);
            var y1 = Math.Clamp((int)MathF.Round(place.Y + place.Height), y0, targetHeight);
            shown = new PixelRect(x0, y0, x1 - x0, y1 - y0);
            if (!CoversTarget(shown))
            {
                Raylib.ClearBackground(bars);
            }

            ApplyScissor(shown);
            Raylib.ClearBackground(clear);

            // rlgl's own drawing (render hooks, the frame-time overlay's neighbours) lands where the UI does.
            Rlgl.PushMatrix();
            Rlgl.Translatef(place.X, place.Y, 0f);
            Rlgl.Scalef(place.Scale, place.Scale, 1f);
            matrixPushed = true;
            SetMapping(place.X, place.Y, place.Scale);
        }

        // UI meshes come in either winding; culling would drop half of them.
        Rlgl.DisableBackfaceCulling();

        // Straight alpha for colour, but coverage adds up in alpha, so the screen stays opaque where it is
        // drawn over (screenshots and the window would otherwise show through translucent UI).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        IsBound = true;
    }

    /// <summary>The column-major matrix from draw-list pixels to the target's clip space.</summary>
    public void WriteMatrix(Span<float> m)
    {
        m.Clear();
        m[0] = 2f * mapScale / targetWidth;
        m[5] = -2f * mapScale / targetHeight;
        m[10] = 1f;
        m[12] = (2f * mapX / targetWidth) - 1f;
        m[13] = 1f - (2f * mapY / targetHeight);
        m[15] = 1f;
    }

    /// <summary>Sets the scissor to a rectangle in draw-list pixels (origin top-left); the whole screen turns it off.</summary>
    public void SetClip(int x, int y, int width, int height)
    {
        if (KeepsPicture)
        {
            ApplyScissor(new PixelRect(x, y, width, height).Intersect(shown));
            return;
        }

        var s = box.Scale;
        var x0 = (int)MathF.Round(box.X + (x * s));
        var y0 = (int)MathF.Round(box.Y + (y * s));
        var x1 = (int)MathF.Round(box.X + ((x + width) * s));
        var y1 = (int)MathF.Round(box.Y + ((y + height) * s));
        ApplyScissor(new PixelRect(x0, y0, Math.Max(x1 - x0, 0), Math.Max(y1 - y0, 0)).Intersect(shown));
    }

    /// <summary>Back to the whole game screen.</summary>
    public void ResetClip() => ApplyScissor(shown);

    /// <summary>Finishes the frame; a kept picture is then shown scaled into the window.</summary>
    public void End()
    {
        if (!IsBound)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        if (matrixPushed)
        {
            Rlgl.PopMatrix();
            matrixPushed = false;
        }

        IsBound = false;
        HasFrame = true;
        if (KeepsPicture)
        {
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Shows a kept picture in the window at the letterbox's place (a direct frame is already there).</summary>
    public void Present(Raylib_cs.Color bars)
    {
        if (!KeepsPicture || !loaded)
        {
            return;
        }

        Raylib.ClearBackground(bars);

        // Render textures hold the picture bottom row first; a negative source height shows it upright.
        var source = new Rectangle(0, 0, Width, -Height);
        var dest = new Rectangle(box.X, box.Y, box.Width, box.Height);
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>Writes the last frame, at the resolution it was drawn in, to a PNG file.</summary>
    public void SaveAsPng(string path)
    {
        if (!KeepsPicture)
        {
            throw new InvalidOperationException("The game screen was drawn straight into the window, so no picture of it was kept.");
        }

        if (!HasFrame)
        {
            throw new InvalidOperationException("No frame has been drawn yet, so there is nothing to save.");
        }

        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Width != Width || image.Height != Height)
            {
                throw new IOException("the game screen could not be read back from the GPU.");
            }

            Raylib.ImageFlipVertical(ref image);
            if (!Raylib.ExportImage(image, full))
            {
                throw new IOException("raylib could not write the PNG file.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Unload();

    // Called every frame; the programs re-send the matrix only when the version moves, so it moves only on a change.
    private void SetMapping(float x, float y, float scale)
    {
        if (MatrixVersion > 0 && x == mapX && y == mapY && scale == mapScale && targetWidth == mappedWidth && targetHeight == mappedHeight)
        {
            return;
        }

        mapX = x;
        mapY = y;
        mapScale = scale;
        mappedWidth = targetWidth;
        mappedHeight = targetHeight;
        MatrixVersion++;
    }

    private bool CoversTarget(PixelRect r) => r.X <= 0 && r.Y <= 0 && r.X + r.Width >= targetWidth && r.Y + r.Height >= targetHeight;

    /// <summary>A scissor in target pixels, origin top-left; one that covers the target turns it off.</summary>
    private void ApplyScissor(PixelRect r)
    {
        if (CoversTarget(r))
        {
            Rlgl.DisableScissorTest();
            return;
        }

        Rlgl.EnableScissorTest();

        // GL counts scissor rows from the bottom of the framebuffer.
        Rlgl.Scissor(r.X, targetHeight - (r.Y + r.Height), r.Width, r.Height);
    }

    /// <summary>Makes the texture match the resolution; its content is lost when the size changes.</summary>
    private void EnsureSize(int width, int height)
    {
        if (loaded && width == Width && height == Height)
        {
            return;
        }

        Unload();
        target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0)
        {
            throw new InvalidOperationException($"Could not create the {width} x {height} game screen texture.");
        }

        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Width = width;
        Height = height;
        loaded = true;
        HasFrame = false;
    }

    private void Unload()
    {
        if (!loaded)
        {
            return;
        }

        Raylib.UnloadRenderTexture(target);
        target = default;
        loaded = false;
        HasFrame = false;
    }
}
