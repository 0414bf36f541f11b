namespace Lanternfall.Engine;

/// <summary>The scenes of one engine run; <see cref="Scenes"/> keeps them.</summary>
internal sealed class SceneState
{
    public readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    public readonly List<SceneLoadOperation> AsyncLoads = [];
    public string? PendingLoad;
    public Scene CurrentScene = new("Boot") { IsLoaded = true };
    public Scene PersistentScene = new("KeepAcrossScenes") { IsLoaded = true };
    public Action<Scene>? SceneLoaded;
}
