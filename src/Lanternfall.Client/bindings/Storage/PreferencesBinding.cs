/*
 * Gives Lua access to the engine's stored preferences, with writing a value and saving kept as
 * separate calls.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Preferences</c>: stored integer preferences.</summary>
internal static class PreferencesBinding
{
    /// <summary>
    /// Get(key) without a second argument passes 0 as the default, so telling a stored 0 from a
    /// missing key takes Has.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class(typeof(Preferences), "Preferences")
        .Function("Get", static (string key, int defaultValue = 0) => Preferences.Get(key, defaultValue))
        .Function("Set", static (string key, int value) => Preferences.Set(key, value))
        .Function("Has", static (string key) => Preferences.Has(key))
        .Function("Remove", static (string key) => Preferences.Remove(key))
        .Function("Clear", static () => Preferences.Clear())
        .Function("Save", static () => Preferences.Save())
        .End();
}
