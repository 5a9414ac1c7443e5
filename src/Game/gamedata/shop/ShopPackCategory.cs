namespace Duskwater.Ironvale;

/// <summary>Where the shop shows a pack.</summary>
public enum ShopPackCategory
{
    None = 0,
    Usual = 1,
    ShopHeader = 2,
    BattleOffer1 = 3,
    BattleOffer2 = 4,
    Bonus = 5,
    Ads = 6,
}
