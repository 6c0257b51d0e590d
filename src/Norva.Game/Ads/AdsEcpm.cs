namespace Norva.Game.Ads;

/// <summary>The three price-tier switches: loads start at the first one on, High before Medium before Normal.</summary>
public sealed class AdsEcpm
{
    public bool HighEcpmAds;
    public bool MediumEcpmAds;
    public bool NormalEcpmAds;
}
