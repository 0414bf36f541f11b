using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Scene</c>: a loaded scene's name and state.</summary>
internal static class SceneBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Scene>("Scene")
        .Method("TopObjects", static (Scene s) => s.RootObjects)
        .Field("name", static (Scene s) => s.Name)
        .Field("isLoaded", static (Scene s) => s.IsLoaded)
        .End();
}
