using Lanternfall.Client.Bindings;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>
/// The Lua class <c>UIRichText</c> (its base is the engine's <c>Text</c>, which sets the text). Its
/// <c>chars</c> is a Lua table from index 1 of <c>UIRichText.CharInfo</c> records, so <c>chars[c + 1]</c>
/// describes character c of the parsed text.
/// </summary>
internal static class UIRichTextBinding
{
    public static void Register(LuaRegistrar r)
    {
        ArgumentNullException.ThrowIfNull(r);
        r.Class<UIRichText>("UIRichText")
            .Method("doLayout", static (UIRichText t) => t.doLayout())
            .StaticField("chars", static () => UIRichText.chars, static (object?[]? records) => UIRichText.chars = ToCache(records))
            .Constant("charsCacheStep", UIRichText.charsCacheStep)
            .Equality()
            .End();

        UIRichTextCharInfoBinding.Register(r);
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
}
