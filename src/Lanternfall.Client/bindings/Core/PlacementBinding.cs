/*
 * Gives scripts the placement tree: finding, moving and ordering nodes, and reading or setting
 * their transforms. Lambdas pass the work to the engine's placement, except that a child index is
 * checked here first and a null argument to IsBelow is answered here. Position and angles come in
 * two forms, one of them relative to the parent.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Placement</c>: place in the tree, position, rotation (Euler angles) and scale.</summary>
internal static class PlacementBinding
{
    /// <summary>
    /// MoveUnder keeps the world place unless a script passes false, while assigning parent leaves
    /// that choice to the engine's own default. IsBelow answers false for null without asking the
    /// engine. The worldScale and childTotal fields have no setter, so scripts change size through
    /// scale.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Placement>("Placement")
        .Method("Find", static (Placement t, string name) => t.Find(name))
        .Method("ChildAt", static (Placement t, int i) => ChildAt(t, i))
        .Method("MoveUnder", static (Placement t, Placement? parent, bool keepWorldPlace = true) => t.MoveUnder(parent, keepWorldPlace))
        .Method("MoveToBack", static (Placement t) => t.MoveToBack())
        .Method("MoveToFront", static (Placement t) => t.MoveToFront())
        .Method("SetOrder", static (Placement t, int i) => t.SetOrder(i))
        .Method("GetOrder", static (Placement t) => t.GetOrder())
        .Method("IsBelow", static (Placement t, Placement? other) => other is not null && t.IsBelow(other))
        .Method("ToWorld", static (Placement t, Vector3 p) => t.ToWorld(p))
        .Method("ToLocal", static (Placement t, Vector3 p) => t.ToLocal(p))
        .Field("parent", static (Placement t) => t.Parent, static (Placement t, Placement? v) => t.MoveUnder(v))
        .Field("childTotal", static (Placement t) => t.ChildTotal)
        .Field("position", static (Placement t) => t.Position, static (Placement t, Vector3 v) => t.Position = v)
        .Field("positionInParent", static (Placement t) => t.PositionInParent, static (Placement t, Vector3 v) => t.PositionInParent = v)
        .Field("angles", static (Placement t) => t.Angles, static (Placement t, Vector3 v) => t.Angles = v)
        .Field("anglesInParent", static (Placement t) => t.AnglesInParent, static (Placement t, Vector3 v) => t.AnglesInParent = v)
        .Field("scale", static (Placement t) => t.Scale, static (Placement t, Vector3 v) => t.Scale = v)
        .Field("worldScale", static (Placement t) => t.WorldScale)
        .End();

    private static Placement ChildAt(Placement t, int i)
    {
        // Indexes count from 0, unlike Lua's own tables: with 3 children, 0 to 2 pass and -1 or 3
        // throws. With no children, no index passes.
        if (i < 0 || i >= t.ChildTotal)
        {
            // The message names the placement and its child count, so a script's author can tell
            // which object was asked.
            throw new ArgumentOutOfRangeException(nameof(i), $"Child index {i} is out of range; '{t.Name}' has {t.ChildTotal} children.");
        }

        return t.ChildAt(i);
    }
}
