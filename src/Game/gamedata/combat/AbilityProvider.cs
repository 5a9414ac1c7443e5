using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The ability table: one row per ability id and level.</summary>
public sealed class AbilityProvider : Component
{
    public List<Static.Ability> ItemList = [];

    public static AbilityProvider Instance => GameContext.Current.Providers.AbilityProvider;

    /// <summary>The first row of the id, whatever its level.</summary>
    // A loop, not a search with a lambda: the battle looks rows up per shot and per hit, without allocating.
    public Static.Ability? GetItem(string? id)
    {
        foreach (var row in ItemList)
        {
            if (row.Id == id)
                return row;
        }
        return null;
    }

    /// <summary>Reads the Abilities sheet; an empty Parent cell makes the row its own family.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.Ability>();
        foreach (var row in source.GetSheet(BalanceSheet.Abilities).Rows)
        {
            var item = new Static.Ability();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((AbilityProviderVariablesType)k)
                {
                    case AbilityProviderVariablesType.Id: item.Id = row.Text(k); break;
                    case AbilityProviderVariablesType.Parent: item.Parent = row.Text(k).Length == 0 ? item.Id : row.Text(k); break;
                    case AbilityProviderVariablesType.Filter: item.Filter = row.Enum<AbilitiesFilterType>(k); break;
                    case AbilityProviderVariablesType.Requirements: item.Requirements = [.. row.ListOf<AbilitiesRequirementsType>(k)]; break;
                    case AbilityProviderVariablesType.Animation: item.Animation = row.Text(k); break;
                    case AbilityProviderVariablesType.Level: item.Level = row.Int(k); break;
                    case AbilityProviderVariablesType.Priority: item.Priority = row.Int(k); break;
                    case AbilityProviderVariablesType.Applyed: item.ApplyType = row.Enum<AbilityApplyType>(k); break;
                    case AbilityProviderVariablesType.CastTime: item.CastTime = row.BroadFloat(k); break;
                    case AbilityProviderVariablesType.UseTime: item.UseTime = row.BroadFloat(k); break;
                    case AbilityProviderVariablesType.CoolDown: item.CoolDown = row.Int(k); break;
                    case AbilityProviderVariablesType.Attributes: item.Attributes = CombatCells.Attributes(row, k, item.Id); break;
                    case AbilityProviderVariablesType.Stats: item.Stats = CombatCells.Stats(row, k); break;
                    case AbilityProviderVariablesType.UseEffect: item.UseEffect = row.Text(k); break;
                    case AbilityProviderVariablesType.LearnEffect: item.LearnEffect = row.Text(k); break;
                }
            }
            list.Add(item);
        }
        ItemList = list;
    }
}
