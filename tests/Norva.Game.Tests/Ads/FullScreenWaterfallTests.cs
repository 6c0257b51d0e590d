/*
 * Follows interstitials through the High, Medium and Normal tiers: loading, falling back, showing,
 * closing and reloading. OnlyInterstitials silences the other formats, so log lines and delayed
 * calls can be counted without noise. Fill rules choose which units fail, and the tests read the
 * manager's three ad fields and its log to see where the chain stopped. Fallbacks and reloads are
 * delayed calls in game time, so the tests must run frames for them to happen.
 */
using Norva.Game.Ads;

namespace Norva.Game.Tests.Ads;

[Collection(AdsStatics.Name)]
public sealed class FullScreenWaterfallTests
{
    /// <summary>
    /// Matched word for word. The texts are not uniform: the Medium failure line has no
    /// "Interstitial" in it.
    /// </summary>
    private const string HighFailed = "Handle Interstitial Ad Loaded Failed received High Prices";
    private const string MediumFailed = "Handle Ad Failed event received Medium Prices";
    private const string HighLoaded = "Handle Interstitial Ad Loaded event received High Prices";
    private const string MediumLoaded = "Handle Interstitial Ad Loaded event received Medium Prices";
    private const string NormalLoaded = "Handle Interstitial Ad Loaded event received Normal Prices";

    private static void OnlyInterstitials(AdsManager m, bool high, bool medium, bool normal)
    {
        AdsRig.Tiers(m, high, medium, normal);
        m.googleAdmob.AdmobBannerIds.IsShowBanner = false;
        m.googleAdmob.AdmobMediumRectangleIds.IsShowMediumRectangleAds = false;
        m.googleAdmob.AdmobRewardedIds.IsShowRewardedAds = false;
        m.googleAdmob.AdmobRewardedInterstitialIds.IsShowRewardedInterstitialAds = false;
    }

    /// <summary>
    /// Two prefixes are needed because of that Medium failure line. "Handle Ad Closed" stays out,
    /// and a failure of Normal adds no matching line, which is why the row with all three units
    /// failing lists two lines.
    /// </summary>
    private static bool IsInterstitialLine(string l) => l.StartsWith("Handle Interstitial", StringComparison.Ordinal) || l.StartsWith("Handle Ad Failed", StringComparison.Ordinal);

