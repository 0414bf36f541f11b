namespace Lanternfall.Engine;

/// <summary>A font face with its glyph atlas.</summary>
public sealed class Font : EngineObject
{
    /// <summary>Counts atlas growths of every font; glyph texture coordinates placed before one are stale.</summary>
    public static int AtlasGrowthCount { get; internal set; }
}
