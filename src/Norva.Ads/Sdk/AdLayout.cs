using System.Numerics;

namespace Norva.Ads.Sdk;

/// <summary>A rectangle in window pixels.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
}

/// <summary>
/// Where the SDK's views sit in the window. One density-independent pixel is one pixel of the
/// game's 1280x720 interface, scaled with the window like the interface is, so a standard
/// banner takes a quarter of the width: seen from a desk, phone-sized ads would hide the
/// game's own buttons. The host draws with these rectangles and the SDK hit-tests the close
/// button with them, so the two always agree.
/// </summary>
public static class AdLayout
{
    public const float ScreenWidthDp = 1280f;
    public const float ScreenHeightDp = 720f;

    /// <summary>Seconds after an interstitial opens before its close button shows.</summary>
    public const double DefaultInterstitialCloseDelay = 3;

    /// <summary>Seconds a rewarded ad must play before it pays.</summary>
    public const double DefaultRewardedSeconds = 10;

    /// <summary>Seconds before a rewarded ad's close (which gives the reward up while it counts) shows.</summary>
    public const double RewardedCloseDelay = 1;

    /// <summary>Window pixels per density-independent pixel.</summary>
    public static float DpScale(Vector2 screen)
    {
        if (!(screen.X > 0) || !(screen.Y > 0))
        {
            return 1f;
        }
        return MathF.Min(screen.X / ScreenWidthDp, screen.Y / ScreenHeightDp);
    }

    /// <summary>The size a banner request gets on this screen, in dp.</summary>
    public static Vector2 SizeDp(AdSize size, Vector2 screen)
    {
        float scale = DpScale(screen);
        float widthDp = screen.X / scale;
        float heightDp = screen.Y / scale;
        return size.Kind switch
        {
            AdSizeKind.Smart => new Vector2(widthDp, heightDp <= 400 ? 32 : heightDp <= 720 ? 50 : 90),
            AdSizeKind.AnchoredAdaptive => new Vector2(
                size.Width == AdSize.FullWidth ? widthDp : MathF.Min(size.Width, widthDp),
                Math.Clamp(MathF.Round(heightDp * 0.15f), 50f, 90f)),
            _ => new Vector2(size.Width, size.Height),
        };
    }

    public static AdRect ViewRect(AdSize size, AdPosition position, Vector2 screen)
    {
        float scale = DpScale(screen);
        var px = SizeDp(size, screen) * scale;
        float w = MathF.Min(px.X, screen.X);
        float h = MathF.Min(px.Y, screen.Y);
        float left = 0, centreX = (screen.X - w) / 2, right = screen.X - w;
        float top = 0, middleY = (screen.Y - h) / 2, bottom = screen.Y - h;
        return position switch
        {
            AdPosition.Top => new AdRect(centreX, top, w, h),
            AdPosition.Bottom => new AdRect(centreX, bottom, w, h),
            AdPosition.TopLeft => new AdRect(left, top, w, h),
            AdPosition.TopRight => new AdRect(right, top, w, h),
            AdPosition.BottomLeft => new AdRect(left, bottom, w, h),
            AdPosition.BottomRight => new AdRect(right, bottom, w, h),
            _ => new AdRect(centreX, middleY, w, h),
        };
    }

    /// <summary>The close button of a full-screen ad: a square in the top-right corner.</summary>
    public static AdRect CloseButton(Vector2 screen)
    {
        float scale = DpScale(screen);
        float side = 40f * scale;
        float margin = 12f * scale;
        return new AdRect(screen.X - side - margin, margin, side, side);
    }
}
