using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>One look of the player's model: the objects shown while the armor of <see cref="Id"/> is worn ("none": bare).</summary>
public sealed class BattleScenePlayerModelArmorEquipment
{
    public const string NoArmor = "none";

    public string Id = NoArmor;

    public List<GameObject> MeshRenders = [];
}
