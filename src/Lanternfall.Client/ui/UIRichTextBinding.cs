using Lanternfall.Client.Bindings;
using Lanternfall.Lua;

namespace Lanternfall.Client.Ui;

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
            .Method("doLayout", static (UIRichText t) => t.doLayout())
            .StaticField("chars", static () => UIRichText.chars, static (object?[]? records) => UIRichText.chars = ToCache(records))
            .Constant("charsCacheStep", UIRichText.charsCacheStep)
            .Equality()
            .End();

        // A value record: its fields are read from the boxed copy that the chars table holds.
        r.Class(typeof(UIRichText.CharInfo), "UIRichText.CharInfo")
            .Field("visible", static c => c.Push(Info(c).visible))
            .Field("outlineDeep", static c => c.Push(Info(c).outlineDeep))
            .Field("gradientDeep", static c => c.Push(Info(c).gradientDeep))
            .Field("shadowDeep", static c => c.Push(Info(c).shadowDeep))
            .Field("underlineDeep", static c => c.Push(Info(c).underlineDeep))
            .Field("strickoutDeep", static c => c.Push(Info(c).strickoutDeep))
            .Field("clickDeep", static c => c.Push(Info(c).clickDeep))
            .Field("line", static c => c.Push(Info(c).line))
            .End();
    }

    /// <summary>A script's table of records as the cache; nil gives a fresh one.</summary>
    private static UIRichText.CharInfo[] ToCache(object?[]? records)
    {
        if (records is null)
        {
            return new UIRichText.CharInfo[UIRichText.charsCacheStep];
        }

        var cache = new UIRichText.CharInfo[records.Length];
        for (var k = 0; k < records.Length; k++)
        {
            cache[k] = records[k] is UIRichText.CharInfo info
                ? info
                : throw new ArgumentException($"UIRichText.chars takes a table of UIRichText.CharInfo records; entry {k + 1} is not one.");
        }

        return cache;
    }

    private static UIRichText.CharInfo Info(LuaCall c)
        => c.Self<object>() is UIRichText.CharInfo info ? info : throw c.ArgError(1, "UIRichText.CharInfo");
}
