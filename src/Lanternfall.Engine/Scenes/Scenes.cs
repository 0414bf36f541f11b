namespace Lanternfall.Engine;

/// <summary>
/// Scenes by name. The host registers a builder for each name; loading a scene destroys the objects of the
/// active one (except those kept with KeepAcrossScenes) and runs the builder of the new one. A load asked
/// for inside a frame happens at the end of that frame; an asynchronous load takes a few frames and reports
/// its progress.
/// </summary>
public static class Scenes
{
    /// <summary>Frames an asynchronous load spends before it activates the scene.</summary>
    internal const int AsyncLoadFrames = 2;

    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly List<SceneLoadOperation> AsyncLoads = [];
    private static string? pendingLoad;

    /// <summary>The scene new objects go to.</summary>
    public static Scene ActiveScene { get; private set; } = NewBootScene();

    /// <summary>Holds the objects that survive scene loads.</summary>
    public static Scene PersistentScene { get; private set; } = new("KeepAcrossScenes") { IsLoaded = true };

    /// <summary>Raised after a scene was built and made active.</summary>
    public static event Action<Scene>? SceneLoaded;

    internal static Scene ActiveSceneForNewObjects => ActiveScene;

    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        Builders[name] = builder;
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Loads a scene: now when no frame is running, otherwise at the end of the current frame.</summary>
    public static void Load(string name)
    {
        EnsureRegistered(name);
        if (EngineLoop.InFrame)
        {
            pendingLoad = name;
        }
        else
        {
            Activate(name);
        }
    }

    public static SceneLoadOperation LoadAsync(string name)
    {
        EnsureRegistered(name);
        var op = new SceneLoadOperation(name);
        AsyncLoads.Add(op);
        return op;
    }

    internal static IEnumerable<Scene> LoadedScenesWithPersistent()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }

    /// <summary>Runs at the end of each frame: performs a pending load and advances asynchronous ones.</summary>
    internal static void EndOfFrame()
    {
        if (pendingLoad is not null)
        {
            var name = pendingLoad;
            pendingLoad = null;
            Activate(name);
        }

        if (AsyncLoads.Count == 0)
        {
            return;
        }

        // Only the first asynchronous load progresses; later ones queue behind it.
        var op = AsyncLoads[0];
        op.FramesWaited++;
        if (op.FramesWaited < AsyncLoadFrames)
        {
            op.SetProgress(0.9f * op.FramesWaited / AsyncLoadFrames);
            return;
        }

        AsyncLoads.RemoveAt(0);
        Activate(op.SceneName);
        op.Finish();
    }

    internal static void Reset()
    {
        Builders.Clear();
        AsyncLoads.Clear();
        pendingLoad = null;
        SceneLoaded = null;
        ActiveScene = NewBootScene();
        PersistentScene = new Scene("KeepAcrossScenes") { IsLoaded = true };
    }

    private static void Activate(string name)
    {
        var old = ActiveScene;
        for (var i = old.RootObjects.Count - 1; i >= 0; i--)
        {
            old.RootObjects[i].DestroyNow();
        }

        old.IsLoaded = false;
        var scene = new Scene(name) { IsLoaded = true };
        ActiveScene = scene;
        try
        {
            Builders[name](scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        SceneLoaded?.Invoke(scene);
    }

    private static void EnsureRegistered(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }
    }

    private static Scene NewBootScene() => new("Boot") { IsLoaded = true };
}
