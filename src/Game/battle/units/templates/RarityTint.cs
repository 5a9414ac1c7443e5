using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The colour an item's rarity gives the figures wearing or holding it: the player's unit in battle
/// and the home screen's figure show the same armor in the same colour.
/// </summary>
public static class RarityTint
{
    public static Color Of(ItemRarity rarity) => rarity switch
    {
        ItemRarity.Rare => Hex(0x2f7fe0),
        ItemRarity.Epic => Hex(0x9a4fdb),
        ItemRarity.Legendary => Hex(0xee9a1c),
        _ => Hex(0x7f8fa3),
    };

    private static Color Hex(int v) => new(((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
}
