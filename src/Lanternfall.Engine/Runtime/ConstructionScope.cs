namespace Lanternfall.Engine;

/// <summary>
/// While open, new objects and components get no callbacks; when it closes, everything made inside it wakes
/// in creation order. Loaders and copies use it so that OnCreate sees fully set-up objects.
/// </summary>
public readonly struct ConstructionScope : IDisposable
{
    public void Dispose() => EngineLoop.EndConstruction();
}
