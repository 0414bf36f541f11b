/*
 * Exposes the content, layout settings and measured sizes of an engine Text to Lua, with each
 * access forwarded straight to the object.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Text</c>: the UI text, base of the rich text widget.</summary>
internal static class TextBinding
{
    /// <summary>
    /// The Lua name text maps to the property Value, and its setter turns null into string.Empty:
    /// after t.text = nil the engine object receives an empty string, never null. preferredWidth,
    /// preferredHeight and pixelsPerUnit are getters only, so scripts influence them through the
    /// writable fields, if at all.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Text>("Text")
        .Field("text", static (Text t) => t.Value, static (Text t, string? v) => t.Value = v ?? string.Empty)
        .Field("fontSize", static (Text t) => t.FontSize, static (Text t, int v) => t.FontSize = v)
        .Field("fontStyle", static (Text t) => t.FontStyle, static (Text t, FontStyle v) => t.FontStyle = v)
        .Field("alignment", static (Text t) => t.Alignment, static (Text t, TextAnchor v) => t.Alignment = v)
        .Field("lineSpacing", static (Text t) => t.LineSpacing, static (Text t, float v) => t.LineSpacing = v)
        .Field("supportRichText", static (Text t) => t.SupportRichText, static (Text t, bool v) => t.SupportRichText = v)
        .Field("horizontalOverflow", static (Text t) => t.HorizontalOverflow, static (Text t, HorizontalWrapMode v) => t.HorizontalOverflow = v)
        .Field("verticalOverflow", static (Text t) => t.VerticalOverflow, static (Text t, VerticalWrapMode v) => t.VerticalOverflow = v)
        .Field("preferredWidth", static (Text t) => t.PreferredWidth)
        .Field("preferredHeight", static (Text t) => t.PreferredHeight)
        .Field("pixelsPerUnit", static (Text t) => t.PixelsPerUnit)
        .End();
}
