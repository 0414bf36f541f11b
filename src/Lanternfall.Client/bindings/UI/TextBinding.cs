using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Text</c>: the UI text, base of the rich text widget.</summary>
internal static class TextBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Text>("Text")
        .Field("text", static (Text t) => t.Value, static (Text t, string? v) => t.Value = v ?? string.Empty)
        .Field("fontSize", static (Text t) => t.FontSize, static (Text t, int v) => t.FontSize = v)
        .Field("typeStyle", static (Text t) => t.TypeStyle, static (Text t, TypeStyle v) => t.TypeStyle = v)
        .Field("alignment", static (Text t) => t.Alignment, static (Text t, TextAlign v) => t.Alignment = v)
        .Field("lineSpacing", static (Text t) => t.LineSpacing, static (Text t, float v) => t.LineSpacing = v)
        .Field("readsTags", static (Text t) => t.ReadsTags, static (Text t, bool v) => t.ReadsTags = v)
        .Field("widthOverflow", static (Text t) => t.WidthOverflow, static (Text t, WidthOverflowMode v) => t.WidthOverflow = v)
        .Field("heightOverflow", static (Text t) => t.HeightOverflow, static (Text t, HeightOverflowMode v) => t.HeightOverflow = v)
        .Field("naturalWidth", static (Text t) => t.NaturalWidth)
        .Field("naturalHeight", static (Text t) => t.NaturalHeight)
        .Field("pixelScale", static (Text t) => t.PixelScale)
        .End();
}
