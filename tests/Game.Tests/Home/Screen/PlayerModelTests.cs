/*
 * Checks what the player figure on the home's equipment page wears and holds. The tests change the
 * inventory of a HomeRig, step a frame, then read the active state of the figure's renders or the
 * children of its weapon and pet containers. The figure stays inactive until its page is opened,
 * so tests of live changes start from AtEquipment.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Screen;

public class PlayerModelTests
{
    /// <summary>
    /// An armor counts as shown only when none of its renders is inactive, so a half-shown one
    /// reads as null. SingleOrDefault throws when two armors qualify, so an old armor left on
    /// beside the new one fails the test.
    /// </summary>
    private static string? ShownArmor(PlayerModel model) =>
        model.Armors.Where(a => a.MeshRenders.All(p => p.ActiveSelf)).Select(a => a.Id).SingleOrDefault();

    private static Core.Item Owned(Core.Inventory inventory, Static.Item item)
    {
        if (!inventory.IsExist(item.Id, false))
            inventory.AddItem(item, false);
        return inventory.GetItemById(item.Id)!;
    }

    /// <summary>A home on its equipment page, where the figure is awake.</summary>
    private static HomeRig AtEquipment()
    {
        var rig = new HomeRig();
        rig.Tap(rig.Home.BottomPanel.Toggle(1));
        rig.Settle();
        return rig;
    }

    [Fact]
    public void Figure_SleepsWhileItsPageIsNotDrawn_AndWakesDressed()
    {
        using var rig = new HomeRig();
        var model = rig.Home.Equipment.Figure!;
        Assert.False(model.GameObject.ActiveSelf);
        // The armor goes on while the figure is still inactive, so the check after the page opens
        // proves that waking picks up a change made meanwhile.
        var armor = Owned(rig.Player.Inventory, ArmorProvider.Instance.ItemList[0]);
        Assert.True(rig.Player.Inventory.Wear(armor, SlotType.Armor));

        rig.Tap(rig.Home.BottomPanel.Toggle(1));
        rig.Settle();

        Assert.True(model.GameObject.ActiveSelf);
        Assert.Equal(armor.StaticItem.Id, ShownArmor(model));
    }

    [Fact]
    public void Figure_WearsTheArmor_AndTakingItOffShowsNone()
    {
        using var rig = AtEquipment();
        var model = rig.Home.Equipment.Figure!;
        var inventory = rig.Player.Inventory;
        var armor = Owned(inventory, ArmorProvider.Instance.ItemList[0]);

        Assert.True(inventory.Wear(armor, SlotType.Armor));
        rig.T.Step();
        Assert.Equal(armor.StaticItem.Id, ShownArmor(model));

        inventory.UnWear(SlotType.Armor);
        rig.T.Step();
        Assert.Equal(BattleScenePlayerModelArmorEquipment.NoArmor, ShownArmor(model));

        // Without the NoArmor entry nothing matches the empty slot, and Refresh must then leave
        // the remaining renders off.
        model.Armors.RemoveAll(a => a.Id == BattleScenePlayerModelArmorEquipment.NoArmor);
        model.Refresh();
        Assert.All(model.Armors, a => Assert.All(a.MeshRenders, p => Assert.False(p.ActiveSelf)));
    }

    [Fact]
    public void Figure_HoldsItsWeapon_OrTheDefaultOne_AndAPetInTheSecondPlaceOnly()
    {
        using var rig = AtEquipment();
        var model = rig.Home.Equipment.Figure!;
        var inventory = rig.Player.Inventory;

        if (inventory.Equipments.GetValueOrDefault(SlotType.Weapon) is Core.Weapon worn)
        {
            Assert.Equal(worn.StaticItem.Id, model.Weapon.Transform.Children.Single().GameObject.Name);
            Assert.Equal((int)worn.StaticWeapon!.WeaponCategoryType, model.Animator.GetInteger(PlayerModel.WeaponCategoryParameter));
        }
        // A weapon name without a prefab of its own must resolve to the default weapon.
        Assert.Equal(PlayerModelTemplates.DefaultWeapon, rig.Runtime.Instantiate(PlayerModelTemplates.GetOverviewPrefab(rig.Runtime, "item_weapon_unknown")).Name);

        var pet = Owned(inventory, PetProvider.Instance.ItemList[0]);
        Assert.True(inventory.Wear(pet, SlotType.Pet2));
        rig.T.Step();

        Assert.Empty(model.PetContainer1.Children);
        Assert.Equal(pet.StaticItem.Id, model.PetContainer2.Children.Single().GameObject.Name);
    }
}
