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
    public static IReadOnlyList<SceneObject> Copy(SceneDocument document, Transform? parent = null, IAssetProvider? assets = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        var name = document.Name ?? "document";
        foreach (var o in document.Objects)
        {
            Check(o, name, o.Name);
        }

        var context = new DocumentContext(name, assets);
        var pending = new List<(Component Component, ComponentRegistration Registration, ComponentDocument Data, string Path)>();
        using (EngineLoop.BeginConstruction())
        {
            try
            {
                foreach (var o in document.Objects)
                {
                    context.AddRoot(Build(o, parent, context, pending, o.Name));
                }

                foreach (var (component, registration, data, path) in pending)
                {
                    registration.Apply?.Invoke(component, new DocumentSettings(data.Settings, context, path, registration.TypeName));
                    component.Enabled = data.Enabled;
                }
            }
            catch
            {
                foreach (var root in context.Roots)
                {
                    EngineObject.DestroyImmediate(root);
                }

                throw;
            }
        }

        return context.Roots;
    }

    /// <summary>Makes a document of one root object (a panel) and returns it.</summary>
    public static SceneObject InstantiatePanel(SceneDocument document, Transform? parent = null, IAssetProvider? assets = null)
    {
        ArgumentNullException.ThrowIfNull(document);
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
        Scenes.Register(sceneName, _ => Copy(document, null, assets));
    }

    private static void Check(ObjectDocument o, string doc, string path)
    {
        if (string.IsNullOrEmpty(o.Name))
        {
            throw new InvalidDataException($"Document '{doc}': an object under '{path}' has no name.");
        }

        if (o.Rect is { } r)
        {
            CheckVector(r.AnchorMin, 2, "anchorMin");
            CheckVector(r.AnchorMax, 2, "anchorMax");
            CheckVector(r.Pivot, 2, "pivot");
            CheckVector(r.AnchoredPosition, 2, "anchoredPosition");
            CheckVector(r.SizeDelta, 2, "sizeDelta");
            CheckVector(r.Scale, 3, "scale");
            CheckVector(r.Rotation, 3, "rotation");
        }

        if (o.Transform is { } t)
        {
            CheckVector(t.Position, 3, "position");
            CheckVector(t.Rotation, 3, "rotation");
            CheckVector(t.Scale, 3, "scale");
        }

        foreach (var c in o.Components ?? [])
        {
            if (!ComponentRegistry.IsRegistered(c.Type))
            {
                throw new InvalidDataException($"Document '{doc}': component type '{c.Type}' on '{path}' is not registered.");
            }
        }

        foreach (var child in o.Children ?? [])
        {
            Check(child, doc, path + "/" + child.Name);
        }

        void CheckVector(float[]? v, int length, string field)
        {
            if (v is not null && v.Length != length)
            {
                throw new InvalidDataException($"Document '{doc}': '{field}' of '{path}' should have {length} numbers, not {v.Length}.");
            }
        }
    }

    private static SceneObject Build(ObjectDocument o, Transform? parent, DocumentContext context, List<(Component, ComponentRegistration, ComponentDocument, string)> pending, string path)
    {
        var go = o.Rect is not null ? SceneObject.CreateUi(o.Name, parent) : new SceneObject(o.Name, parent);
        if (!o.Active)
        {
            go.SetActive(false);
        }

        if (o.Id is not null)
        {
            context.AddId(o.Id, go, path);
        }

        if (o.Rect is { } r && go.Transform is UIRect rt)
        {
            rt.SetPlacement(V2(r.AnchorMin, new(0.5f)), V2(r.AnchorMax, new(0.5f)), V2(r.Pivot, new(0.5f)), V2(r.SizeDelta, new(100f)));
            rt.AnchoredPosition = V2(r.AnchoredPosition, Vector2.Zero);
            rt.LocalPosition = rt.LocalPosition with { Z = r.Z };
            rt.LocalScale = V3(r.Scale, Vector3.One);
            rt.LocalEulerAngles = V3(r.Rotation, Vector3.Zero);
        }
        else if (o.Transform is { } t)
        {
            go.Transform.LocalPosition = V3(t.Position, Vector3.Zero);
            go.Transform.LocalEulerAngles = V3(t.Rotation, Vector3.Zero);
            go.Transform.LocalScale = V3(t.Scale, Vector3.One);
        }

        foreach (var c in o.Components ?? [])
        {
            var registration = ComponentRegistry.Find(c.Type)!;
            var component = registration.Create();
            go.AddComponent(component);
            pending.Add((component, registration, c, path));
        }

        foreach (var child in o.Children ?? [])
        {
            Build(child, go.Transform, context, pending, path + "/" + child.Name);
        }

        return go;
    }

    private static Vector2 V2(float[]? v, Vector2 fallback) => v is null ? fallback : new Vector2(v[0], v[1]);

    private static Vector3 V3(float[]? v, Vector3 fallback) => v is null ? fallback : new Vector3(v[0], v[1], v[2]);
}
