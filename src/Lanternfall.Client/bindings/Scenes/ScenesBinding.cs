/*
 * Lets scripts load scenes by name, at once or asynchronously, and ask for the current one.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Scenes</c>: scenes by name.</summary>
internal static class ScenesBinding
{
    /// <summary>
    /// Current is a function, so scripts write Scenes.Current() with parentheses.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class(typeof(Scenes), "Scenes")
        .Function("Load", static (string name) => Scenes.Load(name))
        .Function("LoadAsync", static (string name) => Scenes.LoadAsync(name))
        .Function("Current", static () => Scenes.CurrentScene)
        .End();
}
