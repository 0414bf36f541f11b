using System.Text;

namespace Protocol;

/// <summary>The "string" field type. Its default is written between double quotes, unescaped.</summary>
public class String : Var
{
    public String()
    {
        innerType = "String";
        value = string.Empty;
    }

    public override void getInitString(string preffix, string path, StringBuilder sb, int forLayer = 0)
    {
        line(sb, preffix).Append(path).Append(name).Append(" = \"").Append(value).Append("\"\n");
    }
}
