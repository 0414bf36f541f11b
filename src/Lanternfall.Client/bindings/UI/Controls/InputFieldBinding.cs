using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>InputField</c>.</summary>
internal static class InputFieldBinding
{
    public static void Register(LuaRegistrar r) => r.Class<InputField>("InputField")
        .Method("ActivateInputField", ActivateInputField, 1)
        .Method("DeactivateInputField", DeactivateInputField, 1)
        .Method("SetTextWithoutNotify", SetTextWithoutNotify, 2)
        .Field("text", GetText, SetText)
        .Field("textComponent", GetTextComponent, SetTextComponent)
        .Field("placeholder", GetPlaceholder, SetPlaceholder)
        .Field("characterLimit", GetCharacterLimit, SetCharacterLimit)
        .Field("contentType", GetContentType, SetContentType)
        .Field("multiLine", GetMultiLine, SetMultiLine)
        .Field("readOnly", GetReadOnly, SetReadOnly)
        .Field("isFocused", GetIsFocused)
        .Field("caretPosition", GetCaretPosition, SetCaretPosition)
        .Field("onValueChanged", GetOnValueChanged)
        .Field("onEndEdit", GetOnEndEdit)
        .Equality()
        .End();

    private static InputField Self(LuaCall c) => c.Self<InputField>();

    private static int ActivateInputField(LuaCall c)
    {
        Self(c).ActivateInputField();
        return 0;
    }

    private static int DeactivateInputField(LuaCall c)
    {
        Self(c).DeactivateInputField();
        return 0;
    }

    private static int SetTextWithoutNotify(LuaCall c)
    {
        Self(c).SetTextWithoutNotify(c.CheckString(2));
        return 0;
    }

    private static int GetText(LuaCall c) => c.Push(Self(c).Text);

    private static int SetText(LuaCall c)
    {
        Self(c).Text = c.CheckString(2);
        return 0;
    }

    private static int GetTextComponent(LuaCall c) => c.PushObject(Self(c).TextComponent);

    private static int SetTextComponent(LuaCall c)
    {
        Self(c).TextComponent = c.CheckObject<Text>(2);
        return 0;
    }

    private static int GetPlaceholder(LuaCall c) => c.PushObject(Self(c).Placeholder);

    private static int SetPlaceholder(LuaCall c)
    {
        Self(c).Placeholder = c.CheckObject<Graphic>(2);
        return 0;
    }

    private static int GetCharacterLimit(LuaCall c) => c.Push(Self(c).CharacterLimit);

    private static int SetCharacterLimit(LuaCall c)
    {
        Self(c).CharacterLimit = c.CheckInt(2);
        return 0;
    }

    private static int GetContentType(LuaCall c) => c.PushEnum(Self(c).ContentType);

    private static int SetContentType(LuaCall c)
    {
        Self(c).ContentType = c.CheckEnum<InputFieldContentType>(2);
        return 0;
    }

    private static int GetMultiLine(LuaCall c) => c.Push(Self(c).MultiLine);

    private static int SetMultiLine(LuaCall c)
    {
        Self(c).MultiLine = c.CheckBool(2);
        return 0;
    }

    private static int GetReadOnly(LuaCall c) => c.Push(Self(c).ReadOnly);

    private static int SetReadOnly(LuaCall c)
    {
        Self(c).ReadOnly = c.CheckBool(2);
        return 0;
    }

    private static int GetIsFocused(LuaCall c) => c.Push(Self(c).IsFocused);

    private static int GetCaretPosition(LuaCall c) => c.Push(Self(c).CaretPosition);

    private static int SetCaretPosition(LuaCall c)
    {
        Self(c).CaretPosition = c.CheckInt(2);
        return 0;
    }

    private static int GetOnValueChanged(LuaCall c) => c.PushObject(Self(c).OnValueChanged);

    private static int GetOnEndEdit(LuaCall c) => c.PushObject(Self(c).OnEndEdit);
}
