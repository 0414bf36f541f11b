namespace Lanternfall.Client.Devtools;

/// <summary>What the development tools do: both are off unless the settings turn them on.</summary>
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
}
