using System.Collections.Concurrent;

namespace Lanternfall.Lua.Binding;

/// <summary>The binding layer's own Lua scripts, embedded in this assembly.</summary>
internal static class EmbeddedScripts
{
    private static readonly ConcurrentDictionary<string, byte[]> Cache = new();

    /// <summary>Modules placed in package.preload, so require finds them; the state's Start runs the support ones.</summary>
    public static readonly (string Module, string File)[] SupportModules =
    [
        ("lanternfall.logging", "logging.lua"),
        ("lanternfall.values", "values.lua"),
        ("lanternfall.event", "event.lua"),
        ("lanternfall.coroutine", "coroutine.lua"),
    ];

    public static byte[] Get(string file) => Cache.GetOrAdd(file, static f =>
    {
        using var s = typeof(EmbeddedScripts).Assembly.GetManifestResourceStream("Lanternfall.Lua.Scripts." + f)
            ?? throw new InvalidOperationException($"The binding layer's script {f} is missing from the assembly.");
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    });
}
