using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The boosters; the booster window offers the abilities of the first row.</summary>
public sealed class BoosterProvider : Component
{
    public List<Static.Booster> ItemList = [];

    public static BoosterProvider Instance => GameContext.Current.Providers.BoosterProvider;

    public Static.Booster? GetItem(string? itemName) => ItemList.Find(b => b.Id == itemName);

    /// <summary>Reads the Booster sheet and puts its rows in place of <see cref="ItemList"/>.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.Booster>();
        foreach (var row in source.GetSheet(BalanceSheet.Booster).Rows)
        {
            var item = new Static.Booster();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((BoosterProviderVariableType)k)
                {
                    case BoosterProviderVariableType.Id: item.Id = row.Text(k); break;
                    case BoosterProviderVariableType.Abilities: item.Abilities = row.TextList(k); break;
                }
            }
            list.Add(item);
        }
        ItemList = list;
    }
}
