namespace Norva.Game.Ads;

/// <summary>
/// The run's ad manager. Nothing registers one yet, so <see cref="Instance"/> is null and callers
/// skip the placement and go on with their waits.
/// </summary>
public sealed class AdsManager
{
    public static AdsManager? Instance { get; private set; }

    public void ShowInterstitialAd()
    {
    }

    public void ShowAllRewardedAd()
    {
    }

    public void ShowBannerads(string position)
    {
        _ = position;
    }

    public void HideBannerAd()
    {
    }

    public void ShowMediumRectangleads()
    {
    }

    public void HideMediumRectangleAd()
    {
    }
}
