using Xunit;

namespace Duskwater.Ironvale.Tests;

/// <summary>
/// Window tests share one process-wide window library, so they run one at a time:
/// put [Collection(WindowCollection.Name)] on every class with [WindowFact] tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
