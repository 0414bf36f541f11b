/*
 * Walks live objects and turns them into a SceneDocument that DocumentLoader can build from. Save
 * creates one SaveContext per call and shares it across all roots; SaveObject passes it to a
 * DocumentSettingsWriter for each component, which asks ReferenceTo how to write a reference. That
 * may give an id to an object already saved or not yet reached, so ids are gathered in the context
 * and AssignIds copies them into the object documents at the end.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Saves objects with their subtrees as a document: placement, active flags, and every component whose type
/// is registered (others are left out with a warning). References inside the tree are written as paths, or
/// as "#id" where a path would be ambiguous.
/// </summary>
public static class DocumentWriter
{
    public static SceneDocument Save(string name, params SceneObject[] roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        var context = new SaveContext(name, roots);
        var doc = new SceneDocument { Name = name };
        foreach (var root in roots)
        {
            doc.Objects.Add(SaveTree(root, context));
        }

        // Has to come after all trees: a component in the first root can cause an id for an object
        // in the last, whose ObjectDocument enters Saved only when that tree is walked.
        context.AssignIds();
        return doc;
    }

    /// <summary>Saves every root object of a scene.</summary>
    public static SceneDocument SaveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Save(scene.Name, [.. scene.RootObjects]);
    }

    /// <summary>Saves an object and its subtree, parents before children, children in order, without recursion.</summary>
    private static ObjectDocument SaveTree(SceneObject top, SaveContext context)
    {
        var root = SaveObject(top, context, new DocumentPath(null, top.Name));
        var stack = new List<(SceneObject, ObjectDocument, DocumentPath)>();
        PushChildren(stack, top, root, new DocumentPath(null, top.Name));
        while (stack.Count > 0)
        {
            var (go, parent, path) = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            var o = SaveObject(go, context, path);
            (parent.Children ??= []).Add(o);
            PushChildren(stack, go, o, path);
        }

        return root;
    }

    private static void PushChildren(List<(SceneObject, ObjectDocument, DocumentPath)> stack, SceneObject go, ObjectDocument saved, DocumentPath path)
    {
        // Added last to first, since the stack is read from its end; children A, B, C are then
        // saved and appended to the parent as A, B, C.
        for (var i = go.Placement.ChildTotal - 1; i >= 0; i--)
        {
            var child = go.Placement.ChildAt(i).SceneObject;
            if (!child.IsDestroyed)
            {
                stack.Add((child, saved, path.Child(child.Name)));
            }
        }
    }

    private static ObjectDocument SaveObject(SceneObject go, SaveContext context, DocumentPath path)
    {
        var o = new ObjectDocument { Name = go.Name, Active = go.IsShown };
        context.Saved[go] = o;
        if (go.Placement is UIRect rt)
        {
            // Scale and rotation stay null at their defaults, which the loader fills in as one and
            // zero. The anchors, pivot, offset and extent are written even where they equal its
            // defaults.
            o.Rect = new RectDocument
            {
                AnchorLow = A(rt.AnchorLow),
                AnchorHigh = A(rt.AnchorHigh),
                Pivot = A(rt.Pivot),
                AnchorOffset = A(rt.AnchorOffset),
                Extent = A(rt.Extent),
                Scale = rt.Scale == Vector3.One ? null : A(rt.Scale),
                Rotation = rt.RotationInParent == Quaternion.Identity ? null : A(rt.AnglesInParent),
                Z = rt.PositionInParent.Z,
            };
        }
        else
        {
            var t = go.Placement;
            o.Placement = new PlacementDocument
            {
                Position = t.PositionInParent == Vector3.Zero ? null : A(t.PositionInParent),
                Rotation = t.RotationInParent == Quaternion.Identity ? null : A(t.AnglesInParent),
                Scale = t.Scale == Vector3.One ? null : A(t.Scale),
            };
        }

        foreach (var c in go.Components)
        {
            // The placement is among the components but was written above as the rect or
            // placement.
            if (c is Placement || c.IsDestroyed)
            {
                continue;
            }

            var registration = ComponentRegistry.FindFor(c);
            if (registration is null)
            {
                Log.Warning($"Document '{context.Name}': component {c.GetType().Name} on '{path}' is not registered and is left out.");
                continue;
            }

            var writer = new DocumentSettingsWriter(context);
            // A type without Save still gets an entry with its name and enabled flag, and its
            // settings stay null.
            registration.Save?.Invoke(c, writer);
            (o.Components ??= []).Add(new ComponentDocument
            {
                Type = registration.TypeName,
                Enabled = c.Enabled,
                Settings = writer.Values.Count == 0 ? null : writer.Values,
            });
        }

        return o;
    }

    private static float[] A(Vector2 v) => [v.X, v.Y];

    private static float[] A(Vector3 v) => [v.X, v.Y, v.Z];

    internal sealed class SaveContext(string name, SceneObject[] roots)
    {
        private int nextId;

        public string Name { get; } = name;

        public Dictionary<SceneObject, ObjectDocument> Saved { get; } = new(ReferenceEqualityComparer.Instance);

        /// <summary>A path that finds exactly <paramref name="target"/>, or "#id" when names repeat; null outside the tree.</summary>
        public string? ReferenceTo(SceneObject target)
        {
            var names = new List<string>();
            SceneObject? root = null;
            // Climbs from the target to the nearest saved root, collecting names leaf first. With
            // root Menu, an Item under List gives Item, List, Menu, which is reversed to
            // "Menu/List/Item". Ancestors above the saved root do not enter the path.
            for (var t = target.Placement; t is not null; t = t.Parent)
            {
                names.Add(t.SceneObject.Name);
                if (Array.IndexOf(roots, t.SceneObject) >= 0)
                {
                    root = t.SceneObject;
                    break;
                }
            }

            if (root is null)
            {
                return null;
            }

            names.Reverse();
            var path = string.Join('/', names);
            return Unique(target, path) ? path : "#" + IdOf(target);
        }

        public void AssignIds()
        {
            // Objects that no reference needed an id for keep a null Id.
            foreach (var (go, o) in Saved)
            {
                if (ids.TryGetValue(go, out var id))
                {
                    o.Id = id;
                }
            }
        }

        private readonly Dictionary<SceneObject, string> ids = new(ReferenceEqualityComparer.Instance);

        private string IdOf(SceneObject go)
        {
            // Repeated references to one object share its id. The counter is raised before use, so
            // the first id is "o1", and it starts again with each Save.
            if (!ids.TryGetValue(go, out var id))
            {
                id = "o" + (++nextId).ToString(System.Globalization.CultureInfo.InvariantCulture);
                ids[go] = id;
            }

            return id;
        }

        /// <summary>
        /// Tries the path as a lookup and compares the result by identity. If Menu has two children
        /// named Item, "Menu/Item" finds the first, so the second is written by id.
        /// </summary>
        private bool Unique(SceneObject target, string path)
        {
            // The loader takes the first match of a path, searching roots and children in order.
            var slash = path.IndexOf('/');
            var first = slash < 0 ? path : path[..slash];
            foreach (var root in roots)
            {
                if (root.Name != first)
                {
                    continue;
                }

                // Find gets the path below the root, without the root's own name. A root that
                // matches by name but lacks the rest is passed over, and the next root of that
                // name is tried.
                var found = slash < 0 ? root : root.Placement.Find(path[(slash + 1)..])?.SceneObject;
                if (found is not null)
                {
                    return ReferenceEquals(found, target);
                }
            }

            // A path that leads nowhere, as when a root's own name contains a slash, also falls
            // back to an id.
            return false;
        }
    }
}
