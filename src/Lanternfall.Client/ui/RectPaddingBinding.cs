using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>The padding of a list as scripts see it: an object with <c>left</c>, <c>right</c>, <c>top</c> and <c>bottom</c>.</summary>
internal static class RectPaddingBinding
{
    public static void Register(LuaRegistrar r) => r.Class<RectPadding>("RectPadding", global: false)
        .Field("left", static (RectPadding p) => p.left, static (RectPadding p, int v) => p.left = v)
        .Field("right", static (RectPadding p) => p.right, static (RectPadding p, int v) => p.right = v)
        .Field("top", static (RectPadding p) => p.top, static (RectPadding p, int v) => p.top = v)
        .Field("bottom", static (RectPadding p) => p.bottom, static (RectPadding p, int v) => p.bottom = v)
        .End();

    /// <summary>A padding object (copied), or a table {left =, right =, top =, bottom =} whose missing sides are 0.</summary>
    public static RectPadding From(object? value)
    {
        switch (value)
        {
            case RectPadding p:
                return new RectPadding(p.left, p.right, p.top, p.bottom);
            case LuaTable t:
                using (t)
                {
                    return new RectPadding(Side(t, "left"), Side(t, "right"), Side(t, "top"), Side(t, "bottom"));
                }

            default:
                throw new ArgumentException($"padding should be a padding or a table of left, right, top and bottom, not {value ?? "nil"}.");
        }
    }

    private static int Side(LuaTable t, string name) => t[name] switch
    {
        null => 0,
        double d => (int)d,
        var other => throw new ArgumentException($"padding.{name} should be a number, not {other}."),
    };
}
