using System.Numerics;
using Lanternfall.Client.Bindings;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>
/// The Lua class <c>UIImage</c>. Holes are given as a table of rectangles: <c>Rect</c> objects (an object's
/// <c>rect</c>) or tables <c>{x = .., y = .., width = .., height = ..}</c>. The camera of
/// <c>IsRaycastLocationValid</c> is accepted and unused: UI canvases here draw straight to the screen.
/// </summary>
internal static class UIImageBinding
{
    public static void Register(LuaRegistrar r)
    {
        r.Class<UIImage>("UIImage")
            .Method("IsRaycastLocationValid", static (UIImage u, Vector2 screenPoint, object? eventCamera) => u.IsRaycastLocationValid(screenPoint))
            .Method("setHollws", static (UIImage u, object?[] hollows) => u.setHollws(Rects(hollows)))
            .Equality()
            .End();
    }

    private static Rect[] Rects(object?[] values)
    {
        var rects = new Rect[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            rects[i] = values[i] switch
            {
                RectValue v => v.Rect,
                LuaTable t => FromTable(t, i),
                _ => throw new ArgumentException($"Hole {i + 1} is not a rectangle: give a Rect or a table with x, y, width and height."),
            };
        }

        return rects;
    }

    private static Rect FromTable(LuaTable t, int i)
    {
        using (t)
        {
            return new Rect(Number(t, "x", i), Number(t, "y", i), Number(t, "width", i), Number(t, "height", i));
        }
    }

    private static float Number(LuaTable t, string key, int i)
        => t[key] is double d ? (float)d : throw new ArgumentException($"Hole {i + 1} has no number '{key}'.");
}
