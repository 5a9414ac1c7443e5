namespace Duskwater.Ironvale;

/// <summary>
/// Every key of the player preferences. A value is stored under its name, so the names are part of
/// the stored form and must never be renamed; the numbers are kept as the save history gave them.
/// </summary>
public enum PlayerPrefsType
{
    ProfileId = 0,
    SoundOn = 10,
    MusicOn = 11,
    Language = 12,
    GameData = 50,
    Checkpoint = 51,
    NoAds = 100,
    DeveloperUpdateOnStartDataBase = 999,
    HintHeavyWeapon = 301,
    HintMediumWeapon = 302,
    AbilitieBersekTime = 501,
    AbilitieBersekTimeCount = 502,
    ShopPackBuyed = 601,
    ShopOffers = 602,
    Agreement = 700,
}
