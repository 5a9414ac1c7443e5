namespace Duskwater.Ironvale;

/// <summary>The reward cells that reward and pack sheets share: "key:amount" entries between "#".</summary>
internal static class RewardCells
{
    /// <summary>Currencies by name, the first of a currency kept.</summary>
    public static List<Static.CurrencyContainer> Currencies(WorksheetRow row, int column) =>
        [.. row.Map<ProfilerWalletCurrencyType, int>(column).Select(p => new Static.CurrencyContainer(p.Key, p.Value))];

    /// <summary>Items by id, the first of an id kept.</summary>
    public static List<Static.ItemContainer> Items(WorksheetRow row, int column) =>
        [.. row.Map<string, int>(column).Select(p => new Static.ItemContainer(p.Key, p.Value))];

    /// <summary>Profile features by name, the first of a feature kept.</summary>
    public static List<Static.FeatureContainer> Features(WorksheetRow row, int column) =>
        [.. row.Map<ProfileFeaturesType, int>(column).Select(p => new Static.FeatureContainer(p.Key, p.Value))];

    /// <summary>Random items by rarity, every entry kept, repeats included.</summary>
    public static List<Static.RarityContainer> Rarities(WorksheetRow row, int column) =>
        [.. row.PairList<ItemRarity, int>(column).Select(p => new Static.RarityContainer(p.Key, p.Value))];

    /// <summary>An energy cell: empty gives 0.</summary>
    public static int Energy(WorksheetRow row, int column) => row.Text(column).Length == 0 ? 0 : row.Int(column);
}
