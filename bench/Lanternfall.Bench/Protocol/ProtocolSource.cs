using System.Globalization;
using System.Text;

namespace Lanternfall.Bench.ProtocolCompiler;

/// <summary>Generated protocol declarations of a given size, shaped like a game's: comments, structs, messages.</summary>
public static class ProtocolSource
{
    private static readonly string[] Scalars = ["bool", "byte", "short", "int", "long", "float", "double", "string", "bytes"];

    /// <summary>Declarations of at least <paramref name="bytes"/> characters (ASCII, so bytes too).</summary>
    public static string Generate(int bytes)
    {
        var sb = new StringBuilder(bytes + 1024);
        var inv = CultureInfo.InvariantCulture;

        // Leaf structs that every later declaration may use; nesting stays two deep so that the Lua for a
        // message grows with the message, not with the file.
        const int leaves = 8;
        for (var n = 0; n < leaves; n++)
        {
            sb.Append(inv, $"// leaf {n}\nstruct Leaf{n} {{\n\tint id;\n\t{Scalars[n % Scalars.Length]} v{n};\n\tshort count = 1;\n}}\n\n");
        }

        var k = 0;
        while (sb.Length < bytes)
        {
            if (k % 3 == 0)
            {
                sb.Append(inv, $"/* group {k} */\nstruct Group{k} {{\n");
                sb.Append(inv, $"\tLeaf{k % leaves} head;\n\tLeaf{(k + 3) % leaves}[] rest;\n\tint[] tags;\n\tstring title = \"g{k}\";\n}}\n\n");
            }
            else
            {
                var marks = (k % 4) switch { 0 => "request", 1 => "response", 2 => "request response", _ => "" };
                sb.Append(inv, $"message {marks} Msg{k} {1000 + k} {{\n");
                for (var f = 0; f < 6; f++)
                {
                    var type = Scalars[(k + f) % Scalars.Length];
                    var def = type switch { "int" => " = -1", "string" => " = \"x\"", "bool" => " = true", _ => "" };
                    sb.Append(inv, $"\t{type} f{f}{def}; // field {f}\n");
                }

                sb.Append(inv, $"\tGroup{k / 3 * 3}[] groups;\n\tLeaf{k % leaves} leaf;\n}}\n\n");
            }

            k++;
        }

        return sb.ToString();
    }
}
