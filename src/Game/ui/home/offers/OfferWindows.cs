using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>What the two offer popups share: the reward row, the gold and crystal counters, and closing an offer as seen.</summary>
internal static class OfferWindows
{
    public const float TileSize = 170f;

    /// <summary>
    /// The pack's items (those with a record), features, random cards and keys as tiles; its first gold
    /// and first crystal entries go to the two counters instead, each hidden when the pack has none.
    /// </summary>
    public static void Fill(Static.ShopPack pack, RectTransform tiles, Counters counters)
    {
        RewardTiles.Clear(tiles);
        RewardTiles.Items(tiles, TileSize, pack.Items);
        RewardTiles.Features(tiles, TileSize, pack.Features);
        RewardTiles.RandomCards(tiles, TileSize, pack.ItemsRandomByRarity);
        RewardTiles.Currencies(tiles, TileSize, pack.Currency.Where(c => c.Type is ProfilerWalletCurrencyType.KeysUsual or ProfilerWalletCurrencyType.KeysRare));
        var gold = pack.Currency.Find(c => c.Type == ProfilerWalletCurrencyType.Gold);
        var crystals = pack.Currency.Find(c => c.Type == ProfilerWalletCurrencyType.Crystals);
        counters.GoldContainer.SetActive(gold is not null);
        counters.Gold.Text = gold is null ? "" : ShopPrices.Int(gold.Amount);
        counters.CrystalContainer.SetActive(crystals is not null);
        counters.Crystals.Text = crystals is null ? "" : ShopPrices.Int(crystals.Amount);
        counters.Root.SetActive(gold is not null || crystals is not null);
    }

    /// <summary>The store product of an offer's pack; a real-money pack missing from a running store is an error worth a line.</summary>
    public static IStoreProduct? Product(Core.ShopOffer offer, Static.ShopPack pack)
    {
        var context = ProfileContext.Current;
        var product = ShopPackProvider.Instance.GetProductByShopPack(pack, ShopHelper.LastOpenedStage(), context.Platform, context.Store);
        if (product is null && pack.RealPrice > 0f && InAppPurchaseManager.Instance is { IsInitialized: true })
            Log.Error("Error  Product not exist " + offer.Id + ":" + pack.Id);
        return product;
    }

    /// <summary>The offer's id leaves the waiting list, and the offer is marked seen.</summary>
    public static void Seen(Core.ShopOffer offer)
    {
        var waiting = PlayerPrefsHelper.LoadOrDefault<List<string>>(PlayerPrefsType.ShopOffers, null) ?? [];
        waiting.Remove(offer.Id);
        PlayerPrefsHelper.Save(PlayerPrefsType.ShopOffers, waiting);
        offer.SetSeen();
    }

    /// <summary>The gold and crystal counters of an offer popup.</summary>
    public sealed record Counters(GameObject Root, GameObject GoldContainer, UiText Gold, GameObject CrystalContainer, UiText Crystals)
    {
        public static Counters Build(Transform parent, Vector2 position)
        {
            var sprites = DataReferences.Of(parent.GameObject.Runtime).SpriteData;
            var root = HomeLook.Place(parent, "Currency", new Vector2(820f, 110f), ShopLook.Top, position);
            var goldWell = HomeLook.Card(root.Transform, "Gold", new Vector2(380f, 100f), new Vector2(0f, 0.5f), new Vector2(200f, 0f), HomeLook.Well);
            var gold = ShopLook.IconAmount(goldWell.Transform, "Amount", sprites.GoldIcon, Vector2.Zero, 50f, out _);
            var crystalWell = HomeLook.Card(root.Transform, "Crystals", new Vector2(380f, 100f), new Vector2(1f, 0.5f), new Vector2(-200f, 0f), HomeLook.Well);
            var crystals = ShopLook.IconAmount(crystalWell.Transform, "Amount", sprites.CrystalsIcon, Vector2.Zero, 50f, out _);
            return new Counters(root.GameObject, goldWell.GameObject, gold, crystalWell.GameObject, crystals);
        }
    }
}
