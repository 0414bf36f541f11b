namespace Protocol;

/// <summary>The "string" field type. Its default is written as a quoted Lua string that reads back as written.</summary>
public class String : Var
{
    public String()
    {
        innerType = "String";
        value = string.Empty;
    }

    internal override bool defaultIsSource => false;

    internal override void emitInit(LuaEmitter e, int forLayer)
    {
        e.Line().Field(name).Write(" = ");
        LuaText.WriteQuoted(e.Output, value);
        e.Write('\n');
    }
}
