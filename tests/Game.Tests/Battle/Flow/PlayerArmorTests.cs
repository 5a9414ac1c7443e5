/*
 * Dresses the profile, starts a battle and checks which armor meshes of the player's model are
 * switched on. The armor is changed before UntilFighting, while the controller has no player yet,
 * so the figure is built from the final choice.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>The player's battle figure wears the armor the profile wears, as the home figure does.</summary>
public sealed class PlayerArmorTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("item_armor_scout_vest")]
    [InlineData("item_armor_juggernaut_plate")]
    public void TheBattleFigure_ShowsOnlyTheLookOfTheWornArmor(string? armor)
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var inventory = rig.Player.Inventory;
        Assert.Null(rig.Controller?.Player);
        // Whatever the profile already wears comes off first, so the null case really tests a bare
        // figure.
        if (inventory.GetWearItemBySlot(SlotType.Armor) is { } worn)
            Assert.True(inventory.UnWear(worn.StaticItem.Id));
        if (armor is not null)
        {
            if (inventory.GetItemById(armor) is null)
                inventory.AddItem(ItemHelper.GetItem(armor), false);
            Assert.True(inventory.Wear(inventory.GetItemById(armor)!));
        }

        var model = rig.UntilFighting().Player!.Model;

        Assert.NotNull(model);
        var shown = model.Armors.Where(a => a.MeshRenders.Any(m => m.ActiveSelf)).Select(a => a.Id).ToList();
        // With nothing worn, the NoArmor entry is the one look shown.
        Assert.Equal([armor ?? BattleScenePlayerModelArmorEquipment.NoArmor], shown);
        Assert.All(model.Armors.Single(a => a.Id == shown[0]).MeshRenders, m => Assert.True(m.ActiveInHierarchy));
        // The extra one is that NoArmor entry, beside one look per armor item.
        Assert.Equal(ArmorProvider.Instance.ItemList.Count + 1, model.Armors.Count);
    }
}
