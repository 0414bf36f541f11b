using System.Numerics;
using Raylib_cs;

namespace Lanternfall.Desktop.Rendering;

/// <summary>
/// The game screen: a render texture at the engine's render resolution that a frame is drawn into, then
/// shown scaled in the window. While it is bound, coordinates are those of the engine's draw list: screen
/// pixels, origin at the top-left corner, y down.
/// </summary>
internal sealed class ScreenTarget : IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    private RenderTexture2D target;
    private bool loaded;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public bool IsBound { get; private set; }

    /// <summary>A frame has been drawn since the target was last (re)made.</summary>
    public bool HasFrame { get; private set; }

    /// <summary>Makes the texture match the resolution; its content is lost when the size changes.</summary>
    public void EnsureSize(int width, int height)
    {
        if (loaded && width == Width && height == Height)
        {
            return;
        }

        if (IsBound)
        {
            throw new InvalidOperationException("The game screen cannot be resized while a frame is drawn into it.");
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

    public void Begin(Raylib_cs.Color clear)
    {
        // raylib's own projection for a render texture is the draw list's: pixels, origin top-left, y down.
        Raylib.BeginTextureMode(target);

        // UI meshes come in either winding; culling would drop half of them.
        Rlgl.DisableBackfaceCulling();

        // Straight alpha for colour, but coverage adds up in alpha, so the screen stays opaque where it is
        // drawn over (screenshots and the window would otherwise show through translucent UI).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Raylib.ClearBackground(clear);
        IsBound = true;
    }

    /// <summary>Sets the scissor to a rectangle in draw-list pixels (origin top-left); empty turns it off.</summary>
    public void SetClip(int x, int y, int width, int height)
    {
        if (x <= 0 && y <= 0 && x + width >= Width && y + height >= Height)
        {
            Rlgl.DisableScissorTest();
            return;
        }

        Rlgl.EnableScissorTest();

        // GL counts scissor rows from the bottom of the framebuffer.
        Rlgl.Scissor(x, Height - (y + height), width, height);
    }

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
        Raylib.EndTextureMode();
        IsBound = false;
        HasFrame = true;
    }

    /// <summary>Draws the game screen into the window at the letterbox's place.</summary>
    public void Present(Letterbox box)
    {
        // Render textures hold the picture bottom row first; a negative source height shows it upright.
        var source = new Rectangle(0, 0, Width, -Height);
        var dest = new Rectangle(box.X, box.Y, box.Width, box.Height);
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>Writes the last frame, at the resolution it was drawn in, to a PNG file.</summary>
    public void SaveAsPng(string path)
    {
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
