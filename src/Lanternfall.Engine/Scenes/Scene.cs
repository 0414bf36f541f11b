/*
 * Keeps root objects in list order and points each added one back at its scene; removing a root
 * leaves that back reference as it was.
 */
namespace Lanternfall.Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    public override string ToString() => Name;

    internal void AddRoot(SceneObject go)
    {
        roots.Add(go);
        go.Scene = this;
    }

    internal void RemoveRoot(SceneObject go) => roots.Remove(go);

    internal int RootIndexOf(SceneObject go) => roots.IndexOf(go);

    internal void MoveRoot(SceneObject go, int index)
    {
        roots.Remove(go);
        // The upper bound is the count after removal: with three roots, any index from 2 up puts
        // the object last.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }
}
