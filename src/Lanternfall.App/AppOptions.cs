namespace Lanternfall.App;

/// <summary>What the command line asked for.</summary>
internal sealed record AppOptions
{
    public bool Headless { get; init; }

    public bool Unpaced { get; init; }

    /// <summary>Quit after this many frames; 0 runs until the game quits or the window closes.</summary>
    public int Frames { get; init; }

    public string? Scene { get; init; }

    public string? DataDir { get; init; }

    public string? ContentDir { get; init; }

    /// <summary>The Lua folder to run the scripts from instead of the data folder's (a working copy).</summary>
    public string? LuaDir { get; init; }

    public IReadOnlyList<KeyValuePair<string, string>> Sets { get; init; } = [];

    public string? Screenshot { get; init; }

    public string? LogFile { get; init; }

    /// <summary>Write the run's frame profile (Chrome trace JSON) to this file.</summary>
    public string? ProfilePath { get; init; }
}
