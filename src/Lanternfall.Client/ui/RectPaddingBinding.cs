using Lanternfall.Lua;

namespace Lanternfall.Client.Ui;

/// <summary>The padding of a list as scripts see it: an object with <c>left</c>, <c>right</c>, <c>top</c> and <c>bottom</c>.</summary>
internal static class RectPaddingBinding
{
    public static void Register(LuaRegistrar r) => r.Class<RectPadding>("RectPadding", global: false)
        .Field("left", GetLeft, SetLeft)
        .Field("right", GetRight, SetRight)
        .Field("top", GetTop, SetTop)
        .Field("bottom", GetBottom, SetBottom)
        .End();

    /// <summary>A padding object, or a table {left =, right =, top =, bottom =} (missing sides are 0).</summary>
    public static RectPadding Check(LuaCall c, int i)
    {
        if (c.IsObject<RectPadding>(i))
        {
            var p = c.CheckObject<RectPadding>(i)!;
            return new RectPadding(p.left, p.right, p.top, p.bottom);
        }

        using var t = c.CheckTable(i) ?? throw c.ArgError(i, "padding");
        return new RectPadding(Side(t, "left"), Side(t, "right"), Side(t, "top"), Side(t, "bottom"));
    }

    private static int Side(LuaTable t, string name) => t[name] switch
    {
        null => 0,
        double d => (int)d,
        var other => throw new ArgumentException($"padding.{name} should be a number, not {other}."),
    };

    private static int GetLeft(LuaCall c) => c.Push(c.Self<RectPadding>().left);

    private static int SetLeft(LuaCall c)
    {
        c.Self<RectPadding>().left = c.CheckInt(2);
        return 0;
    }

    private static int GetRight(LuaCall c) => c.Push(c.Self<RectPadding>().right);

    private static int SetRight(LuaCall c)
    {
        c.Self<RectPadding>().right = c.CheckInt(2);
        return 0;
    }

    private static int GetTop(LuaCall c) => c.Push(c.Self<RectPadding>().top);

    private static int SetTop(LuaCall c)
    {
        c.Self<RectPadding>().top = c.CheckInt(2);
        return 0;
    }

    private static int GetBottom(LuaCall c) => c.Push(c.Self<RectPadding>().bottom);

    private static int SetBottom(LuaCall c)
    {
        c.Self<RectPadding>().bottom = c.CheckInt(2);
        return 0;
    }
}
