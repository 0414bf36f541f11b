namespace Protocol;

/// <summary>The "bool" field type.</summary>
public class Bool : Var
{
    public Bool()
    {
        // The initialiser is the Lua boolean false, so the buffer calls must take and give booleans:
        // WriteByte would be handed a boolean where it takes a number, and ReadByte would hand back a number.
        // WriteBoolean/ReadBoolean put the same single byte on the wire.
        innerType = "Boolean";
        value = "false";
    }
}
