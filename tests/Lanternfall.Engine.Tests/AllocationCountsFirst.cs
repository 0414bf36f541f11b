using Xunit;
using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Lanternfall.Engine.Tests.AllocationCountsFirst", "Lanternfall.Engine.Tests")]

namespace Lanternfall.Engine.Tests;

/// <summary>
/// Runs the allocation-counting collection before every other one. Work that an earlier test leaves running on
/// another thread (a request finishing, a late log line) lands in whichever engine run is current, so a frame
/// counted after it can pick it up; before any other test has run there is none. Collections run one after
/// another (xunit.runner.json), so nothing else runs beside them either.
/// </summary>
public sealed class AllocationCountsFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        => testCollections.OrderBy(c => c.DisplayName == AllocationCollection.Name ? 0 : 1);
}
