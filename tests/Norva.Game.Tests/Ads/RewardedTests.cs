/*
 * Covers how rewarded ads load from the high tier down to the rewarded interstitial, how they show
 * and reload, and how a reward reaches the RewardReceiver. A test picks tiers with OnlyRewarded
 * and failing units with fill entries, settles the rig, then reads the manager's ad fields and the
 * filtered log. Shown ads stay up until CloseAd, and reload delays are measured with Run in game
 * time. RewardReceiver.Registered is static, so the class shares the AdsStatics collection and is
 * not run in parallel.
 */
using Norva.Ads.Sdk;
using Norva.Game.Ads;

namespace Norva.Game.Tests.Ads;

[Collection(AdsStatics.Name)]
public sealed class RewardedTests
{
    /// <summary>
    /// These must match the unit ids the manager requests, since the fill entries below are keyed
    /// by them.
    /// </summary>
    private const string RHigh = "norva-sim/rewarded/high";
    private const string RMedium = "norva-sim/rewarded/medium";
    private const string RNormal = "norva-sim/rewarded/normal";
    private const string RInter = "norva-sim/rewarded-interstitial";

    /// <summary>
    /// Returns a callback that the rig runs right after building the manager, before the first
    /// load. Banner, rectangle and interstitial ads are switched off so that they add neither log
    /// lines nor full-screen ads to these tests.
    /// </summary>
    private static Action<AdsManager> OnlyRewarded(bool high, bool medium, bool normal, bool rewarded = true, bool rewardedInterstitial = true) => m =>
    {
        AdsRig.Tiers(m, high, medium, normal);
        m.googleAdmob.AdmobBannerIds.IsShowBanner = false;
        m.googleAdmob.AdmobMediumRectangleIds.IsShowMediumRectangleAds = false;
        m.googleAdmob.AdmobinterstitalIds.IsShowInterstitaleAds = false;
        m.googleAdmob.AdmobRewardedIds.IsShowRewardedAds = rewarded;
        m.googleAdmob.AdmobRewardedInterstitialIds.IsShowRewardedInterstitialAds = rewardedInterstitial;
    };

    /// <summary>
    /// Keeps the manager's own lines and drops those that start with "ads:". Contains is used
    /// because the texts differ in leading and double spaces; "Prices Handle Ad Failed" matches the
    /// failure line of all three tiers.
    /// </summary>
    private static bool IsRewardedLine(string l) => !l.StartsWith("ads:", StringComparison.Ordinal) && (l.Contains("Prices Handle Ad Failed", StringComparison.Ordinal) || l.Contains("Rewarded", StringComparison.Ordinal) || l.Contains("OnAdClosed", StringComparison.Ordinal));

