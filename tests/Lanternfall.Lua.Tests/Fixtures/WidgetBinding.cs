namespace Lanternfall.Lua.Tests.Fixtures;

/// <summary>The registration of <see cref="Widget"/>, written as the system's wraps are.</summary>
public static class WidgetBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Widget>("Widget")
        .Constructor(New)
        .Method("Add", Add, 2, 3)
        .Method("Refresh", Refresh, 1, 2)
        .Method("Fail", Fail, 1)
        .FastMethod("Scale", Scale, LuaFastResult.Number, LuaFastArg.Number, LuaFastArg.Boolean)
        .FastMethod("FastFail", Fail, LuaFastResult.None)
        .FastMethod("IsBig", IsBig, LuaFastResult.Boolean)
        .FastFunction("Half", Half, LuaFastResult.Number, LuaFastArg.Number)
        .Method("Echo", Echo, 2)
        .Method("SetArgs", SetArgs, 1, int.MaxValue)
        .Method("Overload", Overload, 2, 3)
        .Method("CallBack", CallBack, 2)
        .Function("Sum", Sum, 2)
        .Function("Make", Make, 0)
        .Field("name", GetName, SetName)
        .Field("size", GetSize)
        .Field("args", GetArgs, SetArgsField)
        .StaticField("lastClicked", GetLastClicked, SetLastClicked)
        .Constant("maxSize", 32)
        .Equality()
        .End();

    private static int New(LuaCall c) => c.PushObject(new Widget());

    private static int Add(LuaCall c)
    {
        var w = c.Self<Widget>();
        var a = c.CheckInt(2);
        var b = c.Count >= 3 ? c.CheckInt(3) : 10;
        return c.Push(w.Add(a, b));
    }

    private static int Refresh(LuaCall c)
    {
        c.Self<Widget>().Refresh(c.Count >= 2 ? c.CheckBool(2) : true);
        return 0;
    }

    private static int Fail(LuaCall c)
    {
        c.Self<Widget>().Fail();
        return 0;
    }

    private static int Echo(LuaCall c)
    {
        c.Self<Widget>();
        return c.PushValue(c.Value(2));
    }

    private static int SetArgs(LuaCall c)
    {
        c.Self<Widget>().args = c.Rest(2);
        return 0;
    }

    // Two overloads by count: (self, number) and (self, string, number).
    private static int Overload(LuaCall c)
    {
        var w = c.Self<Widget>();
        if (c.Count == 2)
        {
            w.last = c.CheckNumber(2);
            return c.Push("number");
        }

        w.name = c.CheckString(2);
        w.last = c.CheckNumber(3);
        return c.Push("string,number");
    }

    // size * factor, negated when the flag is set; a factor of 0 is refused.
    private static int Scale(LuaCall c)
    {
        var w = c.Self<Widget>();
        var factor = c.CheckInt(2);
        if (factor == 0)
        {
            throw new ArgumentException("factor must not be 0");
        }

        w.size *= factor;
        return c.Push(c.CheckBool(3) ? -w.size : w.size);
    }

    private static int IsBig(LuaCall c) => c.Push(c.Self<Widget>().size > 10);

    private static int Half(LuaCall c) => c.Push(c.CheckNumber(1) / 2);

    // Calls a Lua function back from C# and returns its result, as event-firing members do.
    private static int CallBack(LuaCall c)
    {
        c.Self<Widget>();
        using var fn = c.CheckFunction(2) ?? throw new ArgumentException("a function is needed");
        return c.PushValue(fn.Invoke());
    }

    private static int Sum(LuaCall c) => c.Push(c.CheckNumber(1) + c.CheckNumber(2));

    private static int Make(LuaCall c) => c.PushObject(new Gadget { name = "made" });

    private static int GetName(LuaCall c) => c.Push(c.Self<Widget>().name);

    private static int SetName(LuaCall c)
    {
        c.Self<Widget>().name = c.CheckString(2);
        return 0;
    }

    private static int GetSize(LuaCall c) => c.Push(c.Self<Widget>().size);

    private static int GetArgs(LuaCall c) => c.PushArray(c.Self<Widget>().args);

    private static int SetArgsField(LuaCall c)
    {
        c.Self<Widget>().args = c.CheckArray(2) ?? [];
        return 0;
    }

    private static int GetLastClicked(LuaCall c) => c.PushObject(Widget.lastClicked);

    private static int SetLastClicked(LuaCall c)
    {
        Widget.lastClicked = c.CheckObject<Widget>(1);
        return 0;
    }
}
