/*
 * Covers the two view formats of the ad manager, the banner and the medium rectangle, across their
 * High, Medium and Normal tiers. Each test builds an AdsRig with a Views configuration and fill
 * rules that decide which units answer, lets the start-up requests settle, then calls the manager
 * and reads its views, flags and log. The formats behave differently: a banner shows as soon as it
 * loads, while a rectangle loads hidden, waits for a show call and is replaced when hidden.
 * Settling matters because loads are answered on the SDK's thread, and some follow-up work needs
 * frames.
 */
using Norva.Ads.Sdk;
using Norva.Game.Ads;

namespace Norva.Game.Tests.Ads;

[Collection(AdsStatics.Name)]
public sealed class BannerTests
{
    /// <summary>
    /// Fill rules name these units. A bare rule such as "always@0" covers all units, and
    /// "unit=rule@seconds" overrides it for one: BHigh + "=never@0" makes the High banner fail at
    /// once while the others still fill.
    /// </summary>
    private const string BHigh = "norva-sim/banner/high";
    private const string BMedium = "norva-sim/banner/medium";
    private const string BNormal = "norva-sim/banner/normal";
    private const string MHigh = "norva-sim/mrec/high";
    private const string MMedium = "norva-sim/mrec/medium";
    private const string MNormal = "norva-sim/mrec/normal";

    /// <summary>
    /// Returns a configuration that AdsRig applies while building the scene, before the first
    /// frame, so the start-up requests already obey it. The three full-screen formats are switched
    /// off to keep their loads and log lines out of these tests.
    /// </summary>
    private static Action<AdsManager> Views(bool high, bool medium, bool normal, bool banner = true, bool mrec = true) => m =>
    {
        AdsRig.Tiers(m, high, medium, normal);
        m.googleAdmob.AdmobinterstitalIds.IsShowInterstitaleAds = false;
        m.googleAdmob.AdmobRewardedIds.IsShowRewardedAds = false;
        m.googleAdmob.AdmobRewardedInterstitialIds.IsShowRewardedInterstitialAds = false;
        m.googleAdmob.AdmobBannerIds.IsShowBanner = banner;
        m.googleAdmob.AdmobMediumRectangleIds.IsShowMediumRectangleAds = mrec;
    };

