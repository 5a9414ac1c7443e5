using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The AI scripts of the units.</summary>
public sealed class AiProvider : Component
{
    public List<Static.Ai> ItemList = [];

    public static AiProvider Instance => GameContext.Current.Providers.AiProvider;

    public Static.Ai? GetItem(string? id) => ItemList.Find(a => a.Id == id);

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
