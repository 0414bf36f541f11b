/*
 * Opens the engine's application settings and facts to Lua by forwarding to the static Application
 * class, with nothing cached between reads. Only runInBackground and targetFrameRate have setters;
 * the other fields are read-only for scripts.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Application</c>.</summary>
internal static class ApplicationBinding
{
    /// <summary>
    /// Lua names are case-sensitive and part of the script contract, so the mixed casing here must
    /// stay. PersistentDataPath reads the engine's UserDataPath, and isPlaying is a constant true
    /// with no engine state behind it.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class(typeof(Application), "Application")
        .Function("Quit", static () => Application.Quit())
        .Function("OpenURL", static (string url) => Application.OpenURL(url))
        .StaticField("PersistentDataPath", static () => Application.UserDataPath)
        .StaticField("DataPath", static () => Application.DataPath)
        .StaticField("PackagedContentPath", static () => Application.PackagedContentPath)
        .StaticField("platform", static () => Application.Platform)
        .StaticField("identifier", static () => Application.Identifier)
        .StaticField("productName", static () => Application.ProductName)
        .StaticField("version", static () => Application.Version)
        .StaticField("isPlaying", static () => true)
        .StaticField("internetReachability", static () => Application.InternetReachability)
        .StaticField("runInBackground", static () => Application.RunInBackground, static (bool v) => Application.RunInBackground = v)
        .StaticField("targetFrameRate", static () => Application.TargetFrameRate, static (int v) => Application.TargetFrameRate = v)
        .End();
}
