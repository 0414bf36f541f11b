/*
 * Turns a parsed document into live scene objects. Copy does the work, and LoadPanel and
 * RegisterScene both go through it. Check walks the whole document before anything is made, and
 * the later steps lean on it: Build uses registrations, and V2 and V3 index arrays, without
 * testing them again. Two things carry state between the steps: the DocumentContext, which
 * collects roots and ids, and the pending list, which Build fills with each component, its
 * registration, data and path, and which Copy works through once every tree exists.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// Makes the objects of a document. The document is checked first (component types known, vectors well
/// formed), then every object and component is made inside a construction scope, settings are applied
/// parent first (so references to any object of the document resolve), and only then do the components
/// wake. A failure destroys what was made and raises an error naming the place in the document.
/// </summary>
public static class DocumentLoader
{
    /// <summary>Makes the document's root objects under <paramref name="parent"/> (or as roots of the active scene).</summary>
    public static IReadOnlyList<SceneObject> Copy(SceneDocument document, Placement? parent = null, IAssetProvider? assets = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        var name = document.Name ?? "document";
        // Runs ahead of the construction scope, so a document that fails here has made no objects
        // and needs no clean-up.
        Check(document.Objects, name);

        var context = new DocumentContext(name, assets);
        var pending = new List<(Component Component, ComponentRegistration Registration, ComponentDocument Data, string Path)>();
        using (EngineLoop.BeginConstruction())
        {
            try
            {
                foreach (var o in document.Objects)
                {
                    context.AddRoot(BuildTree(o, parent, context, pending));
                }

                // A second pass over the components of all roots, because Apply may look up any
                // object: a component on the first root can name an object in the last one, which
                // did not exist while the first was being built.
                foreach (var (component, registration, data, path) in pending)
                {
                    var settings = new DocumentSettings(data.Settings, context, path, registration.TypeName);
                    registration.Apply?.Invoke(component, settings);
                    // Must follow Apply, since reading a setting is what marks its name as asked
                    // for. A type with no Apply reads nothing, so any setting given for it is an
                    // error, while absent settings pass.
                    settings.CheckAllRead();
                    component.Enabled = data.Enabled;
                }
            }
            catch
            {
                // The catch sits inside the construction scope, so these roots are destroyed
                // before the scope closes. The bare throw below keeps the first error and its
                // stack trace.
                foreach (var root in context.Roots)
                {
                    EngineObject.DestroyAtOnce(root);
                }

                throw;
            }
        }

        return context.Roots;
    }

    /// <summary>Makes a document of one root object (a panel) and returns it.</summary>
    public static SceneObject LoadPanel(SceneDocument document, Placement? parent = null, IAssetProvider? assets = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        // Counted before Copy, so that a wrong document makes nothing and index 0 below is the
        // sole root.
        if (document.Objects.Count != 1)
        {
            throw new InvalidDataException($"Document '{document.Name}' has {document.Objects.Count} root objects; a panel has one.");
        }

        return Copy(document, parent, assets)[0];
    }

    /// <summary>Registers a scene that is built from the document whenever it loads.</summary>
    public static void RegisterScene(string sceneName, SceneDocument document, IAssetProvider? assets = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        // Stores a callback and no more: Copy checks and builds the document at each load, so a
        // faulty one fails then and not here. The same document instance is captured, so later
        // changes to it show in later loads.
        Scenes.Register(sceneName, _ => Copy(document, null, assets));
    }

    /// <summary>Checks every object of the document, from a list of those still to check rather than by recursion.</summary>
    private static void Check(List<ObjectDocument> roots, string doc)
    {
        var stack = new List<(ObjectDocument, DocumentPath)>();
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            // Pushed last to first because entries are taken from the end. With roots A and B, B
            // goes in first and A comes out first, then A's children go above B. The error raised
            // is therefore the first in document order.
            stack.Add((roots[i], new DocumentPath(null, roots[i].Name)));
        }

        while (stack.Count > 0)
        {
            var (o, path) = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            Check(o, doc, path);
            var children = o.Children ?? [];
            for (var i = children.Count - 1; i >= 0; i--)
            {
                stack.Add((children[i], path.Child(children[i].Name)));
            }
        }
    }

    private static void Check(ObjectDocument o, string doc, DocumentPath path)
    {
        if (string.IsNullOrEmpty(o.Name))
        {
            throw new InvalidDataException($"Document '{doc}': an object under '{path}' has no name.");
        }

        // Both layouts are checked when given, although Build uses the rect alone if there is one.
        if (o.Rect is { } r)
        {
            CheckVector(r.AnchorLow, 2, "anchorLow");
            CheckVector(r.AnchorHigh, 2, "anchorHigh");
            CheckVector(r.Pivot, 2, "pivot");
            CheckVector(r.AnchorOffset, 2, "anchorOffset");
            CheckVector(r.Extent, 2, "extent");
            CheckVector(r.Scale, 3, "scale");
            CheckVector(r.Rotation, 3, "rotation");
        }

        if (o.Placement is { } t)
        {
            CheckVector(t.Position, 3, "position");
            CheckVector(t.Rotation, 3, "rotation");
            CheckVector(t.Scale, 3, "scale");
        }

        foreach (var c in o.Components ?? [])
        {
            if (ComponentRegistry.Find(c.Type) is not { } registration)
            {
                throw new InvalidDataException($"Document '{doc}': component type '{c.Type}' on '{path}' is not registered.");
            }

            if (registration.Create is null)
            {
                throw new InvalidDataException($"Document '{doc}': component type '{c.Type}' on '{path}' cannot be made by a document.");
            }
        }

        // A missing array passes, because V2 and V3 put a default in its place. One of the wrong
        // length fails: a position of [1, 2] is reported as needing 3 numbers, not 2.
        void CheckVector(float[]? v, int length, string field)
        {
            if (v is not null && v.Length != length)
            {
                throw new InvalidDataException($"Document '{doc}': '{field}' of '{path}' should have {length} numbers, not {v.Length}.");
            }
        }
    }

    /// <summary>Makes a root object and its subtree, parents before children, children in order, without recursion.</summary>
    private static SceneObject BuildTree(ObjectDocument top, Placement? parent, DocumentContext context, List<(Component, ComponentRegistration, ComponentDocument, string)> pending)
    {
        var root = Build(top, parent, context, pending, new DocumentPath(null, top.Name));
        var stack = new List<(ObjectDocument, Placement, DocumentPath)>();
        // The placement of the made parent travels on the stack with each child's document, so a
        // child is built under an object that already exists.
        PushChildren(stack, top, root.Placement, new DocumentPath(null, top.Name));
        while (stack.Count > 0)
        {
            var (o, under, path) = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            var go = Build(o, under, context, pending, path);
            PushChildren(stack, o, go.Placement, path);
        }

        return root;
    }

    private static void PushChildren(List<(ObjectDocument, Placement, DocumentPath)> stack, ObjectDocument o, Placement made, DocumentPath path)
    {
        var children = o.Children ?? [];
        for (var i = children.Count - 1; i >= 0; i--)
        {
            stack.Add((children[i], made, path.Child(children[i].Name)));
        }
    }

    private static SceneObject Build(ObjectDocument o, Placement? parent, DocumentContext context, List<(Component, ComponentRegistration, ComponentDocument, string)> pending, DocumentPath path)
    {
        var go = o.Rect is not null ? SceneObject.CreateUI(o.Name, parent) : new SceneObject(o.Name, parent);
        if (!o.Active)
        {
            go.SetShown(false);
        }

        if (o.Id is not null)
        {
            context.AddId(o.Id, go, path.ToString());
        }

        // An empty rect gets anchors and a pivot of (0.5, 0.5), an extent of (100, 100) and no
        // offset.
        if (o.Rect is { } r && go.Placement is UIRect rt)
        {
            rt.SetPlacement(V2(r.AnchorLow, new(0.5f)), V2(r.AnchorHigh, new(0.5f)), V2(r.Pivot, new(0.5f)), V2(r.Extent, new(100f)));
            rt.AnchorOffset = V2(r.AnchorOffset, Vector2.Zero);
            // Follows the anchors and the offset, so the X and Y read back are those already
            // placed, and Z alone is replaced.
            rt.PositionInParent = rt.PositionInParent with { Z = r.Z };
            rt.Scale = V3(r.Scale, Vector3.One);
            rt.AnglesInParent = V3(r.Rotation, Vector3.Zero);
        }
        else if (o.Placement is { } t)
        {
            go.Placement.PositionInParent = V3(t.Position, Vector3.Zero);
            go.Placement.AnglesInParent = V3(t.Rotation, Vector3.Zero);
            go.Placement.Scale = V3(t.Scale, Vector3.One);
        }

        foreach (var c in o.Components ?? [])
        {
            // Check has refused unknown types and those without Create, which is why both results
            // are used untested.
            var registration = ComponentRegistry.Find(c.Type)!;
            var component = registration.Create!();
            go.AttachComponent(component);
            pending.Add((component, registration, c, path.ToString()));
        }

        return go;
    }

    private static Vector2 V2(float[]? v, Vector2 fallback) => v is null ? fallback : new Vector2(v[0], v[1]);

    private static Vector3 V3(float[]? v, Vector3 fallback) => v is null ? fallback : new Vector3(v[0], v[1], v[2]);
}
