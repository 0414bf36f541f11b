/*
 * Connects Lua scripts to text input fields: their text, the graphics that show it, their limits
 * and mode, the focus and the events. Each access forwards to the engine's InputField, and no
 * editing state is kept here.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>InputField</c>. Members that end an edit or rewrite the text fire its events, so they stay classic.</summary>
internal static class InputFieldBinding
{
    /// <summary>
    /// Classic() marks the entry directly before it, so a new entry must not be put between the
    /// two. isFocused is read-only; scripts move the focus with ActivateInputField and
    /// DeactivateInputField. textComponent needs a Text while placeholder takes any Graphic, and
    /// both setters accept null. The two events have getters only, so scripts work with their
    /// listeners and cannot swap the event object.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<InputField>("InputField")
        .Method("ActivateInputField", static (InputField f) => f.ActivateInputField()).Classic()
        .Method("DeactivateInputField", static (InputField f) => f.DeactivateInputField()).Classic()
        .Method("SetTextWithoutNotify", static (InputField f, string v) => f.SetTextWithoutNotify(v))
        .Field("text", static (InputField f) => f.Text, static (InputField f, string v) => f.Text = v)
        .Field("textComponent", static (InputField f) => f.TextComponent, static (InputField f, Text? v) => f.TextComponent = v)
        .Field("placeholder", static (InputField f) => f.Placeholder, static (InputField f, Graphic? v) => f.Placeholder = v)
        .Field("characterLimit", static (InputField f) => f.CharacterLimit, static (InputField f, int v) => f.CharacterLimit = v).Classic()
        .Field("contentType", static (InputField f) => f.ContentType, static (InputField f, InputFieldContentType v) => f.ContentType = v).Classic()
        .Field("multiLine", static (InputField f) => f.MultiLine, static (InputField f, bool v) => f.MultiLine = v)
        .Field("readOnly", static (InputField f) => f.ReadOnly, static (InputField f, bool v) => f.ReadOnly = v)
        .Field("isFocused", static (InputField f) => f.IsFocused)
        .Field("caretPosition", static (InputField f) => f.CaretPosition, static (InputField f, int v) => f.CaretPosition = v)
        .Field("onValueChanged", static (InputField f) => f.OnValueChanged)
        .Field("onEndEdit", static (InputField f) => f.OnEndEdit)
        .Equality()
        .End();
}
