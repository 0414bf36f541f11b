using System.Numerics;
using Raylib_cs;

namespace Lanternfall.Desktop.Rendering;

/// <summary>
/// The game screen: a render texture at the engine's render resolution that a frame is drawn into, then
/// shown scaled in the window. While it is bound, coordinates are the engine's (origin at the bottom-left,
/// y upwards, in screen pixels), so texture rows stored bottom first and scissor rectangles need no flipping.
/// </summary>
internal sealed class ScreenTarget : IDisposable
{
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
        Raylib.BeginTextureMode(target);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Width, 0, Height, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();

        // The flipped projection reverses every winding; UI quads are flat, so culling buys nothing here.
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(clear);
        IsBound = true;
    }

    public void End()
    {
        if (!IsBound)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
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
