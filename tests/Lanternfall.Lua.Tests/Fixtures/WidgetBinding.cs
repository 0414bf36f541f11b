namespace Lanternfall.Lua.Tests.Fixtures;

/// <summary>The registration of <see cref="Widget"/>, written as the system's bindings are.</summary>
public static class WidgetBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Widget>("Widget")
        .Constructor(static () => new Widget())
        .Method("Add", static (Widget w, int a, int b = 10) => w.Add(a, b))
        .Method("Refresh", static (Widget w, bool force = true) => w.Refresh(force))
        .Method("Fail", static (Widget w) => w.Fail())
        .Method("Scale", static (Widget w, int factor, bool negate) => Scale(w, factor, negate))
        .FastMethod("FastFail", Fail, LuaFastResult.None)
        .Method("IsBig", static (Widget w) => w.size > 10)
        .Function("Half", static (double v) => v / 2)
        .Method("Echo", static (Widget w, object? v) => v)
        .Method("SetArgs", static (Widget w, params object?[] args) => w.args = args)
        .Method("Overload", static (Widget w, double v) => Overload(w, v))
        .Method("Overload", static (Widget w, string name, double v) => Overload(w, name, v))
        .Method("CallBack", CallBack, 2)
        .Method("Pair", static (Widget w, string name, Widget? other) => name.Length * 100 + (other?.size ?? -1)).Fast()
        .Method("Same", static (Widget w, string s) => s)
        .Method("Poke", static (Widget w, LuaState s) => Poke(w, s))
        .Method("PokeClassic", static (Widget w, LuaState s) => Poke(w, s)).MayCallLua()
        .Function("Sum", static (double a, double b) => a + b)
        .Function("Make", static () => new Gadget { name = "made" })
        .Field("name", static (Widget w) => w.name, static (Widget w, string v) => w.name = v)
        .Field("size", static (Widget w) => w.size)
        .Field("args", static (Widget w) => w.args, static (Widget w, object?[] v) => w.args = v)
        .StaticField("lastClicked", static () => Widget.lastClicked, static (Widget? v) => Widget.lastClicked = v)
        .Constant("maxSize", 32)
        .Equality()
        .End();

    // The hand-written form, still accepted beside typed entries.
    private static int Fail(LuaCall c)
    {
        c.Self<Widget>().Fail();
        return 0;
    }

    // Two overloads by count: (self, number) and (self, string, number).
    private static string Overload(Widget w, double v)
    {
        w.last = v;
        return "number";
    }

    private static string Overload(Widget w, string name, double v)
    {
        w.name = name;
        w.last = v;
        return "string,number";
    }

    // size * factor, negated when the flag is set; a factor of 0 is refused.
    private static int Scale(Widget w, int factor, bool negate)
    {
        if (factor == 0)
        {
            throw new ArgumentException("factor must not be 0");
        }

        w.size *= factor;
        return negate ? -w.size : w.size;
    }

    // A member the generator would put on the fast path that calls back into Lua (as event setters do).
    private static void Poke(Widget w, LuaState s) => s.DoString("poked = '" + w.name + "'");

    // Calls a Lua function back from C# and returns its result, as event-firing members do.
    private static int CallBack(LuaCall c)
    {
        c.Self<Widget>();
        using var fn = c.CheckFunction(2) ?? throw new ArgumentException("a function is needed");
        return c.PushValue(fn.Invoke());
    }
}
