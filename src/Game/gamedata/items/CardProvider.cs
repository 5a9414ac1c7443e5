using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The cards and the gold an item upgrade costs, per rarity and level.</summary>
public sealed class CardProvider : Component
{
    public List<Static.Card> ItemList = [];
    public List<Static.Card> GoldList = [];

    public static CardProvider Instance => GameContext.Current.Providers.CardProvider;

    /// <summary>The first card of the rarity: of the cards list when <paramref name="isItem"/>, else of the gold list.</summary>
    public Static.Card? GetItem(bool isItem, ItemRarity rarity) => (isItem ? ItemList : GoldList).Find(c => c.Rarity == rarity);

    /// <summary>Reads CardsItems, replaces the cards list, then CardsGold and the gold list.</summary>
    public void Import(IBalanceSheetSource source)
    {
        ItemList = Read(source, BalanceSheet.CardsItems);
        GoldList = Read(source, BalanceSheet.CardsGold);
    }

    /// <summary>
    /// The sheet is laid out by column: column k holds the amounts of rarity k, one level per row. A
    /// cell that is no whole number (an empty one included) is skipped, and later rows close the gap.
    /// </summary>
    private static List<Static.Card> Read(IBalanceSheetSource source, BalanceSheet sheet)
    {
        var columns = new List<List<int>>();
        foreach (var row in source.GetSheet(sheet).Rows)
        {
            for (var k = 0; k < row.Count; k++)
            {
                if (columns.Count <= k)
                    columns.Add([]);
                if (int.TryParse(row.Text(k), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                    columns[k].Add(value);
            }
        }
        var cards = new List<Static.Card>(columns.Count);
        for (var k = 0; k < columns.Count; k++)
            cards.Add(new Static.Card { Rarity = (ItemRarity)k, Values = [.. columns[k]] });
        return cards;
    }
}
