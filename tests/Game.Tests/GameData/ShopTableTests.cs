/*
 * Checks the shop pack provider: choosing a family's tier for a stage, filtering by category or
 * type, reading the columns, and mapping packs to store products. The constructor writes one sheet
 * that the tests share in content, though each gets its own copy and starts its own runtime. Most
 * lookups pass through the same tier choice, where the third cell names the family and the second
 * the stage from which a tier applies. A small in-memory catalogue stands for the store.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

public class ShopTableTests : IDisposable
{
    private readonly TableFixture _tables = new();

    public ShopTableTests()
    {
        // Row order matters here: the mixed family lists its tiers as 1, 6, 3 on purpose, while
        // gems ascends. Short rows are valid, and the cells they lack take defaults.
        _tables.Sheet(BalanceSheet.ShopPack,
            "gems\t1\tgems\tcom.game.gems_1\tios.gems_1\tCrystals\tUsual\trare\t\tCrystals:100\t\t\tCrystals:100\t\t\t0.5\t4.99\t0",
            "gems_t2\t3\tgems\tcom.game.gems_2\tios.gems_2\tCrystals\tUsual\tEpic",
            "gems_t3\t6\tgems\tcom.game.gems_3\tios.gems_3\tCrystals\tUsual\tLegendary",
            "mixed\t1\tmixed\t\t\tSpecial\tBonus\tUsual",
            "mixed_6\t6\tmixed\t\t\tSpecial\tBonus\tUsual",
            "mixed_3\t3\tmixed\t\t\tSpecial\tBonus\tUsual",
            "ad_small\t0\tad_small\t\t\tGold\tAds\tUsual\titem_a:2#item_a:3\tGold:50\tResurrection:1\tRare:1#Rare:2\t\tTrue\tCrystals:5\t0\t0\t3600",
            "ad_late\t5\tad_late\t\t\tGold\tAds\tUsual",
            "chest\t0\tchest\t\t\tnothing\tnowhere\tMythic");
    }

    public void Dispose() => _tables.Dispose();

    /// <summary>
    /// The gems tiers start at stages 1, 3 and 6. A start counts as reached on its own stage, so 3
    /// gives gems_t2 and 5 still does; stage 0 lies before the first tier and gives null.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "gems")]
    [InlineData(2, "gems")]
    [InlineData(3, "gems_t2")]
    [InlineData(5, "gems_t2")]
    [InlineData(6, "gems_t3")]
    [InlineData(40, "gems_t3")]
    public void TierWalk_GivesTheFamilysTierForAStage(int stage, string? expected)
    {
        using var t = new TestRuntime(_tables.Root);
        Assert.Equal(expected, ShopPackProvider.Instance.GetItemByOriginalId("gems", stage)?.Id);
    }

    /// <summary>
    /// The walk follows table order, keeps the latest reached tier and stops at the first one not
    /// reached. At stage 7 it passes 1, 6 and 3 and ends on mixed_3. At stage 4 it stops at 6 with
    /// mixed in hand, although tier 3 further on would qualify.
    /// </summary>
    [Theory]
    [InlineData(7, "mixed_3")]
    [InlineData(4, "mixed")]
    public void TierWalk_DoesNotSortTiersOutOfOrder(int stage, string expected)
    {
        using var t = new TestRuntime(_tables.Root);
        Assert.Equal(expected, ShopPackProvider.Instance.GetItemByOriginalId("mixed", stage)!.Id);
    }

    [Fact]
    public void Families_GiveOnePackEachWithATierForTheStage()
    {
        using var t = new TestRuntime(_tables.Root);
        var shop = ShopPackProvider.Instance;

        // At stage 2 the ad_late family has no reached tier, since it starts at 5, so it is left
        // out instead of appearing as null.
        Assert.Equal(["ad_small"], shop.GetShopPacksByCategory(ShopPackCategory.Ads, 2).Select(p => p.Id));
        Assert.Equal(["ad_small", "ad_late"], shop.GetShopPacksByCategory(ShopPackCategory.Ads, 5).Select(p => p.Id));
        Assert.Equal(["gems_t2"], shop.GetShopPacksByType(ShopPackType.Crystals, 4).Select(p => p.Id));
    }

    [Fact]
    public void Import_ReadsTheColumnsInTheirOwnOrder()
    {
        using var t = new TestRuntime(_tables.Root);
        var shop = ShopPackProvider.Instance;
        var ad = shop.GetItemById("ad_small")!;
        var gems = shop.GetItemById("gems")!;
        var chest = shop.GetItemById("chest")!;

        // A repeated item id keeps its first amount, so item_a:3 is dropped, while repeated
        // rarities are both kept.
        Assert.Equal([("item_a", 2)], ad.Items.Select(i => (i.Name, i.Amount)));
        Assert.Equal([ItemRarity.Rare, ItemRarity.Rare], ad.ItemsRandomByRarity.Select(r => r.Rarity));
        Assert.Equal((true, 3600L, ProfilerWalletCurrencyType.Crystals, 5), (ad.NoAds, ad.Timer, ad.Cost[0].Type, ad.Cost[0].Amount));
        Assert.Equal(ProfileFeaturesType.Resurrection, ad.Features[0].Type);
        // The gems row spells its rarity "rare" in lower case, so enum names are read without
        // regard to case.
        Assert.Equal((ShopPackType.Crystals, ShopPackCategory.Usual, ItemRarity.Rare), (gems.Type, gems.Category, gems.Rarity));
        Assert.Equal((false, 0.5f, 4.99f, 100), (gems.NoAds, gems.CostPercent, gems.RealPrice, gems.CurrencyFirstBuyBonus[0].Amount));
        // The chest row holds words that match no enum name; they load as Chest, None and Usual
        // and do not stop the load.
        Assert.Equal((ShopPackType.Chest, ShopPackCategory.None, ItemRarity.Usual), (chest.Type, chest.Category, chest.Rarity));
    }

    /// <summary>
    /// Android and All use the product id in the fourth cell, Ios the one in the fifth.
    /// </summary>
    [Theory]
    [InlineData(PlatformType.Android, "com.game.gems_2")]
    [InlineData(PlatformType.Ios, "ios.gems_2")]
    [InlineData(PlatformType.All, "com.game.gems_2")]
    public void Products_MapBothWays_ByThePlatformsProductId(PlatformType platform, string productId)
    {
        using var t = new TestRuntime(_tables.Root);
        var shop = ShopPackProvider.Instance;
        var store = new Catalogue(["com.game.gems_1", "com.game.gems_2", "ios.gems_1", "ios.gems_2"]);

        // The pack passed in is the first tier, but stage 4 selects gems_t2, whose id is then
        // sought in the catalogue.
        var product = shop.GetProductByShopPack(shop.GetItemById("gems"), 4, platform, store)!;

        Assert.Equal(productId, product.StoreId);
        Assert.Equal("gems_t2", shop.GetItemByProductId(product, 4, platform)!.Id);
        // The lookup by plain id takes no stage and finds the tier itself; the one by product
        // does, and gives null at stage 0, where no tier is reached.
        Assert.Equal("gems_t2", shop.GetItemByProductId(productId, platform)!.Id);
        Assert.Null(shop.GetItemByProductId(product, 0, platform));
        Assert.Null(shop.GetItemByProductId((IStoreProduct?)null, 4, platform));
    }

    [Fact]
    public void GetProductByShopPack_BeforeTheStoreIsReady_OrWithoutAProduct_IsNull()
    {
        using var t = new TestRuntime(_tables.Root);
        var shop = ShopPackProvider.Instance;
        var gems = shop.GetItemById("gems");

        // The cases fail at different steps: no product list yet, no catalogue, no matching id, no
        // tier at stage 0 even though the store has gems_1, and no pack.
        Assert.Null(shop.GetProductByShopPack(gems, 4, PlatformType.Android, new Catalogue(null)));
        Assert.Null(shop.GetProductByShopPack(gems, 4, PlatformType.Android, null));
        Assert.Null(shop.GetProductByShopPack(gems, 4, PlatformType.Android, new Catalogue(["other"])));
        Assert.Null(shop.GetProductByShopPack(gems, 0, PlatformType.Android, new Catalogue(["com.game.gems_1"])));
        Assert.Null(shop.GetProductByShopPack(null, 4, PlatformType.Android, new Catalogue(["com.game.gems_1"])));
    }

    private sealed class Catalogue(string[]? ids) : IStoreCatalogue
    {
        /// <summary>
        /// Null ids give a null product list, which models a store that is not ready; an empty
        /// array would give an empty list, a ready store with nothing in it.
        /// </summary>
        public IReadOnlyList<IStoreProduct>? Products { get; } = ids?.Select(id => (IStoreProduct)new Product(id)).ToList();
    }

    private sealed record Product(string StoreId) : IStoreProduct;
}
