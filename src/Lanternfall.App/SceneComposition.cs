using Lanternfall.Client.Boot;
using Lanternfall.Client.Devtools;
using Lanternfall.Client.Update;
using Lanternfall.Engine;

namespace Lanternfall.App;

/// <summary>The scenes of the game and what each is made of.</summary>
internal static class SceneComposition
{
    /// <summary>The update screen: it brings the content up to date and then loads <see cref="MainScene"/>.</summary>
    public const string FirstScene = "Update";

    /// <summary>The scene of the boot object, which starts the Lua game.</summary>
    public const string MainScene = ClientScenes.MainSceneName;

    public static IReadOnlyList<string> Names { get; } = [FirstScene, MainScene];

    public static void Register(AppSettings settings)
    {
        CGameUtil.Configure(settings.Game);
        Scenes.Register(FirstScene, UpdateScene.Build);
        Scenes.Register(MainScene, static scene =>
        {
            ClientScenes.BuildMain(scene);

            // The testers' hidden log panel, over the game's own screens.
            DebugPannelDocument.PlaceOnOwnCanvas();
        });
    }
}
