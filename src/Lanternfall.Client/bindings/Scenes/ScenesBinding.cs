using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Scenes</c>: scenes by name.</summary>
internal static class ScenesBinding
{
    public static void Register(LuaRegistrar r) => r.Class(typeof(Scenes), "Scenes")
        .Function("Load", Load, 1)
        .Function("LoadAsync", LoadAsync, 1)
        .Function("GetActiveScene", GetActiveScene, 0)
        .End();

    private static int Load(LuaCall c)
    {
        Scenes.Load(c.CheckString(1));
        return 0;
    }

    private static int LoadAsync(LuaCall c) => c.PushObject(Scenes.LoadAsync(c.CheckString(1)));

    private static int GetActiveScene(LuaCall c) => c.PushObject(Scenes.ActiveScene);
}
