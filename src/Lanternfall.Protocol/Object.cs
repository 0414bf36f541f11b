using System.Text;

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

    public override void getInitString(string preffix, string path, StringBuilder sb, int forLayer = 0)
    {
        line(sb, preffix).Append(path).Append(name).Append(" = protocol.").Append(stru.name).Append("()\n");
    }

    public override void getReadString(string preffix, string path, StringBuilder sb, int forLayer = 0)
    {
        var inner = path + name + ".";
        line(sb, preffix).Append(path).Append(name).Append(" = {}\n");
        foreach (var f in stru.vars)
        {
            f.getReadString(preffix, inner, sb, forLayer);
        }
    }

    public override void getWriteString(string preffix, string path, StringBuilder sb, int forLayer = 0)
    {
        var inner = path + name + ".";
        foreach (var f in stru.vars)
        {
            f.getWriteString(preffix, inner, sb, forLayer);
        }
    }
}
