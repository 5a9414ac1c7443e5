using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The player's model: shows the look of the armor the profile wears.</summary>
public sealed class BattleScenePlayerModel : Component
{
    private readonly List<BattleScenePlayerModelArmorEquipment> _armors = [];

    /// <summary>The looks (template data).</summary>
    public List<BattleScenePlayerModelArmorEquipment> Armors => _armors;

    /// <summary>Called when the player's unit is created.</summary>
    public void Initialize() => Refresh();

    /// <summary>Hides every look, then shows the first whose id is the worn armor's ("none" without one); an unknown id shows nothing.</summary>
    public void Refresh() => Show(WornArmorId());

    internal void Show(string id)
    {
        foreach (var armor in _armors)
            foreach (var part in armor.MeshRenders)
                if (IsAlive(part))
                    part.SetActive(false);
        var look = _armors.Find(a => a.Id == id);
        if (look is null)
            return;
        foreach (var part in look.MeshRenders)
            if (IsAlive(part))
                part.SetActive(true);
    }

    // A profile without armor is normal here, so the slot is read without the inventory's error line.
    private static string WornArmorId()
    {
        var player = App.IsExist ? App.Instance?.Player : null;
        if (player?.Inventory.Equipments.GetValueOrDefault(SlotType.Armor) is { } item)
            return item.StaticItem.Id;
        return BattleScenePlayerModelArmorEquipment.NoArmor;
    }
}
