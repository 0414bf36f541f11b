using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Transform</c>: place in the tree, position, rotation (Euler angles) and scale.</summary>
internal static class TransformBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Transform>("Transform")
        .Method("Find", Find, 2)
        .Method("GetChild", GetChild, 2)
        .Method("SetParent", SetParent, 2, 3)
        .Method("SetAsFirstSibling", SetAsFirstSibling, 1)
        .Method("SetAsLastSibling", SetAsLastSibling, 1)
        .Method("SetSiblingIndex", SetSiblingIndex, 2)
        .Method("GetSiblingIndex", GetSiblingIndex, 1)
        .Method("IsChildOf", IsChildOf, 2)
        .Method("TransformPoint", TransformPoint, 2)
        .Method("InverseTransformPoint", InverseTransformPoint, 2)
        .Field("parent", GetParent, SetParentField)
        .Field("childCount", GetChildCount)
        .Field("position", GetPosition, SetPosition)
        .Field("localPosition", GetLocalPosition, SetLocalPosition)
        .Field("eulerAngles", GetEulerAngles, SetEulerAngles)
        .Field("localEulerAngles", GetLocalEulerAngles, SetLocalEulerAngles)
        .Field("localScale", GetLocalScale, SetLocalScale)
        .Field("lossyScale", GetLossyScale)
        .End();

    private static int Find(LuaCall c) => c.PushObject(c.Self<Transform>().Find(c.CheckString(2)));

    private static int GetChild(LuaCall c)
    {
        var t = c.Self<Transform>();
        var i = c.CheckInt(2);
        if (i < 0 || i >= t.ChildCount)
        {
            throw new ArgumentOutOfRangeException(nameof(i), $"Child index {i} is out of range; '{t.Name}' has {t.ChildCount} children.");
        }

        return c.PushObject(t.GetChild(i));
    }

    private static int SetParent(LuaCall c)
    {
        c.Self<Transform>().SetParent(c.CheckObject<Transform>(2), c.Count < 3 || c.CheckBool(3));
        return 0;
    }

    private static int SetAsFirstSibling(LuaCall c)
    {
        c.Self<Transform>().SetAsFirstSibling();
        return 0;
    }

    private static int SetAsLastSibling(LuaCall c)
    {
        c.Self<Transform>().SetAsLastSibling();
        return 0;
    }

    private static int SetSiblingIndex(LuaCall c)
    {
        c.Self<Transform>().SetSiblingIndex(c.CheckInt(2));
        return 0;
    }

    private static int GetSiblingIndex(LuaCall c) => c.Push(c.Self<Transform>().GetSiblingIndex());

    private static int IsChildOf(LuaCall c)
    {
        var other = c.CheckObject<Transform>(2);
        return c.Push(other is not null && c.Self<Transform>().IsChildOf(other));
    }

    private static int TransformPoint(LuaCall c) => c.Push(c.Self<Transform>().TransformPoint(c.CheckVector3(2)));

    private static int InverseTransformPoint(LuaCall c) => c.Push(c.Self<Transform>().InverseTransformPoint(c.CheckVector3(2)));

    private static int GetParent(LuaCall c) => c.PushObject(c.Self<Transform>().Parent);

    private static int SetParentField(LuaCall c)
    {
        c.Self<Transform>().SetParent(c.CheckObject<Transform>(2));
        return 0;
    }

    private static int GetChildCount(LuaCall c) => c.Push(c.Self<Transform>().ChildCount);

    private static int GetPosition(LuaCall c) => c.Push(c.Self<Transform>().Position);

    private static int SetPosition(LuaCall c)
    {
        c.Self<Transform>().Position = c.CheckVector3(2);
        return 0;
    }

    private static int GetLocalPosition(LuaCall c) => c.Push(c.Self<Transform>().LocalPosition);

    private static int SetLocalPosition(LuaCall c)
    {
        c.Self<Transform>().LocalPosition = c.CheckVector3(2);
        return 0;
    }

    private static int GetEulerAngles(LuaCall c) => c.Push(c.Self<Transform>().EulerAngles);

    private static int SetEulerAngles(LuaCall c)
    {
        c.Self<Transform>().EulerAngles = c.CheckVector3(2);
        return 0;
    }

    private static int GetLocalEulerAngles(LuaCall c) => c.Push(c.Self<Transform>().LocalEulerAngles);

    private static int SetLocalEulerAngles(LuaCall c)
    {
        c.Self<Transform>().LocalEulerAngles = c.CheckVector3(2);
        return 0;
    }

    private static int GetLocalScale(LuaCall c) => c.Push(c.Self<Transform>().LocalScale);

    private static int SetLocalScale(LuaCall c)
    {
        c.Self<Transform>().LocalScale = c.CheckVector3(2);
        return 0;
    }

    private static int GetLossyScale(LuaCall c) => c.Push(c.Self<Transform>().LossyScale);
}
