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

    /// <summary>The scene new objects go to.</summary>
    public static Scene CurrentScene => S.CurrentScene;

    /// <summary>Holds the objects that survive scene loads.</summary>
    public static Scene PersistentScene => S.PersistentScene;

    /// <summary>Raised after a scene was built and made active.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    private static SceneState S => EngineContext.Current.Scenes;

    internal static Scene SceneForNewObjects => CurrentScene;

    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        S.Builders[name] = builder;
    }

    public static bool IsRegistered(string name) => S.Builders.ContainsKey(name);

    /// <summary>Loads a scene: now when no frame is running, otherwise at the end of the current frame.</summary>
    public static void Load(string name)
    {
        EnsureRegistered(name);
        if (EngineLoop.InFrame)
        {
            S.PendingLoad = name;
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
        S.AsyncLoads.Add(op);
        return op;
    }

    internal static IEnumerable<Scene> LoadedScenesWithPersistent()
    {
        yield return CurrentScene;
        yield return PersistentScene;
    }

    /// <summary>Runs at the end of each frame: performs a pending load and advances asynchronous ones.</summary>
    internal static void EndOfFrame(SceneState s)
    {
        if (s.PendingLoad is not null)
        {
            var name = s.PendingLoad;
            s.PendingLoad = null;
            Activate(name);
        }

        if (s.AsyncLoads.Count == 0)
        {
            return;
        }

        // Only the first asynchronous load progresses; later ones queue behind it.
        var op = s.AsyncLoads[0];
        op.FramesWaited++;
        if (op.FramesWaited < AsyncLoadFrames)
        {
            op.SetProgress(0.9f * op.FramesWaited / AsyncLoadFrames);
            return;
        }

        s.AsyncLoads.RemoveAt(0);
        Activate(op.SceneName);
        op.Finish();
    }

    private static void Activate(string name)
    {
        var old = CurrentScene;
        for (var i = old.RootObjects.Count - 1; i >= 0; i--)
        {
            old.RootObjects[i].DestroyNow();
        }

        old.IsLoaded = false;
        var scene = new Scene(name) { IsLoaded = true };
        S.CurrentScene = scene;
        try
        {
            S.Builders[name](scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        S.SceneLoaded?.Invoke(scene);
    }

    private static void EnsureRegistered(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!S.Builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }
    }
}
