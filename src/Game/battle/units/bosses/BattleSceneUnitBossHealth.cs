using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Marks a boss's body for its health bar.</summary>
public class BattleSceneUnitBossHealth : Component
{
}
