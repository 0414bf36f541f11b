namespace Lanternfall.Tools.LuaDoc;

/// <summary>
/// A global that the binding layer's support scripts make (value classes, events, routines, the log): its
/// Lua type and, for a table, its functions, methods (of its objects) and fields. A LuaType of "class" is a
/// registered class's table to which the support scripts add fields (Time's frame figures).
/// </summary>
public sealed record ScriptGlobal(string Name, string LuaType, IReadOnlyList<ScriptMember> Members);
