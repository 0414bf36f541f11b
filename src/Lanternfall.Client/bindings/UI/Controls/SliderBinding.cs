using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Slider</c>.</summary>
internal static class SliderBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Slider>("Slider")
        .Method("SetValueWithoutNotify", SetValueWithoutNotify, 2)
        .Field("minValue", GetMinValue, SetMinValue)
        .Field("maxValue", GetMaxValue, SetMaxValue)
        .Field("value", GetValue, SetValue)
        .Field("normalizedValue", GetNormalizedValue, SetNormalizedValue)
        .Field("wholeNumbers", GetWholeNumbers, SetWholeNumbers)
        .Field("direction", GetDirection, SetDirection)
        .Field("fillRect", GetFillRect, SetFillRect)
        .Field("handleRect", GetHandleRect, SetHandleRect)
        .Field("onValueChanged", GetOnValueChanged)
        .Equality()
        .End();

    private static Slider Self(LuaCall c) => c.Self<Slider>();

    private static int SetValueWithoutNotify(LuaCall c)
    {
        Self(c).SetValueWithoutNotify(c.CheckFloat(2));
        return 0;
    }

    private static int GetMinValue(LuaCall c) => c.Push(Self(c).MinValue);

    private static int SetMinValue(LuaCall c)
    {
        Self(c).MinValue = c.CheckFloat(2);
        return 0;
    }

    private static int GetMaxValue(LuaCall c) => c.Push(Self(c).MaxValue);

    private static int SetMaxValue(LuaCall c)
    {
        Self(c).MaxValue = c.CheckFloat(2);
        return 0;
    }

    private static int GetValue(LuaCall c) => c.Push(Self(c).Value);

    private static int SetValue(LuaCall c)
    {
        Self(c).Value = c.CheckFloat(2);
        return 0;
    }

    private static int GetNormalizedValue(LuaCall c) => c.Push(Self(c).NormalizedValue);

    private static int SetNormalizedValue(LuaCall c)
    {
        Self(c).NormalizedValue = c.CheckFloat(2);
        return 0;
    }

    private static int GetWholeNumbers(LuaCall c) => c.Push(Self(c).WholeNumbers);

    private static int SetWholeNumbers(LuaCall c)
    {
        Self(c).WholeNumbers = c.CheckBool(2);
        return 0;
    }

    private static int GetDirection(LuaCall c) => c.PushEnum(Self(c).Direction);

    private static int SetDirection(LuaCall c)
    {
        Self(c).Direction = c.CheckEnum<SliderDirection>(2);
        return 0;
    }

    private static int GetFillRect(LuaCall c) => c.PushObject(Self(c).FillRect);

    private static int SetFillRect(LuaCall c)
    {
        Self(c).FillRect = c.CheckObject<UIRect>(2);
        return 0;
    }

    private static int GetHandleRect(LuaCall c) => c.PushObject(Self(c).HandleRect);

    private static int SetHandleRect(LuaCall c)
    {
        Self(c).HandleRect = c.CheckObject<UIRect>(2);
        return 0;
    }

    private static int GetOnValueChanged(LuaCall c) => c.PushObject(Self(c).OnValueChanged);
}
