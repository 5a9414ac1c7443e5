using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The player figure of the equipment page dressed in what the profile wears: the worn armor picks
/// one of the figure's armor looks ("none" without armor), the worn weapon goes into the hand with the
/// animation switched to its category, and the two worn pets stand beside it. It follows every
/// inventory change while enabled.
/// </summary>
public sealed class PlayerModel : Component
{
    public const string WeaponCategoryParameter = "WeaponCategory";

    private readonly List<BattleScenePlayerModelArmorEquipment> _armors = [];

    /// <summary>One armor look: the parts shown together for an armor id.</summary>
    public sealed class BattleScenePlayerModelArmorEquipment
    {
        public string Id = Ironvale.BattleScenePlayerModelArmorEquipment.NoArmor;

        public List<GameObject> MeshRenders = [];

        public void ShowHide(bool state)
        {
            foreach (var part in MeshRenders)
                if (IsAlive(part))
                    part.SetActive(state);
        }
    }

    public Animator Animator { get; internal set; } = null!;

    public GameObject Weapon { get; internal set; } = null!;

    public Transform PetContainer1 { get; internal set; } = null!;

    public Transform PetContainer2 { get; internal set; } = null!;

    public List<BattleScenePlayerModelArmorEquipment> Armors => _armors;

    public void Refresh()
    {
        if (!App.IsExist || App.Instance?.Player is not { } player)
            return;
        foreach (var armor in _armors)
            armor.ShowHide(false);
        var inventory = player.Inventory;
        var worn = inventory.Equipments.GetValueOrDefault(SlotType.Armor);
        ShowHide(worn?.StaticItem.Id ?? Ironvale.BattleScenePlayerModelArmorEquipment.NoArmor, true);

        if (inventory.Equipments.GetValueOrDefault(SlotType.Weapon) is Core.Weapon weapon)
        {
            Weapon.Transform.ClearChildObjects();
            if (weapon.StaticWeapon is { } data)
                Animator.SetInteger(WeaponCategoryParameter, (int)data.WeaponCategoryType);
            var go = Runtime.Instantiate(PlayerModelTemplates.GetOverviewPrefab(Runtime, weapon.StaticItem.Id), Weapon.Transform);
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalScale = Vector3.One;
            go.Transform.LocalRotation = Quaternion.Identity;
        }
        Pet(inventory.Equipments.GetValueOrDefault(SlotType.Pet1), PetContainer1);
        Pet(inventory.Equipments.GetValueOrDefault(SlotType.Pet2), PetContainer2);
    }

    public static void ShowHide(GameObject[] objects, bool state)
    {
        ArgumentNullException.ThrowIfNull(objects);
        foreach (var go in objects)
            go.SetActive(state);
    }

    /// <summary>Shows or hides the first look for an armor id; an id without a look does nothing.</summary>
    public void ShowHide(string id, bool state) => _armors.Find(a => a.Id == id)?.ShowHide(state);

    // The figure follows the inventory while it is enabled.
    private SubscriptionScope? _whileEnabled;

    protected override void OnEnable()
    {
        var listening = _whileEnabled ??= Own(new SubscriptionScope());
        listening.Clear();
        listening.Subscribe<InventoryChangeEvent>(_ => Refresh());
        Refresh();
    }

    protected override void OnDisable() => _whileEnabled?.Clear();

    private void Pet(Core.Item? pet, Transform container)
    {
        container.ClearChildObjects();
        if (pet is null)
            return;
        var go = Runtime.Instantiate(PlayerModelTemplates.GetOverviewPrefab(Runtime, pet.StaticItem.Id), container);
        go.Transform.LocalPosition = Vector3.Zero;
    }
}
