/*
 * Holds plain settings that AdsManager keeps in its googleAdmob and Links fields. Each ad format
 * has its own record, whose switch starts false and whose unit ids start null until they are
 * filled in.
 */
namespace Norva.Game.Ads;

/// <summary>The ad network's per-format records: switches, positions and the unit of each price tier.</summary>
public sealed class GoogleAdmob
{
    public AdmobBannerIDs AdmobBannerIds = new();
    public AdmobMediumRectangleIDs AdmobMediumRectangleIds = new();
    public AdmobInterstitalIDs AdmobinterstitalIds = new();
    public AdmobRewardedIDs AdmobRewardedIds = new();
    public AdmobRewardedInterstitialIDs AdmobRewardedInterstitialIds = new();
}

public sealed class AdmobBannerIDs
{
    public bool IsShowBanner;
    /// <summary>
    /// At startup the manager passes this value's name, such as "TopSmartBanner", to ShowBannerads
    /// as a string, so renaming an enum member changes that request.
    /// </summary>
    public BannerPosition BannerAdsPosition = BannerPosition.TopSmartBanner;
    public string? HighPricesAdmobBannerID;
    public string? MediumPricesAdmobBannerID;
    public string? NormalPricesAdmobBannerID;
}

public sealed class AdmobMediumRectangleIDs
{
    public bool IsShowMediumRectangleAds;
    public MediumAdsPosition MediumRectanglePosition = MediumAdsPosition.BottomLeft;
    public string? HighPricesAdmobMediumRectangleID;
    public string? MediumPricesAdmobMediumRectangleID;
    public string? NormalPricesAdmobMediumRectangleID;
}

public sealed class AdmobInterstitalIDs
{
    public bool IsShowInterstitaleAds;
    public string? HighPricesAdmobInterstitalID;
    public string? MediumPricesAdmobInterstitalID;
    public string? NormalPricesAdmobInterstitalID;
}

public sealed class AdmobRewardedIDs
{
    public bool IsShowRewardedAds;
    public string? HighPricesAdmobRewardedID;
    public string? MediumPricesAdmobRewardedID;
    public string? NormalPricesAdmobRewardedID;
}

public sealed class AdmobRewardedInterstitialIDs
{
    public bool IsShowRewardedInterstitialAds;
    /// <summary>
    /// Has one tier, matching the manager's single rewardedInterstitialAd field.
    /// </summary>
    public string? NormalPricesAdmobRewardedInterstitialID;
}

/// <summary>The three link targets the manager opens.</summary>
public sealed class GameLinks
{
    /// <summary>
    /// Links open only while InternetStatus is true, even with ads switched off; a null link
    /// reaches OpenUrl as an empty string.
    /// </summary>
    public string? MoreGamesLink;
    public string? RateUsLink;
    public string? PrivacyLink;
}
