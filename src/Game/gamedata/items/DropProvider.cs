using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The battlefield drops, sorted by chance, and a map of them by type. The map is built when the
/// provider starts, the frame after the providers are loaded.
/// </summary>
public sealed class DropProvider : Component
{
    public List<Static.Drop> DropList = [];
    public Dictionary<DropType, List<Static.Drop>> DropDictionary = [];

    public static DropProvider Instance => GameContext.Current.Providers.DropProvider;

    public Static.Drop? GetDrop(string? id) => DropList.Find(d => d.Id == id);

    /// <summary>Reads ItemsDrop; a cell past the last column is logged and passed over. Equal chances keep sheet order.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.Drop>();
        foreach (var row in source.GetSheet(BalanceSheet.ItemsDrop).Rows)
        {
            var item = new Static.Drop();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((ItemDropsVariablesType)k)
                {
                    case ItemDropsVariablesType.Id: item.Id = row.Text(k); break;
                    case ItemDropsVariablesType.Model: item.Model = row.Text(k); break;
                    case ItemDropsVariablesType.Type: item.Type = row.Enum<DropType>(k); break;
                    case ItemDropsVariablesType.Chance: item.Chance = row.PlainFloat(k); break;
                    case ItemDropsVariablesType.MaxCount: item.MaxAmount = row.Int(k); break;
                    case ItemDropsVariablesType.Effect: item.Effect = row.Text(k); break;
                    case ItemDropsVariablesType.InProgress: item.InProgress = row.Flag(k); break;
                    default: Log.Error(" no exist Type for card drop at " + row.Where(k)); break;
                }
            }
            list.Add(item);
        }
        // Drops of equal chance keep their sheet order.
        Extensions.SortStable(list, static (a, b) => a.Chance.CompareTo(b.Chance));
        DropList = list;
    }

    /// <summary>One list per drop type, in <see cref="DropList"/> order.</summary>
    public void BuildDictionary()
    {
        var map = new Dictionary<DropType, List<Static.Drop>>();
        foreach (var type in Enum.GetValues<DropType>())
            map[type] = [];
        foreach (var drop in DropList)
        {
            if (!map.TryGetValue(drop.Type, out var list))
                map[drop.Type] = list = [];
            list.Add(drop);
        }
        DropDictionary = map;
    }

    protected override void Start() => BuildDictionary();
}
