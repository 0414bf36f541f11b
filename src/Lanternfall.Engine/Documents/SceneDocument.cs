namespace Lanternfall.Engine;

/// <summary>
/// A scene or panel as data: root objects, each with its placement or rectangle, components (by registered
/// type name, with their settings) and children. Read and written as JSON by <see cref="DocumentJson"/>;
/// turned into objects by <see cref="DocumentLoader"/> and back by <see cref="DocumentWriter"/>.
/// </summary>
public sealed class SceneDocument
{
    public const int CurrentFormat = 1;

    public int Format { get; set; } = CurrentFormat;

    public string? Name { get; set; }

    public List<ObjectDocument> Objects { get; set; } = [];
}
