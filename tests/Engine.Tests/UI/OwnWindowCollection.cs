using Xunit;

namespace Duskwater.Engine.Tests.UI;

/// <summary>
/// Tests that open a window of their own through the desktop host. Collections that disable
/// parallel runs go one at a time after the others, so this never overlaps the shared render window.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OwnWindowCollection
{
    public const string Name = "OwnWindow";
}
