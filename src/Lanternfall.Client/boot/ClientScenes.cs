using Lanternfall.Engine;

namespace Lanternfall.Client.Boot;

/// <summary>The composition of the scene "Main": the boot object that starts the Lua game, made from its scene document.</summary>
public static class ClientScenes
{
    /// <summary>The scene that holds the boot object.</summary>
    public const string MainSceneName = "Main";

    /// <summary>One scene object "CMain" holding the boot component.</summary>
    public const string MainDocumentJson = """
        {
          "format": 1,
          "name": "Main",
          "objects": [
            { "name": "CMain", "components": [ { "type": "CMain" } ] }
          ]
        }
        """;

    private static SceneDocument? mainDocument;

    /// <summary>The document of the scene "Main" (parsed once).</summary>
    public static SceneDocument MainDocument => mainDocument ??= DocumentJson.Parse(MainDocumentJson, MainSceneName);

    /// <summary>Registers the scene "Main" with the engine's scene manager.</summary>
    public static void RegisterMain() => Scenes.Register(MainSceneName, BuildMain);

    /// <summary>Fills a new scene "Main" from <see cref="MainDocument"/>.</summary>
    public static void BuildMain(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        RegisterComponents();
        DocumentLoader.Copy(MainDocument);
    }

    /// <summary>Makes the boot component and the widgets known to documents. Safe to call more than once.</summary>
    public static void RegisterComponents()
    {
        ComponentRegistry.Register("CMain", static () => new CMain(), scripts: ScriptAccess.None);
        UI.WidgetComponents.Register();
        UI.EffectComponents.Register();
    }
}
