namespace Lanternfall.Lua;

/// <summary>
/// Thrown by a wrap when argument <see cref="ArgumentIndex"/> of a Lua call is unusable. The binding layer
/// turns it into the Lua error "bad argument #N to 'Class.member' (EXPECTED expected, got TYPE)".
/// </summary>
public sealed class LuaArgumentException : Exception
{
    public LuaArgumentException(int argumentIndex, string expected, string got)
        : base($"bad argument #{argumentIndex} ({expected} expected, got {got})")
    {
        ArgumentIndex = argumentIndex;
        Expected = expected;
        Got = got;
    }

    public int ArgumentIndex { get; }

    public string Expected { get; }

    public string Got { get; }

    internal string Format(string member) => $"bad argument #{ArgumentIndex} to '{member}' ({Expected} expected, got {Got})";
}
