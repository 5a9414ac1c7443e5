using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The shop pack table: the tier of a family for a stage number, the families of a category or type,
/// and the mapping between packs and store products. The stage passed in is the player's last opened
/// usual stage number (0 without progress).
/// </summary>
public sealed class ShopPackProvider : Component
{
    public List<Static.ShopPack> ItemList = [];

    public static ShopPackProvider Instance => GameContext.Current.Providers.ShopPackProvider;

    /// <summary>
    /// The store product id of a pack on a platform. The desktop (<see cref="PlatformType.All"/>) sells
    /// through the Android ids, so that the store catalogue, <see cref="GetProductByShopPack"/> and
    /// <see cref="GetItemByProductId(string, PlatformType)"/> all agree on one id per pack.
    /// </summary>
    public static string ProductIdOf(Static.ShopPack pack, PlatformType platform) =>
        platform == PlatformType.Ios ? pack.IosProductId : pack.AndroidProductId;

    public Static.ShopPack? GetItemById(string? id) => ItemList.Find(p => p.Id == id);

    /// <summary>The family's tier for a stage number (the tier walk); null when the lowest tier needs a higher stage.</summary>
    public Static.ShopPack? GetItemByOriginalId(string? originalId, int stage) => TierWalk(p => p.OriginalId == originalId, stage);

    public Static.ShopPack? GetItemByAndroidId(string? androidId, int stage) => TierWalk(p => p.AndroidProductId == androidId, stage);

    public Static.ShopPack? GetItemByIosId(string? iosId, int stage) => TierWalk(p => p.IosProductId == iosId, stage);

    /// <summary>The tier that a store product sells at a stage: by its iOS id on iOS, by its Android id elsewhere.</summary>
    public Static.ShopPack? GetItemByProductId(IStoreProduct? product, int stage, PlatformType platform)
    {
        if (product is null)
            return null;
        return platform == PlatformType.Ios ? GetItemByIosId(product.StoreId, stage) : GetItemByAndroidId(product.StoreId, stage);
    }

    /// <summary>The first row whose product id on the platform is the id; no tier walk.</summary>
    public Static.ShopPack? GetItemByProductId(string? id, PlatformType platform) => ItemList.Find(p => ProductIdOf(p, platform) == id);

    /// <summary>One pack per family of the category: each family's tier for the stage, in the order of the family's first row.</summary>
    public List<Static.ShopPack> GetShopPacksByCategory(ShopPackCategory cat, int stage) => Families(p => p.Category == cat, stage);

    public List<Static.ShopPack> GetShopPacksByType(ShopPackType type, int stage) => Families(p => p.Type == type, stage);

    /// <summary>
    /// The store product that sells the pack's tier for the stage; null for no pack, no tier, a store
    /// that has not initialised, or no product with the tier's id.
    /// </summary>
    public IStoreProduct? GetProductByShopPack(Static.ShopPack? pack, int stage, PlatformType platform, IStoreCatalogue? store)
    {
        if (pack is null)
            return null;
        var tier = GetItemByOriginalId(pack.OriginalId, stage);
        var products = store?.Products;
        if (tier is null || products is null)
            return null;
        var id = ProductIdOf(tier, platform);
        return products.FirstOrDefault(p => p.StoreId == id);
    }

    /// <summary>Reads the ShopPack sheet and puts its rows in place of <see cref="ItemList"/>.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.ShopPack>();
        foreach (var row in source.GetSheet(BalanceSheet.ShopPack).Rows)
        {
            var item = new Static.ShopPack();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((ShopPackProviderVariablesType)k)
                {
                    case ShopPackProviderVariablesType.Id: item.Id = row.Text(k); break;
                    case ShopPackProviderVariablesType.Stage: item.Stage = row.Int(k); break;
                    case ShopPackProviderVariablesType.OriginalId: item.OriginalId = row.Text(k); break;
                    case ShopPackProviderVariablesType.AndroidId: item.AndroidProductId = row.Text(k); break;
                    case ShopPackProviderVariablesType.IosId: item.IosProductId = row.Text(k); break;
                    case ShopPackProviderVariablesType.Type: item.Type = row.Enum<ShopPackType>(k); break;
                    case ShopPackProviderVariablesType.Category: item.Category = row.Enum<ShopPackCategory>(k); break;
                    case ShopPackProviderVariablesType.Rarity: item.Rarity = row.EnumIgnoreCase<ItemRarity>(k); break;
                    case ShopPackProviderVariablesType.Items: item.Items = RewardCells.Items(row, k); break;
                    case ShopPackProviderVariablesType.Currency: item.Currency = RewardCells.Currencies(row, k); break;
                    case ShopPackProviderVariablesType.Features: item.Features = RewardCells.Features(row, k); break;
                    case ShopPackProviderVariablesType.RandomRarityItems: item.ItemsRandomByRarity = RewardCells.Rarities(row, k); break;
                    case ShopPackProviderVariablesType.CurrencyFirstBuyBonus: item.CurrencyFirstBuyBonus = RewardCells.Currencies(row, k); break;
                    case ShopPackProviderVariablesType.NoAds: item.NoAds = row.Text(k).Length != 0 && row.Flag(k); break;
                    case ShopPackProviderVariablesType.Cost: item.Cost = RewardCells.Currencies(row, k); break;
                    case ShopPackProviderVariablesType.CostPercent: item.CostPercent = row.PlainFloat(k); break;
                    case ShopPackProviderVariablesType.IsReal: item.RealPrice = row.PlainFloat(k); break;
                    case ShopPackProviderVariablesType.Timer: item.Timer = row.Long(k); break;
                }
            }
            list.Add(item);
        }
        ItemList = list;
    }

    /// <summary>
    /// Walks the matching rows in table order, keeping the last one seen, and stops at the first that
    /// needs a higher stage. It does not sort: the sheet lists each family's tiers with rising stage.
    /// </summary>
    private Static.ShopPack? TierWalk(Predicate<Static.ShopPack> match, int stage)
    {
        Static.ShopPack? kept = null;
        foreach (var pack in ItemList)
        {
            if (!match(pack))
                continue;
            if (pack.Stage > stage)
                break;
            kept = pack;
        }
        return kept;
    }

    private List<Static.ShopPack> Families(Predicate<Static.ShopPack> match, int stage)
    {
        var result = new List<Static.ShopPack>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pack in ItemList)
        {
            if (!match(pack) || !seen.Add(pack.OriginalId))
                continue;
            var tier = GetItemByOriginalId(pack.OriginalId, stage);
            if (tier is not null)
                result.Add(tier);
        }
        return result;
    }
}
