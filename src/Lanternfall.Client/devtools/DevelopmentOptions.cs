namespace Lanternfall.Client.Devtools;

/// <summary>What the development tools do: all are off unless the settings turn them on.</summary>
public sealed record DevelopmentOptions
{
    /// <summary>Show errors raised in callbacks on a panel over the game.</summary>
    public bool ErrorScreen { get; init; }

    /// <summary>Restart the Lua host when a script of <see cref="LuaFolder"/> changes.</summary>
    public bool LiveReload { get; init; }

    /// <summary>The Lua folder the host runs from (its search path).</summary>
    public required string LuaFolder { get; init; }

    /// <summary>How long saves must be quiet before a reload: an editor's save is several writes.</summary>
    public TimeSpan ReloadDebounce { get; init; } = TimeSpan.FromMilliseconds(200);

    /// <summary>Measure every frame; the profile keys (<see cref="DevelopmentKeys"/>) work.</summary>
    public bool Profiler { get; init; }

    /// <summary>Sample the Lua game from the start (the Lua profiler key turns it on and off).</summary>
    public bool LuaProfiler { get; init; }

    /// <summary>Milliseconds between two samples of the Lua profiler.</summary>
    public int LuaSampleMilliseconds { get; init; } = 1;

    /// <summary>
    /// Write the whole run as a Chrome trace to this file, with the Lua profiler on, and the sampled stacks
    /// folded beside it (the same name ending in .folded); null for none.
    /// </summary>
    public string? TracePath { get; init; }

    /// <summary>The port of the Lua console; 0 leaves it off.</summary>
    public int ConsolePort { get; init; }

    /// <summary>The address the Lua console listens on: a loopback address only.</summary>
    public string ConsoleAddress { get; init; } = "127.0.0.1";

    /// <summary>A Lua line at the bottom of the testers' log panel, answering as the Lua console does.</summary>
    public bool ConsoleLine { get; init; }

    /// <summary>The scene inspector can be opened (its key, or inspect() from the console).</summary>
    public bool Inspector { get; init; }
}
