namespace Norva.Game.Ads;

/// <summary>On a loading screen: a medium rectangle in place of the banner while the screen is up.</summary>
public sealed class LaodingAd : Component
{
    public const string BannerPosition = "TopRight";

    protected override void OnEnable()
    {
        AdsManager.Instance?.ShowMediumRectangleads();
        AdsManager.Instance?.HideBannerAd();
    }

    protected override void OnDisable()
    {
        AdsManager.Instance?.HideMediumRectangleAd();
        AdsManager.Instance?.ShowBannerads(BannerPosition);
    }
}
