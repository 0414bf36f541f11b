namespace Lanternfall.Lua.Binding;

/// <summary>One entry of a class's list. <paramref name="FastKinds"/> is set for members called through the FFI.</summary>
internal sealed record MemberDefinition(
    MemberKind Kind, string Name, LuaWrapFunction Function, int Min, int Max, CountRule Rule, string? FastKinds = null, string FastResult = "")
{
    /// <summary>For typed methods, functions and constructors: the entries by count that the member dispatches to.</summary>
    public MemberDefinition[]? Overloads { get; init; }

    /// <summary>The fast path signature of a member with string or object arguments, taken only when Fast() follows.</summary>
    public string? OptInFastKinds { get; init; }

    /// <summary>For typed entries: the parameters, result and documented C# member, as the generator wrote them.</summary>
    public string? Description { get; init; }
}
