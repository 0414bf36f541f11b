namespace Lanternfall.Engine;

/// <summary>
/// Copies a scene object with its subtree: first the objects and empty components, then every component's
/// settings (with references into the subtree mapped to the copies), and only then the callbacks, so that a
/// copy's OnCreate sees a complete subtree as it does for objects loaded from a document.
/// </summary>
internal static class SceneObjectCopier
{
    public static SceneObject Copy(SceneObject original, Placement? parent, bool keepWorldPlace)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (EngineObject.IsNull(original))
        {
            throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        }

        var context = new CopyContext();
        var pairs = new List<(Component Source, Component Copy)>();
        SceneObject root;
        using (EngineLoop.BeginConstruction())
        {
            root = CopyTree(original, parent, context, pairs, original.Name + "(Clone)");
            foreach (var (source, copy) in pairs)
            {
                copy.CopyFrom(source, context);
            }

            if (keepWorldPlace && parent is not null)
            {
                root.Placement.Position = original.Placement.Position;
            }
        }

        return root;
    }

    /// <summary>The component of <paramref name="copyRoot"/>'s tree at the place of <paramref name="original"/>.</summary>
    public static Component FindCounterpart(Component original, SceneObject copyRoot)
    {
        var index = original.SceneObject.Components.ToList().IndexOf(original);
        return copyRoot.Components[index];
    }

    /// <summary>
    /// Makes the copies parents before children, children in order (the order of <paramref name="pairs"/>),
    /// from a list of the objects still to copy rather than by recursion, so that no depth overflows the stack.
    /// </summary>
    private static SceneObject CopyTree(SceneObject source, Placement? parent, CopyContext context, List<(Component, Component)> pairs, string name)
    {
        var root = CopyOne(source, parent, context, pairs, name);
        var stack = new List<(SceneObject Source, Placement Parent)>();
        PushChildren(stack, source, root.Placement);
        while (stack.Count > 0)
        {
            var (next, under) = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            var copy = CopyOne(next, under, context, pairs, next.Name);
            PushChildren(stack, next, copy.Placement);
        }

        return root;
    }

    private static void PushChildren(List<(SceneObject, Placement)> stack, SceneObject source, Placement copy)
    {
        for (var i = source.Placement.ChildTotal - 1; i >= 0; i--)
        {
            var child = source.Placement.ChildAt(i).SceneObject;
            if (!child.IsDestroyed)
            {
                stack.Add((child, copy));
            }
        }
    }

    private static SceneObject CopyOne(SceneObject source, Placement? parent, CopyContext context, List<(Component, Component)> pairs, string name)
    {
        var copy = new SceneObject(name, parent, source.Placement is UIRect);
        copy.SetShown(source.IsShown);
        context.Add(source, copy);
        context.Add(source.Placement, copy.Placement);
        pairs.Add((source.Placement, copy.Placement));
        foreach (var component in source.Components)
        {
            if (component is Placement || component.IsDestroyed)
            {
                continue;
            }

            var fresh = ComponentTypeInfo.Get(component.GetType()).Create();
            copy.AttachComponent(fresh);
            context.Add(component, fresh);
            pairs.Add((component, fresh));
        }

        return copy;
    }
}
