namespace Duskwater.Ironvale;

/// <summary>The game's links.</summary>
public static class UrlHelper
{
    /// <summary>The maker's web site, behind the terms-of-use and privacy-policy pages.</summary>
    public const string SiteUrl = "https://duskwater.example";

    public const string TermsOfUseUrl = SiteUrl + "/terms-of-use";

    public const string PrivacyPolicyUrl = SiteUrl + "/privacy-policy";

    /// <summary>The store pages; the desktop game is in no store.</summary>
    public const string AndroidMarketUrl = "";

    public const string IosMarketUrl = "";

    public static string GetMarketUrl() => "";
}
