namespace Duskwater.Ironvale;

/// <summary>
/// What a chest kind means to the tile, the detail window and the result window: its key currency,
/// its free-chest counter, its video source and the price lists of an opening.
/// </summary>
internal static class ChestRules
{
    /// <summary>A usual pack opens a usual chest; every other rarity a rare one.</summary>
    public static ChestRarity KindOf(Static.ShopPack pack) => pack.Rarity == ItemRarity.Usual ? ChestRarity.Usual : ChestRarity.Rare;

    public static ProfilerWalletCurrencyType KeyOf(ChestRarity kind) =>
        kind == ChestRarity.Usual ? ProfilerWalletCurrencyType.KeysUsual : ProfilerWalletCurrencyType.KeysRare;

    public static string CounterIdOf(ChestRarity kind) => kind == ChestRarity.Usual ? Shop.ChestUsualCounterId : Shop.ChestRareCounterId;

    public static AdSource AdSourceOf(ChestRarity kind) => kind == ChestRarity.Usual ? AdSource.GetChestUsual : AdSource.GetChestRare;

    public static Core.TimeCounter? Counter(ChestRarity kind) => ProfileContext.Current.Player?.Timer.GetTimer(CounterIdOf(kind));

    public static long Keys(ChestRarity kind) => ProfileContext.Current.Player?.Wallet.Get(KeyOf(kind)) ?? 0;

    public static List<Static.CurrencyContainer> KeyCost(ChestRarity kind) =>
        [new Static.CurrencyContainer(KeyOf(kind), SettingsProvider.Instance.Settings.ChestKeysPrice)];

    /// <summary>The first crystal entry of the pack's price list, or null.</summary>
    public static Static.CurrencyContainer? CrystalEntry(Static.ShopPack? pack) =>
        pack?.Cost.Find(c => c.Type == ProfilerWalletCurrencyType.Crystals);

    public static List<Static.CurrencyContainer> CrystalCost(Static.CurrencyContainer entry) =>
        [new Static.CurrencyContainer(ProfilerWalletCurrencyType.Crystals, entry.Amount)];

    public static bool HasCharge(Core.TimeCounter? counter) => counter is not null && counter.Current > 0;

    /// <summary>The closed chest's picture of a kind, from the table alone: templates are built before any profile exists.</summary>
    public static Duskwater.Engine.Sprite? ClosedSprite(ChestRarity kind)
    {
        var row = ShopPackProvider.Instance.ItemList.Find(p => p.Type == ShopPackType.Chest && KindOf(p) == kind);
        return row is null ? null : SpriteHelper.GetShopPackSprite(row);
    }
}
