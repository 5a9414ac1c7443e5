using System.Globalization;

namespace Duskwater.Ironvale;

/// <summary>
/// Pack lookups and the grant of a bought pack. Every lookup of a pack by family picks the family's
/// tier for the player's last opened usual stage. Main thread only.
/// </summary>
public static class ShopHelper
{
    /// <summary>The tier of the family <paramref name="shopPackId"/>; null for an empty id.</summary>
    public static Static.ShopPack? GetShopPack(string? shopPackId) =>
        string.IsNullOrEmpty(shopPackId) ? null : ShopPackProvider.Instance.GetItemByOriginalId(shopPackId, LastOpenedStage());

    /// <summary>The pack a store product sells; null without a product or its id.</summary>
    public static Static.ShopPack? GetShopPackByProduct(IStoreProduct? product)
    {
        if (product is null || string.IsNullOrEmpty(product.StoreId))
            return null;
        return ShopPackProvider.Instance.GetItemByProductId(product, LastOpenedStage(), ProfileContext.Current.Platform);
    }

    /// <summary>The store product that sells the pack's tier; null without a store or a product.</summary>
    public static IStoreProduct? GetProductByShopPack(Static.ShopPack? pack)
    {
        var context = ProfileContext.Current;
        return ShopPackProvider.Instance.GetProductByShopPack(pack, LastOpenedStage(), context.Platform, context.Store);
    }

    /// <summary>The category's tiers that the store sells.</summary>
    public static List<Static.ShopPack> GetShopPacksByCategoryWithProduct(ShopPackCategory category) =>
        ShopPackProvider.Instance.GetShopPacksByCategory(category, LastOpenedStage()).FindAll(p => GetProductByShopPack(p) is not null);

    /// <summary>The chest pack for a chest's rarity.</summary>
    public static Static.ShopPack? GetChest(Static.Chest chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        return GetChest(chest.Rarity);
    }

    /// <summary>The tier of the first chest pack of the table with the usual rarity for a usual chest, the rare one for any other.</summary>
    public static Static.ShopPack? GetChest(ChestRarity rarity)
    {
        var packRarity = rarity == ChestRarity.Usual ? ItemRarity.Usual : ItemRarity.Rare;
        var row = ShopPackProvider.Instance.ItemList.Find(p => p.Type == ShopPackType.Chest && p.Rarity == packRarity);
        return row is null ? null : GetShopPack(row.OriginalId);
    }

    /// <summary>The pack's real-money price in invariant form; "0" without a pack.</summary>
    public static string GetPackPrice(Static.ShopPack? pack) =>
        pack is null ? "0" : pack.RealPrice.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The shop's offers of the category's families that are not completed and are active, in the
    /// order of the category's families.
    /// </summary>
    public static List<Core.ShopOffer> GetOffersByCategoryWithProduct(ShopPackCategory category)
    {
        var shop = ProfileContext.CurrentPlayer.Shop;
        var offers = new List<Core.ShopOffer>();
        foreach (var pack in ShopPackProvider.Instance.GetShopPacksByCategory(category, LastOpenedStage()))
        {
            var offer = shop.GetOffer(pack.OriginalId);
            if (offer is not null && !offer.IsCompleted && offer.IsActive())
                offers.Add(offer);
        }
        return offers;
    }

    /// <summary>
    /// Grants a bought pack: its features, currencies (with the first-buy bonus until a store crystal
    /// pack has been granted), items and random cards; switches ads off for a no-ads pack; reports the
    /// currencies; then shows the reward, or opens the chest of a chest pack. The pack's row is never changed.
    /// </summary>
    public static void ExtractShopPack(Static.ShopPack pack, ShopPackBuyType buyType, bool sale)
    {
        ArgumentNullException.ThrowIfNull(pack);
        var context = ProfileContext.Current;
        var player = ProfileContext.CurrentPlayer;
        var items = new List<Static.ItemContainer>();
        var currencies = new List<Static.CurrencyContainer>();
        var features = new List<Static.FeatureContainer>();

        if (!PlayerPrefsHelper.IsExist(PlayerPrefsType.ShopPackBuyed))
            currencies.AddRange(pack.CurrencyFirstBuyBonus.Select(c => new Static.CurrencyContainer(c.Type, c.Amount)));
        foreach (var feature in pack.Features)
            RewardLists.Merge(features, feature);
        foreach (var currency in pack.Currency)
            RewardLists.Merge(currencies, currency);
        items.AddRange(RewardLists.Copies(pack.Items));
        var pool = RewardLists.CardPool(player);
        var random = RewardLists.Random();
        foreach (var entry in pack.ItemsRandomByRarity)
            RewardLists.RollCards(entry, pool, items, player.Inventory, random);

        player.Inventory.Add(items);
        player.Wallet.Add(currencies);
        player.Features.Add(features);
        if (!PlayerPrefsHelper.LoadDefault(PlayerPrefsType.NoAds, false))
            PlayerPrefsHelper.Save(PlayerPrefsType.NoAds, pack.NoAds);
        foreach (var currency in currencies)
            context.Analytics.BuyCurrency(currency.Type.ToString(), currency.Amount, pack.Type.ToString(), pack.Id);

        if (pack.Type != ShopPackType.Chest)
        {
            context.Windows.ShowShopReward(items, currencies, [.. pack.Features], 0, null);
            return;
        }
        var chest = ChestHelper.GetChest(pack);
        if (chest is null)
        {
            Duskwater.Engine.Log.Error("No chest for the chest pack " + pack.Id);
            return;
        }
        ChestHelper.OpenChest(chest);
        context.Analytics.OpenChest(chest, buyType, sale);
    }

    /// <summary>The tier, for the last opened usual stage, of the family of the pack row with that id.</summary>
    internal static Static.ShopPack? GetTierOfPack(string? packId)
    {
        var row = ShopPackProvider.Instance.GetItemById(packId);
        return row is null ? null : GetShopPack(row.OriginalId);
    }

    internal static int LastOpenedStage() => ProfileContext.CurrentPlayer.Progress.GetLastOpenedStageNumber(StageType.Usual);
}
