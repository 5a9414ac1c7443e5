using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The AI scripts of the units.</summary>
public sealed class AiProvider : Component
{
    public List<Static.Ai> ItemList = [];

    public static AiProvider Instance => GameContext.Current.Providers.AiProvider;

    // A loop, not a search with a lambda: the battle looks rows up per shot and per hit, without allocating.
    public Static.Ai? GetItem(string? id)
    {
        foreach (var row in ItemList)
        {
            if (row.Id == id)
                return row;
        }
        return null;
    }

    /// <summary>Reads the Ai sheet and puts its rows in place of <see cref="ItemList"/>.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.Ai>();
        foreach (var row in source.GetSheet(BalanceSheet.Ai).Rows)
        {
            var item = new Static.Ai();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((AiProviderVariablesType)k)
                {
                    case AiProviderVariablesType.Id: item.Id = row.Text(k); break;
                    case AiProviderVariablesType.States: item.States = row.ListOf<AiStateType>(k); break;
                }
            }
            list.Add(item);
        }
        ItemList = list;
    }
}
