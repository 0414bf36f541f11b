/*
 * Exposes a text field to Lua: its text and caret, its limits, the views that draw it, and signals
 * for changes, the end of an edit and entry. Scripts start and stop editing through a pair of
 * methods and listen on the signals for the result.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>TextEntry</c>. Members that end an edit or rewrite the text fire its events, so they stay classic.</summary>
internal static class TextEntryBinding
{
    /// <summary>
    /// isFocused is read-only; scripts use ActivateTextEntry and DeactivateTextEntry instead.
    /// maxLength and contentType are marked MayCallLua because a tighter rule can rewrite text
    /// already present, and that can run Lua listeners. textView and placeholder accept nil, and
    /// caretIndex is passed on with no range check here.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<TextEntry>("TextEntry")
        .Method("ActivateTextEntry", static (TextEntry f) => f.ActivateTextEntry()).MayCallLua()
        .Method("DeactivateTextEntry", static (TextEntry f) => f.DeactivateTextEntry()).MayCallLua()
        .Method("SetTextQuietly", static (TextEntry f, string v) => f.SetTextQuietly(v))
        .Field("text", static (TextEntry f) => f.Text, static (TextEntry f, string v) => f.Text = v)
        .Field("textView", static (TextEntry f) => f.TextView, static (TextEntry f, Text? v) => f.TextView = v)
        .Field("placeholder", static (TextEntry f) => f.Placeholder, static (TextEntry f, Visual? v) => f.Placeholder = v)
        .Field("maxLength", static (TextEntry f) => f.MaxLength, static (TextEntry f, int v) => f.MaxLength = v).MayCallLua()
        .Field("contentType", static (TextEntry f) => f.ContentType, static (TextEntry f, TextEntryContentType v) => f.ContentType = v).MayCallLua()
        .Field("multiline", static (TextEntry f) => f.Multiline, static (TextEntry f, bool v) => f.Multiline = v)
        .Field("readOnly", static (TextEntry f) => f.ReadOnly, static (TextEntry f, bool v) => f.ReadOnly = v)
        .Field("isFocused", static (TextEntry f) => f.IsFocused)
        .Field("caretIndex", static (TextEntry f) => f.CaretIndex, static (TextEntry f, int v) => f.CaretIndex = v)
        .Field("onChange", static (TextEntry f) => f.OnChange)
        .Field("onEditEnd", static (TextEntry f) => f.OnEditEnd)
        .Field("onEntered", static (TextEntry f) => f.OnEntered)
        .Equality()
        .End();
}
