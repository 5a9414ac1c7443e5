/*
 * Exercises an item slot and an inventory cell on a home screen rig without a real window. The
 * theory calls one slot overload per reward kind, then compares picture, type icon, border, amount
 * and title with what the sprite and locale helpers return. The fact follows a cell from its
 * set-up, through adoption by a slot, to a tap that must still report the item and slot type it
 * was given. Each test builds and disposes its own rig, so no state passes between them.
 */
using Duskwater.Ironvale.Tests.Home.Screen;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Equipment;

/// <summary>The reward tile's kinds and the item cell and slot of the equipment family.</summary>
public class RewardSlotTests
{
    /// <summary>
    /// Names the Initialize overload a row exercises, as overloads cannot be put in InlineData. It
    /// is public because the public theory method takes it as a parameter.
    /// </summary>
    public enum Kind
    {
        Energy,
        Item,
        Currency,
        RandomCards,
        Container,
        Feature,
    }

    /// <summary>
    /// Amounts are printed plainly: 1234567 gets no separators or short form, and 0 is shown as "0"
    /// rather than hidden.
    /// </summary>
    [Theory]
    [InlineData(Kind.Energy, 5, ItemType.None, ItemRarity.Epic, "5")]
    [InlineData(Kind.Item, 0, ItemType.Weapon, ItemRarity.Usual, "0")]
    [InlineData(Kind.Currency, 1_234_567, ItemType.None, ItemRarity.Usual, "1234567")]
    [InlineData(Kind.RandomCards, 3, ItemType.Unknown, ItemRarity.Legendary, "3")]
    [InlineData(Kind.Container, 250, ItemType.None, ItemRarity.Usual, "250")]
    [InlineData(Kind.Feature, 2, ItemType.None, ItemRarity.Epic, "2")]
    public void Initialize_SetsPictureTypeBorderAndPlainAmount(Kind kind, int amount, ItemType type, ItemRarity border, string text)
    {
        using var rig = new HomeRig();
        var go = ItemDefaultSlot.BuildTemplate(rig.Runtime, rig.Home.Transform);
        var slot = go.GetComponent<ItemDefaultSlot>()!;
        var sprites = DataReferences.Of(rig.Runtime).SpriteData;
        // A weapon of Usual rarity is picked so that the Item row can state its type icon and
        // border in advance; First throws if the rig's inventory holds none.
        var weapon = rig.Player.Inventory.Items.Values.First(i => i.StaticItem.Type == ItemType.Weapon && i.StaticItem.Rarity == ItemRarity.Usual).StaticItem;
        var picture = kind switch
        {
            Kind.Energy => sprites.EnergyIcon,
            Kind.Item => SpriteHelper.GetIcon(weapon.Id, true),
            Kind.Currency => sprites.CrystalsIcon,
            Kind.RandomCards => SpriteHelper.GetCardRandomPicture(ItemRarity.Legendary),
            Kind.Container => sprites.GoldIcon,
            _ => SpriteHelper.GetFeatureByType(ProfileFeaturesType.Resurrection),
        };

        switch (kind)
        {
            case Kind.Energy: slot.Initialize(amount); break;
            case Kind.Item: slot.Initialize(weapon, amount); break;
            // The cast to long picks the overload that takes a long amount; the energy and item
            // calls pass the int as it is.
            case Kind.Currency: slot.Initialize(ProfilerWalletCurrencyType.Crystals, (long)amount); break;
            case Kind.RandomCards: slot.Initialize(ItemRarity.Legendary, (long)amount); break;
            case Kind.Container: slot.Initialize(new Static.CurrencyContainer(ProfilerWalletCurrencyType.Gold, amount)); break;
            default: slot.Initialize(ProfileFeaturesType.Resurrection, (long)amount); break;
        }

        // Checked first, since Assert.Same would also pass if both pictures were null.
        Assert.NotNull(picture);
        Assert.Same(picture, slot.Picture);
        Assert.Same(SpriteHelper.GetItemTypeIcon(type), slot.TypeIcon);
        Assert.Same(SpriteHelper.GetItemBorderPicture(border), slot.Background);
        Assert.Equal(text, slot.Amount);
        Assert.True(go.ActiveSelf);
        Assert.Equal(kind == Kind.Feature ? LocalizationHelper.GetLocale("Resurrection") : "", slot.CentreTitle);
        Assert.Same(go.GetComponent<Engine.UI.RectTransform>(), slot.Rect);
    }

    [Fact]
    public void InventoryItem_TapReportsItsItemAndSlot_AndASlotAdoptsTheCellAtItsPlace()
    {
        using var rig = new HomeRig();
        var item = rig.Player.Inventory.Items.Values.First();
        var cell = WindowsInventoryItem.BuildTemplate(rig.Runtime, rig.Home.Transform).GetComponent<WindowsInventoryItem>()!;
        (Core.Item, SlotType)? seen = null;
        cell.Initialize(item, SlotType.Pet2, (i, s) => seen = (i, s));
        // The slot stands at its own place (120, 340), so the later position check shows that the
        // cell took over the slot's place.
        var slotObject = new Engine.GameObject(rig.Runtime, "Slot", rig.Home.Transform);
        slotObject.AddComponent<Engine.UI.RectTransform>();
        slotObject.Transform.Position = new System.Numerics.Vector3(120f, 340f, 0f);
        var slot = slotObject.AddComponent<WindowsInventorySlot>();
        slot.Initialize(cell);

        // Tapped only after the slot has adopted the cell, which proves that the callback outlives
        // the change of parent.
        rig.Tap(cell.Button);

        Assert.Equal((item, SlotType.Pet2), seen);
        Assert.Same(SpriteHelper.GetIcon(item.StaticItem.Id, true), cell.Picture);
        Assert.Same(slotObject.Transform, cell.Transform.Parent);
        Assert.Equal(slotObject.Transform.Position, cell.Transform.Position);
        Assert.Same(cell, slot.Item);
    }
}