    public static TheoryData<string, string[], string[], string> Chains => new()
    {
        // switches (H M N), units that fail, log lines in order, the tier whose ad is loaded at the end
        { "HM-", [AdsRig.High, AdsRig.Medium], [HighFailed, MediumFailed], "" },
        { "HM-", [AdsRig.High], [HighFailed, MediumLoaded], "M" },
        { "H-N", [AdsRig.High], [HighFailed, NormalLoaded], "N" },
        { "HMN", [AdsRig.High, AdsRig.Medium], [HighFailed, MediumFailed, NormalLoaded], "N" },
        { "HMN", [AdsRig.High, AdsRig.Medium, AdsRig.Normal], [HighFailed, MediumFailed], "" },
        { "--N", [], [NormalLoaded], "N" },
        { "-M-", [AdsRig.Medium], [MediumFailed], "" },
        { "H--", [AdsRig.High], [HighFailed], "" },
        { "HMN", [], [HighLoaded], "H" },
        { "---", [], [], "" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void The_interstitial_chain_falls_through_the_enabled_tiers(string switches, string[] failing, string[] lines, string loaded)
    {
        // For "H-N" with High failing, the rules become "always@0" and High "=never@0": High
        // fails, Medium is skipped as switched off, and Normal loads.
        using var rig = new AdsRig(m => OnlyInterstitials(m, switches[0] == 'H', switches[1] == 'M', switches[2] == 'N'),
            ["always@0", .. failing.Select(u => u + "=never@0")]);
        rig.Settle();

        Assert.Equal(lines, rig.NewLines().Where(IsInterstitialLine));
        var m = rig.Manager;
        // A tier that was not created is null, and comparing with true counts it as not loaded.
        Assert.Equal(loaded == "H", m.HighPricesinterstitialAd?.IsLoaded() == true);
        Assert.Equal(loaded == "M", m.MediumPricesinterstitialAd?.IsLoaded() == true);
        Assert.Equal(loaded == "N", m.NormalPricesinterstitialAd?.IsLoaded() == true);
        // A tier that is switched off is never even created.
        Assert.True(switches[0] == 'H' || m.HighPricesinterstitialAd is null);
        Assert.True(switches[1] == 'M' || m.MediumPricesinterstitialAd is null);
        Assert.True(switches[2] == 'N' || m.NormalPricesinterstitialAd is null);
    }

    [Fact]
    public void A_fallback_waits_a_fifth_of_a_second_of_game_time_and_not_while_time_stands_still()
    {
        using var rig = new AdsRig(m => OnlyInterstitials(m, true, true, false), ["always@0", AdsRig.High + "=never@0"]);
        rig.Host.Step();
        Assert.True(rig.Sdk.WaitIdle());
        // Time is stopped after the High failure has arrived but before the next frame, so the
        // fallback is scheduled with the clock already standing still.
        rig.Engine.Time.TimeScale = 0f;
        rig.Run(2f);
        Assert.Null(rig.Manager.MediumPricesinterstitialAd);
        // The one pending call is the fallback to Medium; two seconds of frames have not moved it
        // on.
        Assert.Equal(1, rig.Engine.Delayed.Count);

        rig.Engine.Time.TimeScale = 1f;
        // Eight frames of 0.02 s make 0.16 s, short of the 0.2 s delay; three more make 0.22 s and
        // pass it.
        rig.Run(0.16f);
        Assert.Null(rig.Manager.MediumPricesinterstitialAd);
        rig.Run(0.06f);
        Assert.NotNull(rig.Manager.MediumPricesinterstitialAd);
    }

    [Fact]
    public void Showing_during_a_high_load_starts_a_new_high_load_each_time_and_shows_nothing()
    {
        // Loads take 1.5 s to answer, so both show calls below find the High load still under way.
        using var rig = new AdsRig(m => OnlyInterstitials(m, true, true, true), ["always@1.5"]);
        rig.Host.Step();
        var first = rig.Manager.HighPricesinterstitialAd!;

        rig.Manager.ShowInterstitialAd();
        var second = rig.Manager.HighPricesinterstitialAd!;
        rig.Manager.ShowInterstitialAd();
        var third = rig.Manager.HighPricesinterstitialAd!;

        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        Assert.True(first.IsDestroyed && second.IsDestroyed && !third.IsDestroyed);
        Assert.Null(rig.Sdk.Presenting);
        rig.Settle();
        // Three loads were started but one loaded line appears, so the two destroyed ads no longer
        // report to the manager.
        Assert.Single(rig.NewLines(), l => l == HighLoaded);
        Assert.True(third.IsLoaded());
    }

    [Fact]
    public void A_shown_interstitial_is_spent_and_the_chain_reloads_from_high_a_second_after_the_close()
    {
        // High fails its first load, so Medium serves the first show, and the reload after the
        // close finds High filling.
        using var rig = new AdsRig(m => OnlyInterstitials(m, true, true, true), ["always@0", AdsRig.High + "=fail-first:1@0"]);
        rig.Settle();
        Assert.True(rig.Manager.MediumPricesinterstitialAd!.IsLoaded());

        rig.Manager.ShowInterstitialAd();
        Assert.NotNull(rig.Sdk.Presenting);
        Assert.False(rig.Manager.MediumPricesinterstitialAd.IsLoaded());
        // Discards the lines so far, so that the next check sees what follows the close and
        // nothing else.
        rig.NewLines();
        rig.CloseAd();
        rig.Run(0.9f);
        Assert.Equal(["Handle Ad Closed event received "], rig.NewLines().Where(l => l.StartsWith("Handle", StringComparison.Ordinal)));
        // 0.9 s was too early for the reload; the total of 1.1 s is past the one-second delay.
        rig.Run(0.2f);
        rig.Settle();
        Assert.Equal([HighLoaded], rig.NewLines().Where(IsInterstitialLine));
        // The lower tier keeps its spent ad until it is loaded again.
        Assert.False(rig.Manager.MediumPricesinterstitialAd.IsLoaded());
        rig.Manager.ShowInterstitialAd();
        Assert.Equal(AdsRig.High, rig.Sdk.Presenting!.UnitId);
    }

    [Fact]
    public void The_shortest_interval_between_interstitials_holds_back_the_next_one_when_configured()
    {
        using var rig = new AdsRig(m =>
        {
            OnlyInterstitials(m, true, false, false);
            m.MinInterstitialInterval = 30;
        });
        rig.Settle();
        rig.Manager.ShowInterstitialAd();
        rig.CloseAd();
        rig.Settle();
        // The next ad is ready, so the interval is the one thing left that can hold the show back.
        Assert.True(rig.Manager.HighPricesinterstitialAd!.IsLoaded());

        rig.Manager.ShowInterstitialAd();
        Assert.Null(rig.Sdk.Presenting);
        Assert.Contains(rig.NewLines(), l => l.StartsWith("interstitial skipped", StringComparison.Ordinal));
        rig.Run(30f);
        rig.Manager.ShowInterstitialAd();
        Assert.NotNull(rig.Sdk.Presenting);
    }

    [Fact]
    public void Destroying_interstitials_leaves_the_high_one()
    {
        // High fails once and Medium every time, so the first round ends at Normal and the reload
        // after the close fills High. All three tiers then hold an ad object when the destroy call
        // comes.
        using var rig = new AdsRig(m => OnlyInterstitials(m, true, true, true), ["always@0", AdsRig.High + "=fail-first:1@0", AdsRig.Medium + "=never@0"]);
        rig.Settle();
        rig.Manager.ShowInterstitialAd();
        // The expression yields the ad on screen if its unit is other than Normal, and null if it
        // is Normal or if nothing is up. CloseAd rules out the second case, as it asserts that an
        // ad is presenting.
        Assert.Null(rig.Sdk.Presenting is { } p && p.UnitId != AdsRig.Normal ? p : null);
        rig.CloseAd();
        rig.Settle();
        rig.Manager.DestroyInterstitialAd();
        Assert.False(rig.Manager.HighPricesinterstitialAd!.IsDestroyed);
        Assert.True(rig.Manager.MediumPricesinterstitialAd!.IsDestroyed);
        Assert.True(rig.Manager.NormalPricesinterstitialAd!.IsDestroyed);
    }
}
