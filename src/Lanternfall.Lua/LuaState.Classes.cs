using Lanternfall.Lua.Binding;
using static Lanternfall.Lua.Native.LuaApi;

namespace Lanternfall.Lua;

// Class registration: turns a builder's flat list into the Lua class record of the core script.
public sealed unsafe partial class LuaState
{
    private readonly Dictionary<string, string> linkedBases = [];
    private readonly List<int> fastIds = [];
    private int eqRef;
    private int gcRef;

    internal ClassInfo DefineClass(LuaClassBuilder b)
    {
        CheckThread();
        var top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tracebackRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, defineRef);
        PushString(L, b.Name);
        lua_pushboolean(L, b.Global ? 1 : 0);

        lua_createtable(L, 0, 12);
        var members = lua_gettop(L);
        string[] groups = ["methods", "getters", "setters", "sgetters", "ssetters", "statics", "consts", "fast"];
        foreach (var g in groups)
        {
            PushString(L, g);
            lua_createtable(L, 0, 0);
            lua_rawset(L, members);
        }

        var hasToString = false;
        var fastIndex = 0;
        foreach (var m in b.Members)
        {
            if (m.FastKinds is not null)
            {
                var selfTaking = m.Kind is MemberKind.Method or MemberKind.Getter or MemberKind.Setter;
                var fastBound = new BoundFunction(this, m.Function, b.Name, m.Name, m.Min, m.Max, m.Rule) { FastMethod = selfTaking };
                var id = Trampolines.AddFast(fastBound);
                fastIds.Add(id);
                PushString(L, "fast");
                lua_rawget(L, members);
                lua_createtable(L, 6, 0);
                PushString(L, m.Name);
                lua_rawseti(L, -2, 1);
                lua_pushnumber(L, id);
                lua_rawseti(L, -2, 2);
                PushString(L, m.FastKinds);
                lua_rawseti(L, -2, 3);
                PushString(L, m.FastResult);
                lua_rawseti(L, -2, 4);
                PushString(L, m.Kind switch
                {
                    MemberKind.Method => "m",
                    MemberKind.Getter => "g",
                    MemberKind.Setter => "p",
                    _ => "s",
                });
                lua_rawseti(L, -2, 5);
                lua_pushlightuserdata(L, (void*)HandleOf(fastBound));
                lua_pushcclosure(L, Trampolines.InvokePtr, 1);
                lua_rawseti(L, -2, 6);
                lua_rawseti(L, -2, ++fastIndex);
                lua_pop(L, 1);
                continue;
            }

            var (group, key) = m.Kind switch
            {
                MemberKind.Method => ("methods", m.Name),
                MemberKind.Static => ("statics", m.Name),
                MemberKind.Getter => ("getters", m.Name),
                MemberKind.Setter => ("setters", m.Name),
                MemberKind.StaticGetter => ("sgetters", m.Name),
                MemberKind.StaticSetter => ("ssetters", m.Name),
                MemberKind.ToString => (null, "tostring"),
                MemberKind.Length => (null, "len"),
                MemberKind.IndexGet => (null, "indexget"),
                _ => (null, "indexset"),
            };
            hasToString |= m.Kind == MemberKind.ToString;
            var bound = new BoundFunction(this, m.Function, b.Name, m.Name, m.Min, m.Max, m.Rule);
            if (group is not null)
            {
                PushString(L, group);
                lua_rawget(L, members);
            }
            else
            {
                lua_pushvalue(L, members);
            }

            PushString(L, key);
            lua_pushlightuserdata(L, (void*)HandleOf(bound));
            lua_pushcclosure(L, Trampolines.InvokePtr, 1);
            lua_rawset(L, -3);
            lua_pop(L, 1);
        }

        PushString(L, "consts");
        lua_rawget(L, members);
        foreach (var (name, value) in b.Constants)
        {
            PushString(L, name);
            lua_pushnumber(L, value);
            lua_rawset(L, -3);
        }

        lua_pop(L, 1);

        if (b.Type is not null)
        {
            if (!hasToString)
            {
                PushString(L, "tostring");
                PushStateClosure(Trampolines.ToStringPtr);
                lua_rawset(L, members);
            }

            PushString(L, "gc");
            PushShared(ref gcRef, Trampolines.GcPtr, wrap: false);
            lua_rawset(L, members);
            if (b.HasEquality)
            {
                PushString(L, "eq");
                PushShared(ref eqRef, Trampolines.EqPtr, wrap: true);
                lua_rawset(L, members);
            }
        }

        if (lua_pcall(L, 3, 1, top + 1) != LUA_OK)
        {
            var error = ErrorFrom(L, -1);
            lua_settop(L, top);
            throw new InvalidOperationException($"Registering the Lua class {b.Name} failed: {error.LuaMessage}", error);
        }

        var metaRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, top);
        var info = new ClassInfo(b.Name, b.Type, b.ExplicitBase, metaRef);
        classesByName[b.Name] = info;
        if (b.Type is not null)
        {
            registered[b.Type] = info;
            resolved.Clear();
        }

        return info;
    }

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
                registered.TryGetValue(info.ExplicitBase, out baseInfo);
            }
            else
            {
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
            lua_rawgeti(L, LUA_REGISTRYINDEX, tracebackRef);
            lua_rawgeti(L, LUA_REGISTRYINDEX, setbaseRef);
            PushString(L, info.Name);
            PushString(L, baseInfo.Name);
            if (lua_pcall(L, 2, 0, top + 1) != LUA_OK)
            {
                var error = ErrorFrom(L, -1);
                lua_settop(L, top);
                throw error;
            }

            lua_settop(L, top);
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

        resolved[t] = info;
        return info;
    }

    internal string LuaNameOf(Type t)
    {
        var info = ClassFor(t);
        return ReferenceEquals(info, fallbackClass) && t != typeof(object) ? t.Name : info.Name;
    }

    private IntPtr HandleOf(object target) => System.Runtime.InteropServices.GCHandle.ToIntPtr(Pin(target));

    private void PushStateClosure(delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        lua_pushlightuserdata(L, (void*)SelfHandle);
        lua_pushcclosure(L, fn, 1);
    }

    // One function shared by every metatable: Lua 5.1 only runs __eq when both operands have the same one.
    private void PushShared(ref int reference, delegate* unmanaged[Cdecl]<IntPtr, int> fn, bool wrap)
    {
        if (reference <= 0)
        {
            if (wrap)
            {
                lua_rawgeti(L, LUA_REGISTRYINDEX, coreRef);
                PushString(L, "wrap");
                lua_rawget(L, -2);
                PushStateClosure(fn);
                lua_pcall(L, 1, 1, 0);
                lua_remove(L, -2);
            }
            else
            {
                PushStateClosure(fn);
            }

            reference = luaL_ref(L, LUA_REGISTRYINDEX);
        }

        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
    }
}
