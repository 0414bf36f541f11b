namespace Lanternfall.Engine;

/// <summary>Assets by name, for documents and scripts: a content bundle, or a folder of files.</summary>
public interface IAssetProvider
{
    bool Contains(string name);

    byte[]? LoadBytes(string name);

    Texture? LoadTexture(string name);

    /// <summary>A sprite of the whole texture of that name (loaded once, then shared).</summary>
    Sprite? LoadSprite(string name);

    Font? LoadFont(string name);

    SceneDocument? LoadDocument(string name);
}
