using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>
/// The Lua class <c>UIRichText.CharInfo</c>: one character's record in <c>UIRichText.chars</c>, a value whose
/// fields are read from the boxed copy that the table holds, like the C# ones.
/// </summary>
internal static class UIRichTextCharInfoBinding
{
    public static void Register(LuaRegistrar r) => r.Class(typeof(UIRichText.CharInfo), "UIRichText.CharInfo")
        .Field("visible", static (UIRichText.CharInfo i) => i.visible)
        .Field("outlineDeep", static (UIRichText.CharInfo i) => i.outlineDeep)
        .Field("gradientDeep", static (UIRichText.CharInfo i) => i.gradientDeep)
        .Field("shadowDeep", static (UIRichText.CharInfo i) => i.shadowDeep)
        .Field("underlineDeep", static (UIRichText.CharInfo i) => i.underlineDeep)
        .Field("strickoutDeep", static (UIRichText.CharInfo i) => i.strickoutDeep)
        .Field("clickDeep", static (UIRichText.CharInfo i) => i.clickDeep)
        .Field("line", static (UIRichText.CharInfo i) => i.line)
        .End();
}
