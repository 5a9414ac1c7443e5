using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The effect table, and the effect templates the battle instantiates.</summary>
public sealed class EffectProvider : Component
{
    public const string TemplateFolder = "Prefabs/BattleScene/effects/";

    public List<Static.Effect> ItemList = [];

    public static EffectProvider Instance => GameContext.Current.Providers.EffectProvider;

    // A loop, not a search with a lambda: the battle looks rows up per shot and per hit, without allocating.
    public Static.Effect? GetItem(string? id)
    {
        foreach (var row in ItemList)
        {
            if (row.Id == id)
                return row;
        }
        return null;
    }

    public Prefab? GetTemplate(string name) => Runtime.Resources.Load<Prefab>(TemplateFolder + name);

    /// <summary>The effect's template; a missing one is logged with the effect's id and gives null.</summary>
    public Prefab? GetTemplate(Static.Effect effect)
    {
        var path = TemplateFolder + effect.Id;
        if (Runtime.Resources.HasTemplate(path))
            return Runtime.Resources.Load<Prefab>(path);
        Log.Info(effect.Id + " not exist");
        return null;
    }

    /// <summary>
    /// Reads the Effects sheet and puts its rows in place of <see cref="ItemList"/>. The column after
    /// the stats holds the ability the effect belongs to, which the battle reads.
    /// </summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.Effect>();
        foreach (var row in source.GetSheet(BalanceSheet.Effects).Rows)
        {
            var item = new Static.Effect();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((EffectsProviderVariablesType)k)
                {
                    case EffectsProviderVariablesType.Id: item.Id = row.Text(k); break;
                    case EffectsProviderVariablesType.Type: item.Type = row.Enum<EffectType>(k); break;
                    case EffectsProviderVariablesType.EffectMoveType: item.MoveType = row.Enum<ObjectMoveType>(k); break;
                    case EffectsProviderVariablesType.EffectAppearPlace: item.AppearPlaceType = row.Enum<EffectAppearPlaceType>(k); break;
                    case EffectsProviderVariablesType.EffectMovePlace: item.MovePlaceType = row.Enum<EffectAppearPlaceType>(k); break;
                    case EffectsProviderVariablesType.EffectDestroyType: item.DestroyType = row.Enum<EffectDestroyType>(k); break;
                    case EffectsProviderVariablesType.EffectExecuteType: item.UseType = row.Enum<EffectExecuteType>(k); break;
                    case EffectsProviderVariablesType.Attributes: item.Attributes = CombatCells.Attributes(row, k, item.Id); break;
                    case EffectsProviderVariablesType.Stats: item.Stats = CombatCells.Stats(row, k); break;
                    case EffectsProviderVariablesType.AbilityId: item.AbilityId = row.Text(k); break;
                }
            }
            list.Add(item);
        }
        ItemList = list;
    }
}
