namespace Lanternfall.Lua;

/// <summary>What a generated thunk is registered as (used by generated code only).</summary>
public enum LuaGeneratedKind
{
    Method,
    Function,
    Getter,
    Setter,
    StaticGetter,
    StaticSetter,
    Constructor,
}
