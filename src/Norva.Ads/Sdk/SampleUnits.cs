namespace Norva.Ads.Sdk;

/// <summary>
/// The ad network's published sample unit identifiers, one per format. They always serve test
/// ads, so a build that loads with them can never earn or be charged for a real impression.
/// </summary>
public static class SampleUnits
{
    public const string AppId = "ca-app-pub-3940256099942544~3347511713";
    public const string Banner = "ca-app-pub-3940256099942544/6300978111";
    public const string Interstitial = "ca-app-pub-3940256099942544/1033173712";
    public const string Rewarded = "ca-app-pub-3940256099942544/5224354917";
    public const string RewardedInterstitial = "ca-app-pub-3940256099942544/5354046379";

    /// <summary>The sample banner unit serves the medium rectangle too.</summary>
    public const string MediumRectangle = Banner;

    public static bool IsSample(string? unitId) =>
        unitId is Banner or Interstitial or Rewarded or RewardedInterstitial;
}
