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

    /// <summary>The field state that finished last, started again for the next field instead of a new one.</summary>
    internal VarState? spareField;

    /// <summary>The include statement read last, until <see cref="parse"/> has parsed the file it names.</summary>
    internal PendingInclude? pendingInclude;

    public ProtocolParser()
    {
        registerTemplate(new IncludeState());
        registerTemplate(new StructState());
        registerTemplate(new MessageState());
    }

    /// <summary>
    /// Parses the file and, depth first, the files it includes. The open files are kept on a list of their
    /// own rather than on the call stack, so a chain of includes however long cannot overflow it. A failure
    /// in an included file is wrapped once for every file on the way to it, innermost first, each naming the
    /// ";" of its include statement.
    /// </summary>
    public OrderedDictionary<string, Struct> parse(List<string> dependencies, string path, string name, bool exportable = true)
    {
        this.dependencies = dependencies;
        this.path = path;
        this.name = name;
        this.exportable = exportable;

        var open = new List<OpenFile>();
        var openNames = new HashSet<string>(StringComparer.Ordinal);
        var wordTable = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            open.Add(OpenFile.Start(this, open, openNames, wordTable));
            while (open.Count > 0)
            {
                var top = open[^1];
                bool done;
                try
                {
                    done = top.Feed.Run();
                }
                catch (Exception e)
                {
                    throw Wrap(open, open.Count - 2, e);
                }

                if (!done)
                {
                    var include = top.Parser.pendingInclude!;
                    top.Parser.pendingInclude = null;
                    top.Include = include;
                    var child = new ProtocolParser
                    {
                        dependencies = dependencies,
                        path = path,
                        name = include.Name,
                        exportable = false,
                    };
                    try
                    {
                        open.Add(OpenFile.Start(child, open, openNames, wordTable));
                    }
                    catch (Exception e)
                    {
                        throw Wrap(open, open.Count - 1, e);
                    }

                    continue;
                }

                open.RemoveAt(open.Count - 1);
                top.Feed.Release();
                openNames.Remove(top.BaseName);
                if (!dependencies.Contains(top.BaseName))
                {
                    dependencies.Add(top.BaseName);
                }

                if (open.Count > 0)
                {
                    var includer = open[^1].Parser;
                    foreach (var (key, stru) in top.Parser.structs)
                    {
                        if (!includer.structs.TryAdd(key, stru))
                        {
                            throw Wrap(open, open.Count - 1, new ProtocolException("struct " + key + " is declared twice: it reached this file through more than one include"));
                        }
                    }
                }
            }
        }
        finally
        {
            foreach (var f in open)
            {
                f.Feed.Release();
            }
        }

        return structs;
    }

    /// <summary>Wraps <paramref name="e"/> in the position of the include statement of each open file from <paramref name="from"/> down to the first.</summary>
    private static Exception Wrap(List<OpenFile> open, int from, Exception e)
    {
        for (var k = from; k >= 0; k--)
        {
            var include = open[k].Include!;
            e = new ProtocolFileException(open[k].FileName, include.Row, include.Col, e);
        }

        return e;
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
        var text = new StringWriter();
        toLua(text);
        return text.ToString();
    }

    /// <summary>Writes the Lua text that <see cref="toLua()"/> returns to <paramref name="output"/>, as it is made.</summary>
    public void toLua(TextWriter output)
    {
        var codecs = codecsUsed();
        checkLuaLimits(codecs);
        var e = new LuaEmitter(output);
        writeCodecs(output, e, codecs);
        foreach (var stru in structs.Values)
        {
            if (!stru.exportable)
            {
                continue;
            }

            output.Write("--struct\n");
            writeConstructorHead(output, stru.name);
            output.Write("\tlocal stru = {}\n");
            emitFields(e, "\t", "stru.", stru.vars, 0);
            output.Write("\treturn stru\n");
            output.Write("end\n\n");
        }

        foreach (var msg in msgs)
        {
            output.Write("\n--message\n");
            writeConstructorHead(output, msg.name);
            output.Write("\tlocal msg = {}\n");
            output.Write("\tmsg.id = ");
            output.Write(msg.id);
            output.Write('\n');
            emitFields(e, "\t", "msg.", msg.vars, 0);
            if (msg.isRequest)
            {
                output.Write("\t--request definition\n");
                output.Write("\tmsg.send = function(self)\n");
                output.Write("\t\tlocal buffer = ByteBuffer.New()\n");
                emitFields(e, "\t\t", "self.", msg.vars, 2);
                output.Write("\t\tnetworkMgr:SendMessage(buffer)\n");
                output.Write("\tend\n");
            }

            if (msg.isResponse)
            {
                output.Write("\t--response definition\n");
                output.Write("\tmsg.read = function(self, buffer)\n");
                emitFields(e, "\t\t", "self.", msg.vars, 1);
                output.Write("\tend\n");
            }

            output.Write("\treturn msg\n");
            output.Write("end\n");
            output.Write("_G.protocol.reflections[");
            LuaText.WriteQuoted(output, msg.id, '\'');
            output.Write("] = ");
            LuaText.WriteQuoted(output, msg.name, '\'');
            output.Write("\n\n");
        }
    }

    /// <summary>
    /// The reader of every struct that a response message reads and the writer of every struct that a request
    /// message writes, nested ones included, each once, in declaration order. They are local to the file, so
    /// a file needs nothing of what its includes compiled to beyond the struct constructors.
    /// </summary>
    private void writeCodecs(TextWriter output, LuaEmitter e, (HashSet<Struct> Read, HashSet<Struct> Write) codecs)
    {
        var (read, write) = codecs;
        if (read.Count == 0 && write.Count == 0)
        {
            return;
        }

        output.Write("local ");
        output.Write(LuaEmitter.Readers);
        output.Write(", ");
        output.Write(LuaEmitter.Writers);
        output.Write(" = {}, {}\n\n");
        foreach (var stru in structs.Values)
        {
            if (read.Contains(stru))
            {
                output.Write("--reader\n");
                LuaEmitter.WriteCodecMember(output, LuaEmitter.Readers, stru.name);
                output.Write(" = function(buffer, stru)\n");
                emitFields(e, "\t", "stru.", stru.vars, 1);
                output.Write("end\n\n");
            }

            if (write.Contains(stru))
            {
                output.Write("--writer\n");
                LuaEmitter.WriteCodecMember(output, LuaEmitter.Writers, stru.name);
                output.Write(" = function(buffer, stru)\n");
                emitFields(e, "\t", "stru.", stru.vars, 2);
                output.Write("end\n\n");
            }
        }
    }

    /// <summary>The structs whose readers (and writers) the messages of this file call, directly or through other structs.</summary>
    internal (HashSet<Struct> Read, HashSet<Struct> Write) codecsUsed()
    {
        var read = new HashSet<Struct>(structs.Count, ReferenceEqualityComparer.Instance);
        var write = new HashSet<Struct>(structs.Count, ReferenceEqualityComparer.Instance);
        var pending = new Stack<List<Var>>();
        foreach (var msg in msgs)
        {
            if (msg.isResponse)
            {
                collectStructs(msg.vars, read, pending);
            }

            if (msg.isRequest)
            {
                collectStructs(msg.vars, write, pending);
            }
        }

        return (read, write);
    }

    // With a list of its own rather than recursion: a chain of structs however long cannot overflow the stack.
    private static void collectStructs(List<Var> vars, HashSet<Struct> found, Stack<List<Var>> pending)
    {
        pending.Push(vars);
        while (pending.Count > 0)
        {
            foreach (var v in pending.Pop())
            {
                if (StructOf(v) is { } s && found.Add(s))
                {
                    pending.Push(s.vars);
                }
            }
        }
    }

    /// <summary>The struct a field holds, itself or as the element of its array; null for any other field.</summary>
    internal static Struct? StructOf(Var v) => v switch
    {
        Object o => o.stru,
        Array { var: Object o } => o.stru,
        _ => null,
    };

    /// <summary>"function protocol.Name()", or for a name that cannot follow a dot, protocol["..."] = function().</summary>
    private static void writeConstructorHead(TextWriter output, string name)
    {
        if (LuaText.IsName(name))
        {
            output.Write("function protocol.");
            output.Write(name);
            output.Write("()\n");
            return;
        }

        LuaEmitter.WriteProtocolMember(output, name);
        output.Write(" = function()\n");
    }

    /// <summary>Each field's initialiser (what 0), reader (1) or writer (2), indented by <paramref name="preffix"/>, under <paramref name="path"/>.</summary>
    private static void emitFields(LuaEmitter e, string preffix, string path, List<Var> vars, int what)
    {
        var emitter = e.With(preffix, path);
        foreach (var v in vars)
        {
            switch (what)
            {
                case 0: v.emitInit(emitter, 0); break;
                case 1: v.emitRead(emitter, 0); break;
                default: v.emitWrite(emitter, 0); break;
            }
        }
    }

    internal VarState fieldState(List<Var> fields)
    {
        var state = spareField;
        spareField = null;
        return state?.restart(fields) ?? new VarState(fields);
    }

    /// <summary>The failure for a word that does not fit the state's grammar at its current status.</summary>
    internal ProtocolException syntaxError(string stateName, string status) =>
        new("protocol " + name + "语法错误 ： " + stateName + "." + status);
}
