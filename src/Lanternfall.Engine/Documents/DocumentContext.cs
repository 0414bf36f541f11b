namespace Lanternfall.Engine;

/// <summary>
/// What a document load knows while settings are applied: the objects made so far, by path and by id, and
/// where assets come from. References are "#id" or a path of names from a root object of the document
/// ("Canvas/Panel/Title").
/// </summary>
public sealed class DocumentContext
{
    private readonly Dictionary<string, SceneObject> ids = new(StringComparer.Ordinal);
    private readonly List<SceneObject> roots = [];

    internal DocumentContext(string documentName, IAssetProvider? assets)
    {
        DocumentName = documentName;
        Assets = assets;
    }

    public string DocumentName { get; }

    public IAssetProvider? Assets { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>The object a reference names, or null when it names none.</summary>
    public SceneObject? Resolve(string reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        if (reference.StartsWith('#'))
        {
            return ids.GetValueOrDefault(reference[1..]);
        }

        var slash = reference.IndexOf('/');
        var first = slash < 0 ? reference : reference[..slash];
        foreach (var root in roots)
        {
            if (root.Name != first)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            var found = root.Placement.Find(reference[(slash + 1)..]);
            if (found is not null)
            {
                return found.SceneObject;
            }
        }

        return null;
    }

    internal void AddRoot(SceneObject go) => roots.Add(go);

    internal void AddId(string id, SceneObject go, string path)
    {
        if (!ids.TryAdd(id, go))
        {
            throw new InvalidDataException($"Document '{DocumentName}': id '{id}' is used twice (again at '{path}').");
        }
    }
}
