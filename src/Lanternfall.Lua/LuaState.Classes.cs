/*
 * Builds the Lua side of each registered C# class and decides which class an object is pushed as.
 * DefineClass numbers the members, writes a Lua chunk that passes those numbers to core.define,
 * and stores the class once the chunk has run. LinkBases then connects the stored classes to their
 * bases inside Lua, and ClassFor maps a runtime type to a stored class.
 */
using System.Globalization;
using System.Text;
using Lanternfall.Lua.Binding;
using static Lanternfall.Lua.Native.LuaApi;

namespace Lanternfall.Lua;

// Class registration: turns a builder's flat list into the Lua class record of the core script.
public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Class name to the base name last linked in Lua; LinkBases uses it to skip links already
    /// made, DescribeClasses to report bases.
    /// </summary>
    private readonly Dictionary<string, string> linkedBases = [];
    /// <summary>
    /// Ids from Trampolines.AddFast, kept so that FreeNative can remove them when the state is
    /// disposed.
    /// </summary>
    private readonly List<int> fastIds = [];
    /// <summary>
    /// A class's position here is the index Lua knows it by, so entries must not be removed or
    /// reordered.
    /// </summary>
    private readonly List<ClassInfo> classes = [];

    // The members of every class, by the id their Lua functions pass to the host (Trampolines.Invoke).
    private BoundFunction[] members = new BoundFunction[256];
    private int memberCount;

    /// <summary>
    /// The unsigned cast rejects negative ids with the same comparison: -1 becomes 4294967295,
    /// which is above any count.
    /// </summary>
    internal BoundFunction? MemberAt(int id) => (uint)id < (uint)memberCount ? members[id] : null;

    /// <summary>
    /// Defines the class in Lua. The list is handed over as the text of a chunk, which Lua loads and runs in
    /// one protected call: every table and string of the class is made by Lua, so a Lua error or a failed
    /// allocation cannot unwind through this frame.
    /// </summary>
    internal ClassInfo DefineClass(LuaClassBuilder b)
    {
        CheckThread();
        var index = classes.Count;
        // Counts down from -100, so index 2 gets -102. Negative keys cannot meet the positive
        // references of luaL_ref, and the core's fixed keys end at -14 (ValueMetaKey minus the
        // last ValueKind).
        var metaKey = ClassMetaKeyBase - index;
        var equality = b.HasEquality || (b.Type is not null && Options.HasEquality?.Invoke(b.Type) == true);
        var text = new StringBuilder(256 + (b.Members.Count * 48));
        text.Append("local core = ... return core.define(").Append(index).Append(", ");
        AppendLiteral(text, b.Name);
        text.Append(", ").Append(b.Global ? "true" : "false").Append(", {\n");
        var groups = new Dictionary<string, StringBuilder>
        {
            ["methods"] = new(), ["getters"] = new(), ["setters"] = new(), ["sgetters"] = new(), ["ssetters"] = new(),
            ["statics"] = new(), ["fast"] = new(), ["consts"] = new(),
        };
        var single = new StringBuilder();
        var newIds = new List<int>();
        foreach (var m in b.Members)
        {
            var bound = new BoundFunction(this, m.Function, b.Name, m.Name, m.Min, m.Max, m.Rule)
            {
                FastMethod = m.Kind is MemberKind.Method or MemberKind.Getter or MemberKind.Setter,
            };
            // Fast members take an ordinary id as well; their entry carries both numbers.
            var id = AddMember(bound);
            if (m.FastKinds is not null)
            {
                var fastId = Trampolines.AddFast(bound);
                newIds.Add(fastId);
                // The fast group is one list for all kinds, unlike the other groups, so each entry
                // carries a letter for its kind.
                var kind = m.Kind switch
                {
                    MemberKind.Method => "m",
                    MemberKind.Getter => "g",
                    MemberKind.Setter => "p",
                    _ => "s",
                };
                var f = groups["fast"].Append('{');
                AppendLiteral(f, m.Name);
                f.Append(", ").Append(fastId).Append(", ");
                AppendLiteral(f, m.FastKinds);
                f.Append(", ");
                AppendLiteral(f, m.FastResult);
                f.Append(", \"").Append(kind).Append("\", ").Append(id).Append("},\n");
                continue;
            }

            var group = m.Kind switch
            {
                MemberKind.Method => "methods",
                MemberKind.Static => "statics",
                MemberKind.Getter => "getters",
                MemberKind.Setter => "setters",
                MemberKind.StaticGetter => "sgetters",
                MemberKind.StaticSetter => "ssetters",
                _ => null,
            };
            if (group is null)
            {
                var key = m.Kind switch
                {
                    MemberKind.ToString => "tostring",
                    MemberKind.Length => "len",
                    MemberKind.IndexGet => "indexget",
                    _ => "indexset",
                };
                single.Append(key).Append(" = ").Append(id).Append(",\n");
                continue;
            }

            // The bracketed, quoted key admits names that are not Lua identifiers or are keywords,
            // as in ["end"] = 5.
            var g = groups[group].Append('[');
            AppendLiteral(g, m.Name);
            g.Append("] = ").Append(id).Append(",\n");
        }

        foreach (var (name, value) in b.Constants)
        {
            var g = groups["consts"].Append('[');
            AppendLiteral(g, name);
            // Lua has no literal for NaN or infinity and would read such a word as a global name,
            // so divisions produce them. The invariant culture keeps the decimal point a period,
            // as a comma would split the entry.
            g.Append("] = ").Append(double.IsNaN(value) ? "0/0" : double.IsPositiveInfinity(value) ? "1/0" : double.IsNegativeInfinity(value) ? "-1/0"
                : value.ToString("R", CultureInfo.InvariantCulture)).Append(",\n");
        }

        foreach (var (name, g) in groups)
        {
            text.Append(name).Append(" = {\n").Append(g).Append("},\n");
        }

        text.Append(single);
        text.Append("object = ").Append(b.Type is not null ? "true" : "false").Append(", eq = ").Append(equality && b.Type is not null ? "true" : "false");
        text.Append(",\n}, ").Append(metaKey).Append(')');

        // The traceback handler goes to top + 1, the chunk above it, then the core table as its
        // argument; lua_pcall is given the handler by that index. If loading fails, Load itself
        // restores the stack to top.
        var top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, TracebackKey);
        var chunk = Encoding.UTF8.GetBytes(text.ToString());
        Load(chunk, "=lanternfall.define " + b.Name, top);
        lua_rawgeti(L, LUA_REGISTRYINDEX, CoreKey);
        if (lua_pcall(L, 1, 0, top + 1) != LUA_OK)
        {
            var error = ErrorFrom(L, -1);
            lua_settop(L, top);
            throw new InvalidOperationException($"Registering the Lua class {b.Name} failed: {error.LuaMessage}", error);
        }

        lua_settop(L, top);
        fastIds.AddRange(newIds);
        // The class is stored only after Lua accepted it, so a failed definition leaves no entry
        // and the next one takes the same index.
        var info = new ClassInfo(b.Name, b.Type, b.ExplicitBase, metaKey, index) { Builder = b };
        classes.Add(info);
        classesByName[b.Name] = info;
        if (b.Type is not null)
        {
            registered[b.Type] = info;
            // A cached answer may name a farther base, or the fallback class, where the new class
            // is now the nearest.
            resolved.Clear();
        }

        return info;
    }

    /// <summary>
    /// Can run again after further registrations and sends only changed links. With C : B : A and
    /// just A and C registered, C is linked to A; once B is defined, the next run links C to B.
    /// </summary>
    internal void LinkBases()
    {
        CheckThread();
        foreach (var info in registered.Values)
        {
            if (info.Type is null || info.Type == typeof(object))
            {
                continue;
            }

            ClassInfo? baseInfo = null;
            if (info.ExplicitBase is not null)
            {
                // An explicit base that is not registered leaves baseInfo null: the inheritance
                // chain is not tried instead, and the class is skipped in this run.
                registered.TryGetValue(info.ExplicitBase, out baseInfo);
            }
            else
            {
                // Stops before object, which is registered as the fallback class and would
                // otherwise become the base of each class without a registered ancestor.
                for (var t = info.Type.BaseType; t is not null && t != typeof(object); t = t.BaseType)
                {
                    if (registered.TryGetValue(t, out baseInfo))
                    {
                        break;
                    }
                }
            }

            if (baseInfo is null || (linkedBases.TryGetValue(info.Name, out var linked) && linked == baseInfo.Name))
            {
                continue;
            }

            var top = lua_gettop(L);
            lua_rawgeti(L, LUA_REGISTRYINDEX, TracebackKey);
            lua_rawgeti(L, LUA_REGISTRYINDEX, SetBaseKey);
            lua_pushnumber(L, info.Index);
            lua_pushnumber(L, baseInfo.Index);
            if (lua_pcall(L, 2, 0, top + 1) != LUA_OK)
            {
                var error = ErrorFrom(L, -1);
                lua_settop(L, top);
                throw error;
            }

            lua_settop(L, top);
            // Noted after the call succeeded, so a link that failed is tried again by the next
            // run.
            linkedBases[info.Name] = baseInfo.Name;
        }
    }

    /// <summary>The registered class an object of type t is pushed as: its own or its nearest registered base.</summary>
    internal ClassInfo ClassFor(Type t)
    {
        if (resolved.TryGetValue(t, out var info))
        {
            return info;
        }

        info = fallbackClass;
        for (var c = t; c is not null; c = c.BaseType)
        {
            if (registered.TryGetValue(c, out var found))
            {
                info = found;
                break;
            }
        }

        // The fallback is cached too, so an unregistered type is walked once until the next typed
        // class clears the cache.
        resolved[t] = info;
        return info;
    }

    /// <summary>
    /// A type that only reaches the fallback class is named by its own short C# name, which says
    /// more in a message than System.Object.
    /// </summary>
    internal string LuaNameOf(Type t)
    {
        var info = ClassFor(t);
        return ReferenceEquals(info, fallbackClass) && t != typeof(object) ? t.Name : info.Name;
    }

    /// <summary>
    /// The id is the array index. Growing copies the entries to the same positions, so ids already
    /// handed to Lua stay valid.
    /// </summary>
    private int AddMember(BoundFunction f)
    {
        if (memberCount == members.Length)
        {
            Array.Resize(ref members, members.Length * 2);
        }

        members[memberCount] = f;
        return memberCount++;
    }

    // A Lua string literal for any text: printable ASCII as is, everything else as decimal escapes.
    private static void AppendLiteral(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b is >= 0x20 and < 0x7F && b != '"' && b != '\\')
            {
                sb.Append((char)b);
            }
            else
            {
                // Three digits are needed because Lua reads up to three: a newline before "1"
                // becomes \0101, while \101 would be the letter e. A character outside ASCII gives
                // one escape per UTF-8 byte, so é becomes \195\169.
                sb.Append('\\').Append(((int)b).ToString("D3", CultureInfo.InvariantCulture));
            }
        }

        sb.Append('"');
    }

    /// <summary>
    /// The state's handle becomes the closure's single upvalue, through which the native callback
    /// finds this state; selfHandle must be allocated first.
    /// </summary>
    private void PushStateClosure(delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        lua_pushlightuserdata(L, (void*)SelfHandle);
        lua_pushcclosure(L, fn, 1);
    }
}
