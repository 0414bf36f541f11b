using System.Text;

namespace Protocol;

/// <summary>
/// Reads one protocol file (and, through its includes, the files it names), checks its grammar and builds
/// its structs and messages; <see cref="toLua"/> turns them into Lua source. One instance per file.
/// </summary>
public partial class ProtocolParser : StateMachine<SyntaxParser.Word, ProtocolParser>
{
    public const string Extension = ".prot";

    /// <summary>The folder of all protocol files, ending with a path separator.</summary>
    public string path = string.Empty;

    /// <summary>The file name as given to <see cref="parse"/>; named in syntax errors.</summary>
    public string name = string.Empty;

    public bool exportable;

    /// <summary>Base names of the files parsed so far, included files before their includers.</summary>
    public List<string> dependencies = new();

    public List<Message> msgs = new();
    public OrderedDictionary<string, Struct> structs = new();

    /// <summary>Base names of the files whose includes led to this one, outermost first.</summary>
    internal List<string> includeChain = new();

    public ProtocolParser()
    {
        registerTemplate(new IncludeState());
        registerTemplate(new StructState());
        registerTemplate(new MessageState());
    }

    public OrderedDictionary<string, Struct> parse(List<string> dependencies, string path, string name, bool exportable = true)
    {
        this.dependencies = dependencies;
        this.path = path;
        this.name = name;
        this.exportable = exportable;

        var baseName = BaseName(name);
        var fileName = baseName + Extension;
        if (includeChain.Contains(baseName))
        {
            var chain = new StringBuilder();
            foreach (var f in includeChain.SkipWhile(f => f != baseName))
            {
                chain.Append(f).Append(Extension).Append(" -> ");
            }

            throw new ProtocolException("include cycle: " + chain.Append(fileName));
        }

        if (fileName.Contains('\0'))
        {
            // The file system would reject the name with an argument error; to the user it is a missing file.
            throw new FileNotFoundException("A protocol file name cannot contain a null character.", fileName);
        }

        var text = File.ReadAllText(path + fileName);
        new WordFeed(this, fileName).parse(text, true);

        if (!dependencies.Contains(baseName))
        {
            dependencies.Add(baseName);
        }

        return structs;
    }

    /// <summary>The file name of <paramref name="name"/> without directory and extension; "/" and "\" both separate.</summary>
    public static string BaseName(string name)
    {
        var start = name.LastIndexOfAny(['/', '\\']) + 1;
        var file = name.Substring(start);
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file.Substring(0, dot) : dot == 0 ? string.Empty : file;
    }

    public string toLua()
    {
        var sb = new StringBuilder();
        foreach (var stru in structs.Values)
        {
            if (!stru.exportable)
            {
                continue;
            }

            sb.Append("--struct\n");
            sb.Append("function protocol.").Append(stru.name).Append("()\n");
            sb.Append("\tlocal stru = {}\n");
            foreach (var v in stru.vars)
            {
                v.getInitString("\t", "stru.", sb);
            }

            sb.Append("\treturn stru\n");
            sb.Append("end\n\n");
        }

        foreach (var msg in msgs)
        {
            sb.Append("\n--message\n");
            sb.Append("function protocol.").Append(msg.name).Append("()\n");
            sb.Append("\tlocal msg = {}\n");
            sb.Append("\tmsg.id = ").Append(msg.id).Append('\n');
            foreach (var v in msg.vars)
            {
                v.getInitString("\t", "msg.", sb);
            }

            if (msg.isRequest)
            {
                sb.Append("\t--request definition\n");
                sb.Append("\tmsg.send = function(self)\n");
                sb.Append("\t\tlocal buffer = ByteBuffer.New()\n");
                foreach (var v in msg.vars)
                {
                    v.getWriteString("\t\t", "self.", sb);
                }

                sb.Append("\t\tnetworkMgr:SendMessage(buffer)\n");
                sb.Append("\tend\n");
            }

            if (msg.isResponse)
            {
                sb.Append("\t--response definition\n");
                sb.Append("\tmsg.read = function(self, buffer)\n");
                foreach (var v in msg.vars)
                {
                    v.getReadString("\t\t", "self.", sb);
                }

                sb.Append("\tend\n");
            }

            sb.Append("\treturn msg\n");
            sb.Append("end\n");
            sb.Append("_G.protocol.reflections['").Append(msg.id).Append("'] = '").Append(msg.name).Append("'\n\n");
        }

        return sb.ToString();
    }

    /// <summary>The failure for a word that does not fit the state's grammar at its current status.</summary>
    internal ProtocolException syntaxError(string stateName, string status) =>
        new("protocol " + name + "语法错误 ： " + stateName + "." + status);
}
