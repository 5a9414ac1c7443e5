using System.Globalization;

namespace Duskwater.Ironvale;

/// <summary>How the shop writes a real-money price: the store's own price and currency once it knows the product, else the table's dollars.</summary>
internal static class ShopPrices
{
    public const string CodeColour = "#f5d692";

    /// <summary>
    /// The pack's price times <paramref name="times"/>: the store's localized price and currency code when
    /// the product carries them (the code coloured when asked), else the pack's real price in dollars.
    /// </summary>
    public static string Format(Static.ShopPack pack, IStoreProduct? product, float times = 1f, bool colouredCode = true)
    {
        if (product is StoreProduct priced)
        {
            var format = colouredCode ? "{0:0.##} <color=" + CodeColour + ">{1}</color>" : "{0:0.##} {1}";
            return string.Format(CultureInfo.InvariantCulture, format, priced.LocalizedPrice * (decimal)times, priced.IsoCurrencyCode);
        }
        return string.Format(CultureInfo.InvariantCulture, "{0:0.##} $", pack.RealPrice * times);
    }

    /// <summary>The no-ads mark: a no-ads pack while the player still sees ads.</summary>
    public static bool ShowsNoAds(Static.ShopPack pack) => pack.NoAds && !PlayerPrefsHelper.LoadDefault(PlayerPrefsType.NoAds, false);

    /// <summary>The first crystal pack has been bought from the store.</summary>
    public static bool CrystalsBought => PlayerPrefsHelper.IsExist(PlayerPrefsType.ShopPackBuyed);

    public static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);
}
