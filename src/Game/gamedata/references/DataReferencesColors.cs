using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The rarity colours of items and chests, indexed by the rarity value.</summary>
public sealed class DataReferencesColors
{
    public const string MissingColorLog = "Can't find color for ";

    /// <summary>Usual, Rare, Epic, Legendary: the colours of the item frames and cards.</summary>
    public Color[] ItemRarityColors =
    [
        Hex("#7f8fa3"),
        Hex("#2f7fe0"),
        Hex("#9a4fdb"),
        Hex("#ee9a1c"),
    ];

    /// <summary>Usual, Rare.</summary>
    public Color[] ChestsRarityColors =
    [
        Hex("#7f8fa3"),
        Hex("#2f7fe0"),
    ];

    /// <summary>The colour at the rarity; past the end of the array, an error line and white.</summary>
    public Color GetItemRarityColor(ItemRarity rarity) => Lookup(ItemRarityColors, (int)rarity, rarity.ToString());

    public Color GetChestRarityColor(ChestRarity rarity) => Lookup(ChestsRarityColors, (int)rarity, rarity.ToString());

    private static Color Lookup(Color[] colors, int index, string valueName)
    {
        if (index >= 0 && index < colors.Length)
            return colors[index];
        Log.Error(MissingColorLog + valueName);
        return Color.White;
    }

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
