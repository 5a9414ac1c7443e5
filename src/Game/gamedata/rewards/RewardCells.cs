namespace Duskwater.Ironvale;

/// <summary>The reward cells that reward and pack sheets share: "key:amount" entries between "#".</summary>
internal static class RewardCells
{
    /// <summary>Currencies by name, the first of a currency kept.</summary>
    public static List<Static.CurrencyContainer> Currencies(WorksheetRow row, int column)
    {
        var list = new List<Static.CurrencyContainer>();
        foreach (var (type, amount) in row.Map(column, typeof(ProfilerWalletCurrencyType), typeof(int)))
            list.Add(new Static.CurrencyContainer((ProfilerWalletCurrencyType)type!, (int)amount!));
        return list;
    }

    /// <summary>Items by id, the first of an id kept.</summary>
    public static List<Static.ItemContainer> Items(WorksheetRow row, int column)
    {
        var list = new List<Static.ItemContainer>();
        foreach (var (id, amount) in row.Map(column, typeof(string), typeof(int)))
            list.Add(new Static.ItemContainer((string)id!, (int)amount!));
        return list;
    }

    /// <summary>Profile features by name, the first of a feature kept.</summary>
    public static List<Static.FeatureContainer> Features(WorksheetRow row, int column)
    {
        var list = new List<Static.FeatureContainer>();
        foreach (var (type, amount) in row.Map(column, typeof(ProfileFeaturesType), typeof(int)))
            list.Add(new Static.FeatureContainer((ProfileFeaturesType)type!, (int)amount!));
        return list;
    }

    /// <summary>Random items by rarity, every entry kept, repeats included.</summary>
    public static List<Static.RarityContainer> Rarities(WorksheetRow row, int column)
    {
        var list = new List<Static.RarityContainer>();
        foreach (var (rarity, amount) in row.PairList(column, typeof(ItemRarity), typeof(int)))
            list.Add(new Static.RarityContainer((ItemRarity)rarity!, (int)amount!));
        return list;
    }

    /// <summary>An energy cell: empty gives 0.</summary>
    public static int Energy(WorksheetRow row, int column) => row.Text(column).Length == 0 ? 0 : row.Int(column);
}
