namespace Lanternfall.Lua.Binding;

/// <summary>The object of a method or field is nil or destroyed; reported as "attempt to index NAME on a nil value".</summary>
internal sealed class LuaNullSelfException : Exception
{
    public LuaNullSelfException()
        : base("the object is nil or destroyed")
    {
    }
}