    /// <summary>
    /// A tier that is off is skipped without a log line: "H-N" goes from high straight to normal.
    /// The rewarded interstitial follows a failed normal tier or a start with all three off, so
    /// "HM-" with both units failing ends with nothing ready, although that last unit could fill.
    /// </summary>
    public static TheoryData<string, string[], string[], string> Chains => new()
    {
        // switches, failing units, rewarded log lines, what ends up ready ("H", "M", "N", "RI" or "")
        { "HM-", [RHigh, RMedium], ["High Prices Handle Ad Failed event received", " Medium Prices Handle Ad Failed event received"], "" },
        { "HM-", [RHigh], ["High Prices Handle Ad Failed event received", " Handle Rewarded  Ad Loaded event received Medium Prices"], "M" },
        { "--N", [RNormal], [" Normal Prices Handle Ad Failed event received"], "RI" },
        { "--N", [], ["Handle Rewarded Ad Loaded event received Normal Prices"], "N" },
        { "H-N", [RHigh, RNormal, RInter], ["High Prices Handle Ad Failed event received", " Normal Prices Handle Ad Failed event received"], "" },
        { "---", [], [], "RI" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void The_rewarded_chain_ends_in_the_rewarded_interstitial(string switches, string[] failing, string[] lines, string ready)
    {
        // Each letter's position is a tier, and "-" means off. The general entry lets every unit
        // fill, and each failing unit then gets an entry of its own that never does.
        using var rig = new AdsRig(OnlyRewarded(switches[0] == 'H', switches[1] == 'M', switches[2] == 'N'),
            ["always@0", .. failing.Select(u => u + "=never@0")]);
        rig.Settle();

        Assert.Equal(lines, rig.NewLines().Where(IsRewardedLine));
        var m = rig.Manager;
        // A tier can be null when it was never requested, or hold an ad that did not load; both
        // count as not ready.
        Assert.Equal(ready == "H", m.HighPricesRewardedAd?.IsLoaded() == true);
        Assert.Equal(ready == "M", m.MediumPricesRewardedAd?.IsLoaded() == true);
        Assert.Equal(ready == "N", m.NormalPricesRewardedAd?.IsLoaded() == true);
        Assert.Equal(ready == "RI", m.rewardedInterstitialAd is not null);
    }

    [Fact]
    public void With_rewarded_ads_off_the_rewarded_interstitial_loads_at_start_shows_and_reloads_a_second_after_dismissal()
    {
        // The three tiers are on, but the rewarded switch is off, so none of them is requested and
        // the rewarded interstitial loads directly.
        using var rig = new AdsRig(OnlyRewarded(true, true, true, rewarded: false));
        rig.Settle();
        Assert.NotNull(rig.Manager.rewardedInterstitialAd);
        Assert.Null(rig.Manager.HighPricesRewardedAd);

        rig.Manager.ShowAllRewardedAd();
        Assert.Equal(AdFormat.RewardedInterstitial, rig.Sdk.Presenting!.Format);
        // The rig sets the rewarded time to 0.1 s, so 0.2 s is past it before the ad is closed.
        rig.Run(0.2f);
        rig.CloseAd();
        Assert.Null(rig.Manager.rewardedInterstitialAd);
        // 0.9 s and then 0.2 s put the one-second delay between two checks: nothing yet after 45
        // frames, a new ad after 55.
        rig.Run(0.9f);
        Assert.Null(rig.Manager.rewardedInterstitialAd);
        rig.Run(0.2f);
        rig.Settle();
        Assert.NotNull(rig.Manager.rewardedInterstitialAd);
    }

    [Fact]
    public void A_closed_high_rewarded_ad_reloads_the_chain_from_high_a_second_later()
    {
        using var rig = new AdsRig(OnlyRewarded(true, true, true), ["always@0", RHigh + "=always@0"]);
        rig.Settle();
        var shown = rig.Manager.HighPricesRewardedAd!;
        rig.Manager.ShowAllRewardedAd();
        Assert.Equal(RHigh, rig.Sdk.Presenting!.UnitId);
        // Discards the lines so far, so the last check sees only what follows the close.
        rig.NewLines();
        rig.CloseAd();
        rig.Run(0.9f);
        // Unlike the rewarded interstitial, the used ad stays in its field until the reload
        // replaces it, so identity is compared instead of null.
        Assert.Same(shown, rig.Manager.HighPricesRewardedAd);
        rig.Run(0.2f);
        rig.Settle();
        Assert.NotSame(shown, rig.Manager.HighPricesRewardedAd);
        Assert.True(rig.Manager.HighPricesRewardedAd!.IsLoaded());
        Assert.Equal(["Handle Ad OnAdClosed event received", "Handle Rewarded Ad Loaded event received High Prices"], rig.NewLines().Where(IsRewardedLine));
    }

    [Fact]
    public void Nothing_ready_starts_a_load_and_shows_nothing()
    {
        // High is the only tier, and its first request fails, so start-up ends with no ad. The
        // first show call then starts the second request, which fills, and the next show call
        // finds it ready.
        using var rig = new AdsRig(OnlyRewarded(true, false, false), ["always@0", RHigh + "=fail-first:1@0"]);
        rig.Settle();
        Assert.Null(rig.Manager.rewardedInterstitialAd);
        rig.Manager.ShowAllRewardedAd();
        Assert.Null(rig.Sdk.Presenting);
        rig.Settle();
        rig.Manager.ShowAllRewardedAd();
        Assert.Equal(RHigh, rig.Sdk.Presenting!.UnitId);
    }

    [Fact]
    public void The_registered_receiver_hears_each_reward_once_and_grants_nothing()
    {
        using var rig = new AdsRig(OnlyRewarded(true, true, true));
        RewardReceiver receiver = null!;
        rig.Host.BuildScene(e => receiver = e.Create("RewardButton").AddComponent<RewardReceiver>());
        rig.Settle();
        // Taken before the ad, because a reward must leave the stored score as it was.
        int coins = rig.Engine.Prefs.GetInt("Score");

        receiver.ShowRewardedAd();
        Assert.Equal(AdFormat.Rewarded, rig.Sdk.Presenting!.Format);
        rig.Run(0.2f);
        rig.CloseAd();
        rig.Settle();
        Assert.Equal(1, receiver.RewardsReceived);
        Assert.Contains("reward received: coins", rig.NewLines());
        Assert.Equal(coins, rig.Engine.Prefs.GetInt("Score"));

        // A disabled placement is no longer told; the manager's own button then rewards no one.
        receiver.GameObject.SetActive(false);
        // Switching the object off clears the static registration, so the next reward finds no
        // receiver.
        Assert.Null(RewardReceiver.Registered);
        rig.Manager.ShowAllRewardedAd();
        rig.Run(0.2f);
        rig.CloseAd();
        rig.Settle();
        Assert.Equal(1, receiver.RewardsReceived);
    }

    [Fact]
    public void The_rewarded_interstitials_reward_reaches_the_receiver_through_the_main_thread_queue()
    {
        // With all three tiers off, the rewarded interstitial is the ad that start-up loads, and
        // so the one the receiver's button shows.
        using var rig = new AdsRig(OnlyRewarded(false, false, false));
        RewardReceiver receiver = null!;
        rig.Host.BuildScene(e =>
        {
            receiver = e.Create("RewardButton").AddComponent<RewardReceiver>();
            receiver.RewardType = RewardReceiver.Cash;
        });
        rig.Settle();
        receiver.ShowRewardedAd();
        Assert.Equal(AdFormat.RewardedInterstitial, rig.Sdk.Presenting!.Format);
        int main = Environment.CurrentManagedThreadId;
        int heardOn = 0;
        // Subscribed before any frame runs the ad, so the line's thread is caught when the reward
        // arrives; 0 would mean it was never heard.
        rig.Engine.Log.LineWritten += l =>
        {
            if (l == "reward received: cash")
            {
                heardOn = Environment.CurrentManagedThreadId;
            }
        };
        // Bounded at 100 frames, 2 s of game time. Waiting for the SDK after each frame means that
        // a reward it has queued is there for the next frame to run.
        for (int i = 0; i < 100 && receiver.RewardsReceived == 0; i++)
        {
            rig.Host.Step();
            Assert.True(rig.Sdk.WaitIdle());
        }
        // Paid on the SDK's thread, handed to the receiver by the main thread's queue.
        Assert.Equal(1, receiver.RewardsReceived);
        Assert.Equal(main, heardOn);
        Assert.Contains("reward received: cash", rig.NewLines());
    }
}
