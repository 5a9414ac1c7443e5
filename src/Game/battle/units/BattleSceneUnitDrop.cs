using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A drop lying on the battle field: its record and how many it is worth.</summary>
public class BattleSceneUnitDrop : Component
{
    public Static.Drop Data = new();

    public int Amount;
}
