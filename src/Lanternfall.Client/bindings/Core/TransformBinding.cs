/*
 * Exposes the transform tree to Lua: parents, children and sibling order, and position, rotation
 * and scale. Most entries pass straight to the engine's Transform; GetChild goes through a checked
 * helper, and IsChildOf handles a nil argument itself. World and local values are separate fields,
 * and lossyScale can only be read.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Transform</c>: place in the tree, position, rotation (Euler angles) and scale.</summary>
internal static class TransformBinding
{
    /// <summary>
    /// IsChildOf answers false for nil instead of calling the engine. SetParent accepts a nil
    /// parent and keeps the world position unless told otherwise; assigning the parent field calls
    /// SetParent with the engine's own default.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Transform>("Transform")
        .Method("Find", static (Transform t, string name) => t.Find(name))
        .Method("GetChild", static (Transform t, int i) => GetChild(t, i))
        .Method("SetParent", static (Transform t, Transform? parent, bool worldPositionStays = true) => t.SetParent(parent, worldPositionStays))
        .Method("SetAsFirstSibling", static (Transform t) => t.SetAsFirstSibling())
        .Method("SetAsLastSibling", static (Transform t) => t.SetAsLastSibling())
        .Method("SetSiblingIndex", static (Transform t, int i) => t.SetSiblingIndex(i))
        .Method("GetSiblingIndex", static (Transform t) => t.GetSiblingIndex())
        .Method("IsChildOf", static (Transform t, Transform? other) => other is not null && t.IsChildOf(other))
        .Method("TransformPoint", static (Transform t, Vector3 p) => t.TransformPoint(p))
        .Method("InverseTransformPoint", static (Transform t, Vector3 p) => t.InverseTransformPoint(p))
        .Field("parent", static (Transform t) => t.Parent, static (Transform t, Transform? v) => t.SetParent(v))
        .Field("childCount", static (Transform t) => t.ChildCount)
        .Field("position", static (Transform t) => t.Position, static (Transform t, Vector3 v) => t.Position = v)
        .Field("localPosition", static (Transform t) => t.LocalPosition, static (Transform t, Vector3 v) => t.LocalPosition = v)
        .Field("eulerAngles", static (Transform t) => t.EulerAngles, static (Transform t, Vector3 v) => t.EulerAngles = v)
        .Field("localEulerAngles", static (Transform t) => t.LocalEulerAngles, static (Transform t, Vector3 v) => t.LocalEulerAngles = v)
        .Field("localScale", static (Transform t) => t.LocalScale, static (Transform t, Vector3 v) => t.LocalScale = v)
        .Field("lossyScale", static (Transform t) => t.LossyScale)
        .End();

    /// <summary>
    /// Child indices count from 0, unlike Lua's usual 1.
    /// </summary>
    private static Transform GetChild(Transform t, int i)
    {
        // With three children, 0 to 2 pass while -1 and 3 throw; with no children, every index
        // throws.
        if (i < 0 || i >= t.ChildCount)
        {
            // The message carries the index, the transform's name and its child count, so a script
            // error shows which object was meant.
            throw new ArgumentOutOfRangeException(nameof(i), $"Child index {i} is out of range; '{t.Name}' has {t.ChildCount} children.");
        }

        return t.GetChild(i);
    }
}
