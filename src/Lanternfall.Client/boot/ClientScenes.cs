using Lanternfall.Engine;

namespace Lanternfall.Client.Boot;

/// <summary>The composition of the scene "Main": the boot object that starts the Lua game.</summary>
public static class ClientScenes
{
    /// <summary>The scene that holds the boot object.</summary>
    public const string MainSceneName = "Main";

    /// <summary>Registers the scene "Main" with the engine's scene manager.</summary>
    public static void RegisterMain() => SceneManager.Register(MainSceneName, BuildMain);

    /// <summary>Fills a new scene "Main": one scene object "CMain" holding the boot component.</summary>
    public static void BuildMain(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var go = new GameObject("CMain");
        go.AddComponent<CMain>();
    }
}
