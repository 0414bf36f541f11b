/*
 * Says which role a MemberDefinition's function plays in its class.
 */
namespace Lanternfall.Lua.Binding;

internal enum MemberKind
{
    Method,
    Static,
    Getter,
    Setter,
    StaticGetter,
    StaticSetter,
    ToString,
    Length,
    IndexGet,
    IndexSet,
}
