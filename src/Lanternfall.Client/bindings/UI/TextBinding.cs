using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Text</c>: the UI text, base of the rich text widget.</summary>
internal static class TextBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Text>("Text")
        .Field("text", GetText, SetText)
        .Field("fontSize", GetFontSize, SetFontSize)
        .Field("fontStyle", GetFontStyle, SetFontStyle)
        .Field("alignment", GetAlignment, SetAlignment)
        .Field("lineSpacing", GetLineSpacing, SetLineSpacing)
        .Field("supportRichText", GetSupportRichText, SetSupportRichText)
        .Field("horizontalOverflow", GetHorizontalOverflow, SetHorizontalOverflow)
        .Field("verticalOverflow", GetVerticalOverflow, SetVerticalOverflow)
        .Field("preferredWidth", GetPreferredWidth)
        .Field("preferredHeight", GetPreferredHeight)
        .Field("pixelsPerUnit", GetPixelsPerUnit)
        .End();

    private static Text Self(LuaCall c) => c.Self<Text>();

    private static int GetText(LuaCall c) => c.Push(Self(c).Value);

    private static int SetText(LuaCall c)
    {
        Self(c).Value = c.IsNil(2) ? string.Empty : c.CheckString(2);
        return 0;
    }

    private static int GetFontSize(LuaCall c) => c.Push(Self(c).FontSize);

    private static int SetFontSize(LuaCall c)
    {
        Self(c).FontSize = c.CheckInt(2);
        return 0;
    }

    private static int GetFontStyle(LuaCall c) => c.PushEnum(Self(c).FontStyle);

    private static int SetFontStyle(LuaCall c)
    {
        Self(c).FontStyle = c.CheckEnum<FontStyle>(2);
        return 0;
    }

    private static int GetAlignment(LuaCall c) => c.PushEnum(Self(c).Alignment);

    private static int SetAlignment(LuaCall c)
    {
        Self(c).Alignment = c.CheckEnum<TextAnchor>(2);
        return 0;
    }

    private static int GetLineSpacing(LuaCall c) => c.Push(Self(c).LineSpacing);

    private static int SetLineSpacing(LuaCall c)
    {
        Self(c).LineSpacing = c.CheckFloat(2);
        return 0;
    }

    private static int GetSupportRichText(LuaCall c) => c.Push(Self(c).SupportRichText);

    private static int SetSupportRichText(LuaCall c)
    {
        Self(c).SupportRichText = c.CheckBool(2);
        return 0;
    }

    private static int GetHorizontalOverflow(LuaCall c) => c.PushEnum(Self(c).HorizontalOverflow);

    private static int SetHorizontalOverflow(LuaCall c)
    {
        Self(c).HorizontalOverflow = c.CheckEnum<HorizontalWrapMode>(2);
        return 0;
    }

    private static int GetVerticalOverflow(LuaCall c) => c.PushEnum(Self(c).VerticalOverflow);

    private static int SetVerticalOverflow(LuaCall c)
    {
        Self(c).VerticalOverflow = c.CheckEnum<VerticalWrapMode>(2);
        return 0;
    }

    private static int GetPreferredWidth(LuaCall c) => c.Push(Self(c).PreferredWidth);

    private static int GetPreferredHeight(LuaCall c) => c.Push(Self(c).PreferredHeight);

    private static int GetPixelsPerUnit(LuaCall c) => c.Push(Self(c).PixelsPerUnit);
}
