namespace Protocol;

/// <summary>
/// A field whose type is a struct: built by the struct's constructor, and read and written by the struct's
/// reader and writer, which the file defines once (<see cref="ProtocolParser.toLua()"/>). Writing the struct's
/// fields out at every use instead would double the text with every level of structs that use a struct twice.
/// </summary>
public class Object : Var
{
    public Struct stru;

    public Object(Struct stru)
    {
        this.stru = stru;
        value = "{}";
    }

    internal override bool defaultIsSource => false;

    internal override void emitInit(LuaEmitter e, int forLayer)
    {
        e.Line().Field(name).Write(" = ");
        LuaEmitter.WriteProtocolMember(e.Output, stru.name);
        e.Write("()\n");
    }

    // The table goes in place before its fields are read, so a read that fails part way leaves what it read.
    internal override void emitRead(LuaEmitter e, int forLayer)
    {
        e.Line().Field(name).Write(" = {}\n");
        e.Line();
        LuaEmitter.WriteCodecMember(e.Output, LuaEmitter.Readers, stru.name);
        e.Write("(buffer, ").Field(name).Write(")\n");
    }

    internal override void emitWrite(LuaEmitter e, int forLayer)
    {
        e.Line();
        LuaEmitter.WriteCodecMember(e.Output, LuaEmitter.Writers, stru.name);
        e.Write("(buffer, ").Field(name).Write(")\n");
    }
}
