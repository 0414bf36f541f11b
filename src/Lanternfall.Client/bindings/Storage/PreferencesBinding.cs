/*
 * Gives Lua the engine's integer preferences, forwarding each call directly and keeping no copy
 * here.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Preferences</c>: stored integer preferences.</summary>
internal static class PreferencesBinding
{
    /// <summary>
    /// GetInt(key) without a second argument passes 0 as the default, so a script that must tell a
    /// stored 0 from a missing key has to ask HasKey.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class(typeof(Preferences), "Preferences")
        .Function("GetInt", static (string key, int defaultValue = 0) => Preferences.GetInt(key, defaultValue))
        .Function("SetInt", static (string key, int value) => Preferences.SetInt(key, value))
        .Function("HasKey", static (string key) => Preferences.HasKey(key))
        .Function("DeleteKey", static (string key) => Preferences.DeleteKey(key))
        .Function("DeleteAll", static () => Preferences.DeleteAll())
        .Function("Save", static () => Preferences.Save())
        .End();
}
