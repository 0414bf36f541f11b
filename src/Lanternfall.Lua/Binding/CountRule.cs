namespace Lanternfall.Lua.Binding;

/// <summary>How a wrong number of arguments is reported.</summary>
internal enum CountRule
{
    /// <summary>One fixed count: the binding layer's own argument error.</summary>
    Exact,

    /// <summary>Several accepted counts (defaults, overloads, gathered values): "invalid arguments to method: ".</summary>
    Several,

    /// <summary>A constructor: "invalid arguments to ctor method: ".</summary>
    Constructor,
}
