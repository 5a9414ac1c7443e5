using System.Runtime.CompilerServices;
using Duskwater.Engine;
using Newtonsoft.Json.Linq;

namespace Duskwater.Ironvale;

/// <summary>
/// Which document entry each object and component of a scene was built from. Weakly held, so objects
/// destroyed by a tool take their entries with them.
/// </summary>
public sealed class SceneDocumentNodes
{
    public ConditionalWeakTable<GameObject, JObject> Objects { get; } = [];

    public ConditionalWeakTable<Component, JObject> Components { get; } = [];

    /// <summary>Roots that came from the level's layout document rather than its own.</summary>
    public HashSet<GameObject> Layout { get; } = new(ReferenceEqualityComparer.Instance);
}
