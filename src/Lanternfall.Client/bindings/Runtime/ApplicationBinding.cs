/*
 * Exposes the engine's Application to Lua as a static class: two functions, the paths and identity
 * values scripts read, and two settings they can change. The lambdas forward directly, so no value
 * is cached here.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Application</c>.</summary>
internal static class ApplicationBinding
{
    /// <summary>
    /// Writable fields are the ones given a second lambda: keepRunningUnfocused and frameRate. The
    /// others refuse assignment. Lua names may differ from the engine's, as installPath reads
    /// Application.DataPath, so renaming one side does not rename the other.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class(typeof(Application), "Application")
        .Function("Quit", static () => Application.Quit())
        .Function("OpenLink", static (string url) => Application.OpenLink(url))
        .StaticField("userDataPath", static () => Application.UserDataPath)
        .StaticField("installPath", static () => Application.DataPath)
        .StaticField("packagedContentPath", static () => Application.PackagedContentPath)
        .StaticField("platform", static () => Application.Platform)
        .StaticField("identifier", static () => Application.Identifier)
        .StaticField("productName", static () => Application.ProductName)
        .StaticField("version", static () => Application.Version)
        .StaticField("network", static () => Application.Network)
        .StaticField("keepRunningUnfocused", static () => Application.KeepRunningUnfocused, static (bool v) => Application.KeepRunningUnfocused = v)
        .StaticField("frameRate", static () => Application.FrameRate, static (int v) => Application.FrameRate = v)
        .End();
}
