namespace Lanternfall.Engine;

/// <summary>An asynchronous scene load: it builds the scene over the next frames and then activates it.</summary>
public sealed class SceneLoadOperation : PendingOperation
{
    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    internal int FramesWaited { get; set; }

    internal void SetProgress(float value) => Progress = value;

    internal void Finish() => Complete();
}
