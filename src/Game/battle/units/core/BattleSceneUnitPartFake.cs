using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A gib part: parked, hidden, under its unit while the unit lives; the death of some kinds throws it.</summary>
public class BattleSceneUnitPartFake : Component
{
}
