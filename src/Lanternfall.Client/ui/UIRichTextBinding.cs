using Lanternfall.Client.Bindings;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>
/// The Lua class <c>UIRichText</c> (its base is the engine's <c>Text</c>, which sets the text) and the
/// records of <c>UIRichText.chars</c>: a Lua table from index 1, so <c>chars[c + 1]</c> describes character c
/// of the parsed text; each record's fields read like the C# ones.
/// </summary>
internal static class UIRichTextBinding
{
    public static void Register(LuaRegistrar r)
    {
        ArgumentNullException.ThrowIfNull(r);
        EngineBindings.AddComponentType<UIRichText>("UIRichText");
        r.Class<UIRichText>("UIRichText")
            .Method("doLayout", DoLayout, 1)
            .StaticField("chars", GetChars, SetChars)
            .Constant("charsCacheStep", UIRichText.charsCacheStep)
            .Equality()
            .End();
        r.Class(typeof(UIRichText.CharInfo), "UIRichText.CharInfo")
            .Field("visible", Visible)
            .Field("outlineDeep", OutlineDeep)
            .Field("gradientDeep", GradientDeep)
            .Field("shadowDeep", ShadowDeep)
            .Field("underlineDeep", UnderlineDeep)
            .Field("strickoutDeep", StrickoutDeep)
            .Field("clickDeep", ClickDeep)
            .Field("line", Line)
            .End();
    }

    private static int DoLayout(LuaCall c) => c.Push(c.Self<UIRichText>().doLayout());

    private static int GetChars(LuaCall c)
    {
        var cache = UIRichText.chars;
        var boxed = new object[cache.Length];
        for (var k = 0; k < cache.Length; k++)
        {
            boxed[k] = cache[k];
        }

        return c.PushArray(boxed);
    }

    private static int SetChars(LuaCall c)
    {
        var values = c.CheckArray(1);
        if (values is null)
        {
            UIRichText.chars = new UIRichText.CharInfo[UIRichText.charsCacheStep];
            return 0;
        }

        var cache = new UIRichText.CharInfo[values.Length];
        for (var k = 0; k < values.Length; k++)
        {
            cache[k] = values[k] is UIRichText.CharInfo info ? info : throw c.ArgError(1, "table of UIRichText.CharInfo");
        }

        UIRichText.chars = cache;
        return 0;
    }

    private static UIRichText.CharInfo Info(LuaCall c)
        => c.Self<object>() is UIRichText.CharInfo info ? info : throw c.ArgError(1, "UIRichText.CharInfo");

    private static int Visible(LuaCall c) => c.Push(Info(c).visible);

    private static int OutlineDeep(LuaCall c) => c.Push(Info(c).outlineDeep);

    private static int GradientDeep(LuaCall c) => c.Push(Info(c).gradientDeep);

    private static int ShadowDeep(LuaCall c) => c.Push(Info(c).shadowDeep);

    private static int UnderlineDeep(LuaCall c) => c.Push(Info(c).underlineDeep);

    private static int StrickoutDeep(LuaCall c) => c.Push(Info(c).strickoutDeep);

    private static int ClickDeep(LuaCall c) => c.Push(Info(c).clickDeep);

    private static int Line(LuaCall c) => c.Push(Info(c).line);
}
