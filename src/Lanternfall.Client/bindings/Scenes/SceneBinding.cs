using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Scene</c>: a loaded scene's name and state.</summary>
internal static class SceneBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Scene>("Scene")
        .Method("GetRootSceneObjects", GetRootSceneObjects, 1)
        .Field("name", GetName)
        .Field("isLoaded", GetIsLoaded)
        .End();

    private static int GetRootSceneObjects(LuaCall c) => c.PushArray(c.Self<Scene>().RootObjects);

    private static int GetName(LuaCall c) => c.Push(c.Self<Scene>().Name);

    private static int GetIsLoaded(LuaCall c) => c.Push(c.Self<Scene>().IsLoaded);
}
