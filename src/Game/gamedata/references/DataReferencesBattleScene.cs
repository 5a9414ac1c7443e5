using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The interface templates of the units' health bars; the battle scene sets them when it registers its templates.</summary>
public sealed class DataReferencesBattleScene
{
    /// <summary>One section mark of the numbered health bar.</summary>
    public Prefab? HealthNumbersSeparator;

    /// <summary>The plain health bar.</summary>
    public Prefab? Health;

    /// <summary>The numbered health bar.</summary>
    public Prefab? HealthNumbers;
}