    /// <summary>
    /// Each row gives a name and the exact size, kind and position it must produce; -1 is compared
    /// like any other number. AdaptiveBottom is expected at BottomLeft, whereas BottomSmartBanner
    /// and BottomCenter sit at Bottom.
    /// </summary>
    public static TheoryData<string, AdSizeKind, int, int, AdPosition> Positions => new()
    {
        { "TopSmartBanner", AdSizeKind.Smart, -1, -1, AdPosition.Top },
        { "BottomSmartBanner", AdSizeKind.Smart, -1, -1, AdPosition.Bottom },
        { "TopCenter", AdSizeKind.Fixed, 320, 50, AdPosition.Top },
        { "TopRight", AdSizeKind.Fixed, 320, 50, AdPosition.TopRight },
        { "TopLeft", AdSizeKind.Fixed, 320, 50, AdPosition.TopLeft },
        { "BottomCenter", AdSizeKind.Fixed, 320, 50, AdPosition.Bottom },
        { "BottomRight", AdSizeKind.Fixed, 320, 50, AdPosition.BottomRight },
        { "BottomLeft", AdSizeKind.Fixed, 320, 50, AdPosition.BottomLeft },
        { "AdaptiveTop", AdSizeKind.AnchoredAdaptive, AdSize.FullWidth, -1, AdPosition.Top },
        { "AdaptiveBottom", AdSizeKind.AnchoredAdaptive, AdSize.FullWidth, -1, AdPosition.BottomLeft },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Each_position_name_requests_its_size_at_its_place(string name, AdSizeKind kind, int width, int height, AdPosition position)
    {
        using var rig = new AdsRig(Views(true, true, true, mrec: false));
        rig.Settle();
        // The start-up banner is already visible by now. Hiding it lets the last assertion, that
        // the new view is the sole visible one, speak for this request alone.
        rig.Manager.HideBannerAd();
        rig.Manager.ShowBannerads(name);
        // The view exists as soon as the call returns, so its size and position can be checked
        // before any load is answered.
        var view = rig.Manager.HighPricesbannerView!;
        Assert.Equal(new AdSize(width, height, kind), view.Size);
        Assert.Equal(position, view.Position);
        Assert.Equal((view.Size, view.Position), (rig.Manager.BannerTempadSize, rig.Manager.BannerTemppos));
        rig.Settle();
        Assert.Equal([view], rig.Sdk.VisibleViews());
    }

    /// <summary>
    /// Names must match exactly. The rows cover wrong case, a number, another spelling, an empty
    /// name and a leading space; Enum.TryParse would accept the number and the space, so lenient
    /// parsing of that sort would fail here.
    /// </summary>
    [Theory]
    [InlineData("topRight")]
    [InlineData("3")]
    [InlineData("Centre")]
    [InlineData("")]
    [InlineData(" TopRight")]
    public void Any_other_name_requests_nothing(string name)
    {
        using var rig = new AdsRig(Views(true, true, true, mrec: false));
        rig.Settle();
        var before = rig.Manager.HighPricesbannerView;
        rig.Manager.ShowBannerads(name);
        // An accepted name builds a fresh view, so finding the same object proves that no request
        // was made.
        Assert.Same(before, rig.Manager.HighPricesbannerView);
    }

    [Fact]
    public void The_start_up_banner_uses_the_configured_position()
    {
        using var rig = new AdsRig(m =>
        {
            // The shared settings go first and the position is then changed on top, all before the
            // manager makes its start-up request.
            Views(true, true, true, mrec: false)(m);
            m.googleAdmob.AdmobBannerIds.BannerAdsPosition = BannerPosition.AdaptiveBottom;
        });
        rig.Settle();
        Assert.Equal(AdPosition.BottomLeft, rig.Manager.HighPricesbannerView!.Position);
        Assert.Contains("Banner HandleAdLoaded event received High Prices", rig.NewLines());
    }

    [Fact]
    public void A_failed_high_banner_with_medium_off_asks_the_normal_tier_in_the_same_event_with_the_same_request()
    {
        using var rig = new AdsRig(Views(true, false, true, mrec: false), ["always@0", BHigh + "=never@0"]);
        // One frame starts the manager; the explicit BottomRight request follows, so that its size
        // and position are the ones the fallback must carry over.
        rig.Host.Step();
        rig.Manager.ShowBannerads("BottomRight");
        // No frame runs: the fallback happens on the SDK's thread alone.
        Assert.True(rig.Sdk.WaitIdle());
        var normal = rig.Manager.NormalPricesbannerView!;
        Assert.Equal((AdSize.Banner, AdPosition.BottomRight), (normal.Size, normal.Position));
        Assert.True(normal.IsVisible);
        // A tier that is switched off is skipped without creating its view, and the empty queue
        // below shows that the fallback was not handed to the main thread.
        Assert.Null(rig.Manager.MediumPricesbannerView);
        Assert.Equal(0, rig.Sdk.Queue.Pending);
        Assert.Contains("Banner HandleAd Failed event received High Prices", rig.NewLines());
    }

    [Fact]
    public void Banner_failures_log_in_their_order_and_the_last_tier_only_logs()
    {
        using var rig = new AdsRig(Views(true, true, true, mrec: false), ["never@0"]);
        rig.Settle();
        // Each line appears once and in tier order, so the failure of Normal ends the chain and
        // does not start it again from High.
        Assert.Equal(
            ["Banner HandleAd Failed event received High Prices", "Banner HandleAd Failed event received Medium Prices", "Banner HandleAd Failed event received Normal Prices"],
            rig.NewLines().Where(l => l.StartsWith("Banner", StringComparison.Ordinal)));
        Assert.Empty(rig.Sdk.VisibleViews());
    }

    [Fact]
    public void Hiding_hides_every_tier_and_a_new_request_builds_a_fresh_view()
    {
        // High fails its first load and fills from then on: the start-up request ends at Medium,
        // and the TopLeft request below fills High.
        using var rig = new AdsRig(Views(true, true, true, mrec: false), ["always@0", BHigh + "=fail-first:1@0"]);
        rig.Settle();
        var medium = rig.Manager.MediumPricesbannerView!;
        Assert.True(medium.IsVisible);
        rig.Manager.ShowBannerads("TopLeft");
        rig.Settle();
        // A fallback banner stays up when a later request fills High, unless hidden first.
        Assert.Equal(2, rig.Sdk.VisibleViews().Count);
        rig.Manager.HideBannerAd();
        // Hiding reaches both tiers but is not the end of the views; DestroyBannerAd is what marks
        // them as destroyed.
        Assert.Empty(rig.Sdk.VisibleViews());
        rig.Manager.DestroyBannerAd();
        Assert.True(medium.IsDestroyed && rig.Manager.HighPricesbannerView!.IsDestroyed);
    }

    [Fact]
    public void The_medium_rectangle_loads_hidden_shows_once_and_is_replaced_when_hidden()
    {
        using var rig = new AdsRig(Views(true, true, true, banner: false));
        rig.Settle();
        var first = rig.Manager.HighPricesbannerViewMediumRectangle!;
        Assert.True(first.IsLoaded && !first.IsVisible);
        Assert.True(rig.Manager.IsLoadHighMediumRectangle);
        Assert.Contains(" High PricesMedium Banner Loaded", rig.NewLines());
        Assert.Equal(AdPosition.BottomLeft, first.Position);
        Assert.Equal(AdSize.MediumRectangle, first.Size);

        rig.Manager.ShowMediumRectangleads();
        Assert.True(first.IsVisible && rig.Manager.IsDisPlayMediumRectangle);
        // Hiding the view directly leaves IsDisPlayMediumRectangle set, so the second show call is
        // ignored and the view stays hidden. The manager goes by its own flag, which
        // HideMediumRectangleAd clears.
        first.Hide();
        rig.Manager.ShowMediumRectangleads();
        Assert.False(first.IsVisible);

        rig.Manager.HideMediumRectangleAd();
        Assert.False(rig.Manager.IsDisPlayMediumRectangle);
        Assert.True(first.IsDestroyed);
        // Read before settling: the hide call itself destroys the old view and puts its
        // replacement in place, which then loads hidden for the next show.
        var fresh = rig.Manager.HighPricesbannerViewMediumRectangle!;
        rig.Settle();
        Assert.True(fresh.IsLoaded && !fresh.IsVisible);
    }

    /// <summary>
    /// The last two rows lie just outside the four defined values, 0 to 3, and check that an
    /// unknown setting falls back to the centre.
    /// </summary>
    [Theory]
    [InlineData(MediumAdsPosition.TopLeft, AdPosition.TopLeft)]
    [InlineData(MediumAdsPosition.TopRight, AdPosition.TopRight)]
    [InlineData(MediumAdsPosition.BottomLeft, AdPosition.BottomLeft)]
    [InlineData(MediumAdsPosition.BottomRight, AdPosition.BottomRight)]
    [InlineData((MediumAdsPosition)4, AdPosition.Center)]
    [InlineData((MediumAdsPosition)(-1), AdPosition.Center)]
    public void The_medium_rectangle_sits_at_its_corner_or_the_centre(MediumAdsPosition configured, AdPosition expected)
    {
        using var rig = new AdsRig(m =>
        {
            Views(false, false, true, banner: false)(m);
            m.googleAdmob.AdmobMediumRectangleIds.MediumRectanglePosition = configured;
        });
        rig.Settle();
        // Normal is the sole tier switched on, so the view is found in the Normal field.
        Assert.Equal(expected, rig.Manager.NormalPricesbannerViewMediumRectangle!.Position);
    }

    [Fact]
    public void At_most_one_loaded_flag_is_set_the_tier_that_loaded_last_and_hides_leave_them()
    {
        // High fails after one second on every load, and Medium fails once and then fills. The
        // first round therefore ends at Normal and the round after the hide ends at Medium, which
        // moves the flag from one tier to the other.
        using var rig = new AdsRig(Views(true, true, true, banner: false), ["always@0", MHigh + "=never@1", MMedium + "=fail-first:1@0"]);
        rig.Settle();
        var m = rig.Manager;
        Assert.Equal((false, false, true), (m.IsLoadHighMediumRectangle, m.IsLoadMediumMediumRectangle, m.IsLoadNormalMediumRectangle));
        Assert.Equal(["MediumBannerLoadError: ", "MediumBannerLoadError: ", "MediumBanner:Loaded"],
            rig.NewLines().Where(l => l.StartsWith("MediumBanner", StringComparison.Ordinal)).Select(l => l.StartsWith("MediumBannerLoadError: Code: 3", StringComparison.Ordinal) ? "MediumBannerLoadError: " : l));

        m.ShowMediumRectangleads();
        Assert.True(m.NormalPricesbannerViewMediumRectangle!.IsVisible);
        m.HideMediumRectangleAd();
        // Hidden and re-requested (its High tier answers a second later): the flags stand until a load lands.
        Assert.Equal((false, false, true), (m.IsLoadHighMediumRectangle, m.IsLoadMediumMediumRectangle, m.IsLoadNormalMediumRectangle));
        rig.Settle();
        Assert.Equal((false, true, false), (m.IsLoadHighMediumRectangle, m.IsLoadMediumMediumRectangle, m.IsLoadNormalMediumRectangle));
    }

    [Fact]
    public void With_only_normal_on_and_failing_nothing_shows_and_nothing_retries_until_the_next_hide()
    {
        using var rig = new AdsRig(Views(false, false, true, banner: false), ["always@0", MNormal + "=never@0"]);
        rig.Settle();
        var failed = rig.Manager.NormalPricesbannerViewMediumRectangle!;
        rig.Manager.ShowMediumRectangleads();
        rig.Settle();
        Assert.Empty(rig.Sdk.VisibleViews());
        // Neither the failure nor the show call replaces the failed view. The hide below does, and
        // is what gives the tier another chance to load.
        Assert.Same(failed, rig.Manager.NormalPricesbannerViewMediumRectangle);
        rig.Manager.HideMediumRectangleAd();
        Assert.NotSame(failed, rig.Manager.NormalPricesbannerViewMediumRectangle);
    }

    [Fact]
    public void A_loading_screen_swaps_the_banner_for_the_medium_rectangle_and_back_to_a_top_right_banner()
    {
        using var rig = new AdsRig(Views(true, true, true));
        rig.Settle();
        var banner = rig.Manager.HighPricesbannerView!;
        Assert.True(banner.IsVisible);

        // What the loading screen's switch calls when it comes up, then when it goes.
        rig.Manager.ShowMediumRectangleads();
        rig.Manager.HideBannerAd();
        // Showing the rectangle does not hide the banner by itself; the pair of calls leaves the
        // rectangle as the one visible view.
        Assert.Equal([rig.Manager.HighPricesbannerViewMediumRectangle!], rig.Sdk.VisibleViews());

        rig.Manager.HideMediumRectangleAd();
        rig.Manager.ShowBannerads("TopRight");
        rig.Settle();
        var visible = Assert.Single(rig.Sdk.VisibleViews());
        Assert.Equal((AdSize.Banner, AdPosition.TopRight), (visible.Size, visible.Position));
        // The replacement is loaded but not visible, so the next loading screen can show it
        // without waiting.
        Assert.True(rig.Manager.HighPricesbannerViewMediumRectangle!.IsLoaded);
    }

    [Fact]
    public void Offline_requests_stop_at_once_but_a_hide_still_hides()
    {
        using var rig = new AdsRig(Views(true, true, true));
        rig.Settle();
        rig.Manager.ShowMediumRectangleads();
        var mrec = rig.Manager.HighPricesbannerViewMediumRectangle!;
        rig.Online = false;
        rig.Manager.HideMediumRectangleAd();
        Assert.False(mrec.IsVisible);
        // Online, the hide would have destroyed this view and requested another. Offline it is
        // hidden and kept, since the request stops at the network check.
        Assert.Same(mrec, rig.Manager.HighPricesbannerViewMediumRectangle);
        var banner = rig.Manager.HighPricesbannerView;
        rig.Manager.ShowBannerads("TopRight");
        Assert.Same(banner, rig.Manager.HighPricesbannerView);
        rig.Manager.ShowMediumRectangleads();
        Assert.False(mrec.IsVisible);
    }
}
