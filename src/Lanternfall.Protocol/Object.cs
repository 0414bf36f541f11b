/*
 * Emits Lua for a struct-typed field by extending the emitter's path with the field's name and
 * letting the struct's fields emit themselves in declared order, so reading and writing stay in
 * step.
 */
namespace Protocol;

/// <summary>A field whose type is a struct: built by the struct's constructor, its fields sent inline.</summary>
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

    internal override void emitRead(LuaEmitter e, int forLayer)
    {
        e.Line().Field(name).Write(" = {}\n");
        var mark = e.PathMark;
        e.AppendMember(name);
        e.AppendPath(".");
        foreach (var f in stru.vars)
        {
            // No loop opens here, so the layer passes on unchanged.
            f.emitRead(e, forLayer);
        }

        // Fields emitted after this one must start from the parent's expression again.
        e.CutPath(mark);
    }

    internal override void emitWrite(LuaEmitter e, int forLayer)
    {
        var mark = e.PathMark;
        e.AppendMember(name);
        e.AppendPath(".");
        foreach (var f in stru.vars)
        {
            f.emitWrite(e, forLayer);
        }

        e.CutPath(mark);
    }
}
