using Norva.Ads.Sdk;
using Norva.Game.Ads;

namespace Norva.Game.Scenes;

/// <summary>
/// The ad manager's object as the first scene holds it: test ads on every format, all three
/// price tiers on, the start-up banner at the top centre, the medium rectangle bottom left.
/// The tier units are this game's own made-up ones, served only by the simulated network; with
/// test ads on (the default) only the network's sample units are asked for.
/// </summary>
public static class AdsSetup
{
    public const string ObjectName = "AdsManager";

    public static AdsManager Build(GameEngine e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var manager = e.Create(ObjectName).AddComponent<AdsManager>();
        Configure(manager);
        // Testers may switch to the tier units to steer each step of the waterfall (ads.json).
        manager.isTestAds = MobileAds.For(e).Settings.UseSampleUnits;
        return manager;
    }

    public static void Configure(AdsManager m)
    {
        ArgumentNullException.ThrowIfNull(m);
        m.isTestAds = true;
        m.appId = SampleUnits.AppId;
        m.Ecpm = new AdsEcpm { HighEcpmAds = true, MediumEcpmAds = true, NormalEcpmAds = true };
        m.googleAdmob = new GoogleAdmob
        {
            AdmobBannerIds = new AdmobBannerIDs
            {
                IsShowBanner = true,
                BannerAdsPosition = BannerPosition.TopCenter,
                HighPricesAdmobBannerID = Unit("banner/high"),
                MediumPricesAdmobBannerID = Unit("banner/medium"),
                NormalPricesAdmobBannerID = Unit("banner/normal"),
            },
            AdmobMediumRectangleIds = new AdmobMediumRectangleIDs
            {
                IsShowMediumRectangleAds = true,
                MediumRectanglePosition = MediumAdsPosition.BottomLeft,
                HighPricesAdmobMediumRectangleID = Unit("mrec/high"),
                MediumPricesAdmobMediumRectangleID = Unit("mrec/medium"),
                NormalPricesAdmobMediumRectangleID = Unit("mrec/normal"),
            },
            AdmobinterstitalIds = new AdmobInterstitalIDs
            {
                IsShowInterstitaleAds = true,
                HighPricesAdmobInterstitalID = Unit("interstitial/high"),
                MediumPricesAdmobInterstitalID = Unit("interstitial/medium"),
                NormalPricesAdmobInterstitalID = Unit("interstitial/normal"),
            },
            AdmobRewardedIds = new AdmobRewardedIDs
            {
                IsShowRewardedAds = true,
                HighPricesAdmobRewardedID = Unit("rewarded/high"),
                MediumPricesAdmobRewardedID = Unit("rewarded/medium"),
                NormalPricesAdmobRewardedID = Unit("rewarded/normal"),
            },
            AdmobRewardedInterstitialIds = new AdmobRewardedInterstitialIDs
            {
                IsShowRewardedInterstitialAds = true,
                NormalPricesAdmobRewardedInterstitialID = Unit("rewarded-interstitial"),
            },
        };
        m.Links = new GameLinks
        {
            MoreGamesLink = "https://norva.example/more-games",
            RateUsLink = "https://norva.example/rate",
            PrivacyLink = "https://norva.example/privacy",
        };
    }

    private static string Unit(string name) => "norva-sim/" + name;
}
