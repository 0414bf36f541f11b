namespace Lanternfall.Lua;

/// <summary>How scripts reach a member of a registered class.</summary>
public enum LuaMemberRecordKind
{
    /// <summary>Called on an object with a colon: <c>obj:name(...)</c>.</summary>
    Method,

    /// <summary>Called on the class table with a point: <c>Class.name(...)</c>.</summary>
    Function,

    /// <summary><c>Class.New(...)</c>.</summary>
    Constructor,

    /// <summary>Read (and, when writable, assigned) on an object: <c>obj.name</c>.</summary>
    Field,

    /// <summary>Read (and, when writable, assigned) on the class table: <c>Class.name</c>.</summary>
    StaticField,

    /// <summary>An operator of the objects: <c>tostring(obj)</c>, <c>#obj</c>, <c>obj[i]</c>.</summary>
    Operator,
}
