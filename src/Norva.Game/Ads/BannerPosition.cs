namespace Norva.Game.Ads;

/// <summary>Banner request names; each stands for a size and a screen position.</summary>
public enum BannerPosition
{
    TopSmartBanner,
    BottomSmartBanner,
    TopCenter,
    TopRight,
    TopLeft,
    BottomCenter,
    BottomRight,
    BottomLeft,
    AdaptiveTop,
    AdaptiveBottom,
}

/// <summary>Where the medium rectangle sits; any other value puts it in the screen centre.</summary>
public enum MediumAdsPosition
{
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}
