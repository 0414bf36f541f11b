namespace Lanternfall.Engine;

/// <summary>One scene object of a document. With <see cref="Rect"/> it is a UI object.</summary>
public sealed class ObjectDocument
{
    public string Name { get; set; } = "SceneObject";

    /// <summary>An optional name that references ("#id") can use instead of a path.</summary>
    public string? Id { get; set; }

    public bool Active { get; set; } = true;

    public RectDocument? Rect { get; set; }

    public PlacementDocument? Placement { get; set; }

    public List<ComponentDocument>? Components { get; set; }

    public List<ObjectDocument>? Children { get; set; }
}
