using Inkshield.Tests.Window;
using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Inkshield.Tests.Support.WindowCollectionFirst", "Inkshield.Tests")]

namespace Inkshield.Tests.Support;

/// <summary>
/// Starts the window collection before the rest. Its tests share one display and run one after
/// another for longer than all the other collections take together on all cores, so started last
/// it would be the whole run's tail; started first, the others fill the cores beside it.
/// </summary>
public sealed class WindowCollectionFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => c.DisplayName == WindowCollection.Name ? 0 : 1);
}
