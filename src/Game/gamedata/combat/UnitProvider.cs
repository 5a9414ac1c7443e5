/*
 * Keeps the unit rows of the balance data and finds the object template that belongs to each.
 * Import turns the Units sheet into rows, using States for the two flag columns, and must run
 * before GetItem can find anything. The battle then takes a row by id and passes it to
 * GetTemplate, which loads by the row's Model and not by its Id, so several units can share one
 * template.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The unit table, and the unit templates the battle instantiates.</summary>
public sealed class UnitProvider : Component
{
    public const string TemplateFolder = "Prefabs/BattleScene/units/";

    public List<Static.Unit> ItemList = [];

    public static UnitProvider Instance => GameContext.Current.Providers.UnitProvider;

    // A loop, not a search with a lambda: the battle looks rows up per shot and per hit, without allocating.
    public Static.Unit? GetItem(string? id)
    {
        // The scan stops at the first match, so when two rows share an id the earlier one is used.
        foreach (var row in ItemList)
        {
            if (row.Id == id)
                return row;
        }
        return null;
    }

    /// <summary>The template named by the unit's model.</summary>
    public Prefab? GetTemplate(Static.Unit unit) => GetTemplate(unit.Model);

    /// <summary>
    /// The folder constant ends in a slash and the model is appended as is: "wolf" loads
    /// "Prefabs/BattleScene/units/wolf".
    /// </summary>
    public Prefab? GetTemplate(string model) => Runtime.Resources.Load<Prefab>(TemplateFolder + model);

    /// <summary>Reads the Units sheet and puts its rows in place of <see cref="ItemList"/>.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.Unit>();
        foreach (var row in source.GetSheet(BalanceSheet.Units).Rows)
        {
            var item = new Static.Unit();
            for (var k = 0; k < row.Count; k++)
            {
                // The cell index is the column number, so moving a column in the sheet means
                // renumbering the enum. Indexes above 17 match no case, and cells missing at the
                // end of a row leave the defaults of Unit.
                switch ((UnitsProviderVariablesType)k)
                {
                    case UnitsProviderVariablesType.Id: item.Id = row.Text(k); break;
                    case UnitsProviderVariablesType.Model: item.Model = row.Text(k); break;
                    case UnitsProviderVariablesType.Type: item.Type = row.Enum<UnitType>(k); break;
                    case UnitsProviderVariablesType.Class: item.Class = row.Enum<UnitClassType>(k); break;
                    case UnitsProviderVariablesType.Category: item.Category = row.Enum<UnitCategoryType>(k); break;
                    case UnitsProviderVariablesType.AvailableStates: item.AvailableStates = States(row, k); break;
                    case UnitsProviderVariablesType.StartStates: item.StartStates = States(row, k); break;
                    case UnitsProviderVariablesType.Reward: item.Reward = row.Flag(k); break;
                    case UnitsProviderVariablesType.Health: item.Health = row.Int(k); break;
                    case UnitsProviderVariablesType.Stamina: item.Stamina = row.Int(k); break;
                    case UnitsProviderVariablesType.Score: item.Score = row.Int(k); break;
                    case UnitsProviderVariablesType.MoveType: item.MoveType = row.Enum<UnitMoveType>(k); break;
                    case UnitsProviderVariablesType.MoveSpeed: item.MoveSpeed = row.BroadFloat(k); break;
                    case UnitsProviderVariablesType.JumpPower: item.JumpPower = row.BroadFloat(k); break;
                    case UnitsProviderVariablesType.Weapon: item.Weapon = [.. row.TextListDropEmpty(k)]; break;
                    case UnitsProviderVariablesType.Ai: item.Ai = row.Text(k); break;
                    case UnitsProviderVariablesType.Abilities: item.Abilities = [.. row.TextList(k)]; break;
                    case UnitsProviderVariablesType.AppearEffects: item.AppearEffects = [.. row.TextList(k)]; break;
                }
            }
            list.Add(item);
        }
        // Replaces the whole list once all rows are read, so a failed import keeps the old one.
        // Rows fetched earlier remain the old objects and don't show the new values.
        ItemList = list;
    }

    /// <summary>Flag k is set when state k is in the cell's list.</summary>
    private static bool[] States(WorksheetRow row, int column)
    {
        // One flag per UnitStateType value: a cell listing IsInvincible and IsBroken gives false,
        // true, false, true. The range test keeps an undefined number from indexing outside the
        // array, and a repeated state changes nothing. A fifth state needs this size, the bound
        // below and the array defaults in Unit raised together.
        var flags = new bool[4];
        foreach (var state in row.ListOf<UnitStateType>(column))
            if ((int)state is >= 0 and < 4)
                flags[(int)state] = true;
        return flags;
    }
}
