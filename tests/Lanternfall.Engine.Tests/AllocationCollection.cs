namespace Lanternfall.Engine.Tests;

/// <summary>
/// Tests that count a thread's allocations over frames run alone: a test beside them can touch what is still
/// shared by the whole process (the shader registry, texture release events) and make a frame rebuild a mesh.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
