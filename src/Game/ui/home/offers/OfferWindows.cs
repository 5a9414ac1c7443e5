using System.Globalization;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>What the two offer windows share: filling in an offer, and closing it as seen.</summary>
internal static class OfferWindows
{
    /// <summary>The pack's name, the time left of the offer and the pack's contents.</summary>
    public static void Fill(Core.ShopOffer offer, UiText title, UiText timeLeft, RewardList contents)
    {
        var pack = offer.ShopPack;
        title.Text = LocalizationHelper.GetLocale(pack?.Id ?? offer.Id);
        timeLeft.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(WindowSpecialOffer.TimeLeftKey),
            TimeHelper.GetOfferData(offer.TimeLeft, LocalizationHelper.GetLocale));
        contents.Fill(pack?.Items, pack?.Currency, pack?.Features, 0);
    }

    /// <summary>The offer's id leaves the waiting list, and the offer is marked seen.</summary>
    public static void Seen(Core.ShopOffer offer)
    {
        var waiting = PlayerPrefsHelper.Load<List<string>>(PlayerPrefsType.ShopOffers);
        if (waiting is not null && waiting.Remove(offer.Id))
            PlayerPrefsHelper.Save(PlayerPrefsType.ShopOffers, waiting);
        offer.SetSeen();
    }
}
