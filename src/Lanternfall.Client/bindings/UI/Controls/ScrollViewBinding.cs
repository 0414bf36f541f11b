using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// The Lua class <c>ScrollView</c>. Its drag handlers are callable, so a script can hand a gesture over:
/// <c>scroll:OnBeginDrag(eventData)</c>, <c>OnDrag</c>, <c>OnEndDrag</c>.
/// </summary>
internal static class ScrollViewBinding
{
    public static void Register(LuaRegistrar r) => r.Class<ScrollView>("ScrollView")
        .Method("StopMovement", StopMovement, 1)
        .Method("OnBeginDrag", OnBeginDrag, 2)
        .Method("OnDrag", OnDrag, 2)
        .Method("OnEndDrag", OnEndDrag, 2)
        .Field("content", GetContent, SetContent)
        .Field("viewport", GetViewport, SetViewport)
        .Field("horizontal", GetHorizontal, SetHorizontal)
        .Field("vertical", GetVertical, SetVertical)
        .Field("movementType", GetMovementType, SetMovementType)
        .Field("elasticity", GetElasticity, SetElasticity)
        .Field("inertia", GetInertia, SetInertia)
        .Field("decelerationRate", GetDecelerationRate, SetDecelerationRate)
        .Field("scrollSensitivity", GetScrollSensitivity, SetScrollSensitivity)
        .Field("velocity", GetVelocity, SetVelocity)
        .Field("normalizedPosition", GetNormalizedPosition, SetNormalizedPosition)
        .Field("horizontalNormalizedPosition", GetHorizontalNormalizedPosition, SetHorizontalNormalizedPosition)
        .Field("verticalNormalizedPosition", GetVerticalNormalizedPosition, SetVerticalNormalizedPosition)
        .Field("onValueChanged", GetOnValueChanged)
        .Equality()
        .End();

    private static ScrollView Self(LuaCall c) => c.Self<ScrollView>();

    private static PointerEvent Data(LuaCall c)
        => c.CheckObject<PointerEvent>(2) ?? throw new ArgumentException("A pointer event is needed.");

    private static int StopMovement(LuaCall c)
    {
        Self(c).StopMovement();
        return 0;
    }

    private static int OnBeginDrag(LuaCall c)
    {
        Self(c).OnBeginDrag(Data(c));
        return 0;
    }

    private static int OnDrag(LuaCall c)
    {
        Self(c).OnDrag(Data(c));
        return 0;
    }

    private static int OnEndDrag(LuaCall c)
    {
        Self(c).OnEndDrag(Data(c));
        return 0;
    }

    private static int GetContent(LuaCall c) => c.PushObject(Self(c).Content);

    private static int SetContent(LuaCall c)
    {
        Self(c).Content = c.CheckObject<UIRect>(2);
        return 0;
    }

    private static int GetViewport(LuaCall c) => c.PushObject(Self(c).Viewport);

    private static int SetViewport(LuaCall c)
    {
        Self(c).Viewport = c.CheckObject<UIRect>(2);
        return 0;
    }

    private static int GetHorizontal(LuaCall c) => c.Push(Self(c).Horizontal);

    private static int SetHorizontal(LuaCall c)
    {
        Self(c).Horizontal = c.CheckBool(2);
        return 0;
    }

    private static int GetVertical(LuaCall c) => c.Push(Self(c).Vertical);

    private static int SetVertical(LuaCall c)
    {
        Self(c).Vertical = c.CheckBool(2);
        return 0;
    }

    private static int GetMovementType(LuaCall c) => c.PushEnum(Self(c).MovementType);

    private static int SetMovementType(LuaCall c)
    {
        Self(c).MovementType = c.CheckEnum<ScrollMovementType>(2);
        return 0;
    }

    private static int GetElasticity(LuaCall c) => c.Push(Self(c).Elasticity);

    private static int SetElasticity(LuaCall c)
    {
        Self(c).Elasticity = c.CheckFloat(2);
        return 0;
    }

    private static int GetInertia(LuaCall c) => c.Push(Self(c).Inertia);

    private static int SetInertia(LuaCall c)
    {
        Self(c).Inertia = c.CheckBool(2);
        return 0;
    }

    private static int GetDecelerationRate(LuaCall c) => c.Push(Self(c).DecelerationRate);

    private static int SetDecelerationRate(LuaCall c)
    {
        Self(c).DecelerationRate = c.CheckFloat(2);
        return 0;
    }

    private static int GetScrollSensitivity(LuaCall c) => c.Push(Self(c).ScrollSensitivity);

    private static int SetScrollSensitivity(LuaCall c)
    {
        Self(c).ScrollSensitivity = c.CheckFloat(2);
        return 0;
    }

    private static int GetVelocity(LuaCall c) => c.Push(Self(c).Velocity);

    private static int SetVelocity(LuaCall c)
    {
        Self(c).Velocity = c.CheckVector2(2);
        return 0;
    }

    private static int GetNormalizedPosition(LuaCall c) => c.Push(Self(c).NormalizedPosition);

    private static int SetNormalizedPosition(LuaCall c)
    {
        Self(c).NormalizedPosition = c.CheckVector2(2);
        return 0;
    }

    private static int GetHorizontalNormalizedPosition(LuaCall c) => c.Push(Self(c).HorizontalNormalizedPosition);

    private static int SetHorizontalNormalizedPosition(LuaCall c)
    {
        Self(c).HorizontalNormalizedPosition = c.CheckFloat(2);
        return 0;
    }

    private static int GetVerticalNormalizedPosition(LuaCall c) => c.Push(Self(c).VerticalNormalizedPosition);

    private static int SetVerticalNormalizedPosition(LuaCall c)
    {
        Self(c).VerticalNormalizedPosition = c.CheckFloat(2);
        return 0;
    }

    private static int GetOnValueChanged(LuaCall c) => c.PushObject(Self(c).OnValueChanged);
}
