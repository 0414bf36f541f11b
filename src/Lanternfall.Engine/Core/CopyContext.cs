namespace Lanternfall.Engine;

/// <summary>
/// Maps objects of a copied subtree to their copies, so that a component's references to objects inside
/// the subtree point into the copy while references outside it stay as they were.
/// </summary>
public sealed class CopyContext
{
    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    public T? Map<T>(T? original)
        where T : EngineObject
    {
        if (original is null)
        {
            return null;
        }

        return map.TryGetValue(original, out var copy) ? (T)copy : original;
    }

    internal void Add(EngineObject original, EngineObject copy) => map[original] = copy;
}
