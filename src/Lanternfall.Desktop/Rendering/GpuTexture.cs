using Lanternfall.Engine;
using RlTexture = Raylib_cs.Texture2D;

namespace Lanternfall.Desktop.Rendering;

/// <summary>The GPU copy of an engine texture, kept in its <see cref="Engine.Texture.BackendHandle"/>.</summary>
internal sealed class GpuTexture(TextureCache owner, RlTexture texture, TextureFormat format)
{
    /// <summary>The cache (one per window) that made the copy; a copy from a closed window is stale.</summary>
    public TextureCache Owner { get; } = owner;

    public RlTexture Texture { get; } = texture;

    public uint Id => Texture.Id;

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public TextureFormat Format { get; } = format;

    public FilterMode Filter { get; set; } = (FilterMode)(-1);
}
