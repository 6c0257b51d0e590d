/*
 * Loads and shows interstitials, rewarded ads and the rewarded interstitial. The first two have
 * one slot per price tier, filled by LoadTier from the first enabled tier; a failed load queues
 * the next enabled tier, and closing an ad queues the whole chain again. The rewarded chain ends
 * in the rewarded interstitial, which has a single slot filled from a load callback. Showing walks
 * tiers 1 to 3 and takes the first that is enabled and loaded. Rewards of both rewarded kinds
 * reach GiveRewardedNoCallBack.
 */
using Norva.Ads.Sdk;

namespace Norva.Game.Ads;

// Interstitials, rewarded ads and the rewarded interstitial.
public sealed partial class AdsManager
{
    /// <summary>
    /// Tier 1 is High, 2 is Medium and any other number Normal. RewardedOf and TierOn use the same
    /// numbering and must keep it, since the show loops combine them. The result is null for a tier
    /// not requested yet.
    /// </summary>
    private InterstitialAd? InterstitialOf(int tier) => tier switch
    {
        1 => HighPricesinterstitialAd,
        2 => MediumPricesinterstitialAd,
        _ => NormalPricesinterstitialAd,
    };

    private RewardedAd? RewardedOf(int tier) => tier switch
    {
        1 => HighPricesRewardedAd,
        2 => MediumPricesRewardedAd,
        _ => NormalPricesRewardedAd,
    };

    private bool TierOn(int tier) => tier switch
    {
        1 => Ecpm.HighEcpmAds,
        2 => Ecpm.MediumEcpmAds,
        _ => Ecpm.NormalEcpmAds,
    };

    // ---- interstitial chain ----

    private void LoadInterstitialAds()
    {
        // Also the restart point after an interstitial closes, when it is queued by name, so the
        // setting and the tier switches are read afresh each time.
        if (!googleAdmob.AdmobinterstitalIds.IsShowInterstitaleAds)
        {
            return;
        }
        if (Ecpm.HighEcpmAds)
        {
            LoadInterstitialAdsHighPrices();
        }
        else if (Ecpm.MediumEcpmAds)
        {
            LoadInterstitialAdsMediumPrices();
        }
        else if (Ecpm.NormalEcpmAds)
        {
            LoadInterstitialAdsNormalPrices();
        }
    }

    /// <summary>
    /// The three tiers share HandleOnAdClosed, so closing any of them restarts the chain from the
    /// top, not from the tier that was shown.
    /// </summary>
    private void LoadInterstitialAdsHighPrices() =>
        LoadTier(ref HighPricesinterstitialAd, u => new InterstitialAd(_sdk, u), UnitId(SampleUnits.Interstitial, googleAdmob.AdmobinterstitalIds.HighPricesAdmobInterstitalID),
            HandleOnAdLoadedHighPrices, HandleOnFailedLoadHighPrices, HandleOnAdClosed);

    private void LoadInterstitialAdsMediumPrices() =>
        LoadTier(ref MediumPricesinterstitialAd, u => new InterstitialAd(_sdk, u), UnitId(SampleUnits.Interstitial, googleAdmob.AdmobinterstitalIds.MediumPricesAdmobInterstitalID),
            HandleOnAdLoadedMediumPrices, HandleOnFailedLoadMediumPrices, HandleOnAdClosed);

    // The last tier has nothing to fall back to: its failure is not listened to.
    private void LoadInterstitialAdsNormalPrices() =>
        LoadTier(ref NormalPricesinterstitialAd, u => new InterstitialAd(_sdk, u), UnitId(SampleUnits.Interstitial, googleAdmob.AdmobinterstitalIds.NormalPricesAdmobInterstitalID),
            HandleOnAdLoadedNormalPrices, null, HandleOnAdClosed);

    /// <summary>
    /// One tier of a full-screen waterfall: the tier's previous ad goes, a new one for the tier's
    /// unit is made and listened to, and it loads. Nothing happens while ads cannot be served.
    /// </summary>
    private void LoadTier<T>(ref T? slot, Func<string?, T> make, string? unit, EventHandler<EventArgs> loaded, EventHandler<AdFailedToLoadEventArgs>? failed, EventHandler<EventArgs> closed, EventHandler<Reward>? rewarded = null)
        where T : FullScreenAdBase
    {
        // Tested before the slot is touched: while ads cannot be served, the tier keeps the ad it
        // has.
        if (!CanServe)
        {
            return;
        }
        slot?.Destroy();
        var ad = make(unit);
        // Stored before loading starts, so the show loops find the new ad and ask it whether it is
        // loaded.
        slot = ad;
        ad.OnAdLoaded += loaded;
        // Null for the Normal interstitial, which has no tier below it.
        if (failed is not null)
        {
            ad.OnAdFailedToLoad += failed;
        }
        ad.OnAdClosed += closed;
        // T is only known to be a FullScreenAdBase, so the ad is cast to reach the reward event.
        // Interstitials pass no reward handler and skip this.
        if (rewarded is not null && ad is RewardedAd r)
        {
            r.OnUserEarnedReward += rewarded;
        }
        // Comes last, after all handlers are attached, so no early event is lost.
        ad.LoadAd(AdRequest.Plain);
    }

    public void HandleOnAdLoadedHighPrices(object? sender, EventArgs args) => Log.Write("Handle Interstitial Ad Loaded event received High Prices");

    public void HandleOnAdLoadedMediumPrices(object? sender, EventArgs args) => Log.Write("Handle Interstitial Ad Loaded event received Medium Prices");

    public void HandleOnAdLoadedNormalPrices(object? sender, EventArgs args) => Log.Write("Handle Interstitial Ad Loaded event received Normal Prices");

    public void HandleOnFailedLoadHighPrices(object? sender, AdFailedToLoadEventArgs args)
    {
        Log.Write("Handle Interstitial Ad Loaded Failed received High Prices");
        // The next tier is queued with a delay of 0.2 rather than loaded inside the handler. With
        // Medium off and Normal on, Normal follows High directly; with both off the chain stops.
        if (Ecpm.MediumEcpmAds)
        {
            Queue(nameof(LoadInterstitialAdsMediumPrices), 0.2f);
        }
        else if (Ecpm.NormalEcpmAds)
        {
            Queue(nameof(LoadInterstitialAdsNormalPrices), 0.2f);
        }
    }

    public void HandleOnFailedLoadMediumPrices(object? sender, AdFailedToLoadEventArgs args)
    {
        Log.Write("Handle Ad Failed event received Medium Prices");
        if (Ecpm.NormalEcpmAds)
        {
            Queue(nameof(LoadInterstitialAdsNormalPrices), 0.2f);
        }
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Log.Write("Handle Ad Closed event received ");
        // Queues the entry of the chain, so the next ad is sought from the first enabled tier
        // again, whichever tier just closed.
        Queue(nameof(LoadInterstitialAds), 1f);
    }

    /// <summary>Shows the first enabled tier's loaded interstitial; with none loaded, starts the chain instead.</summary>
    public void ShowInterstitialAd()
    {
        if (!googleAdmob.AdmobinterstitalIds.IsShowInterstitaleAds)
        {
            return;
        }
        double now = Time.UnscaledTime;
        // An interval of zero or less turns the limit off, and the first show passes because no
        // earlier time is held. With an interval of 30 and the last show at 100, a call at 120 is
        // skipped and one at 130 goes through.
        if (MinInterstitialInterval > 0 && _lastInterstitialAt is double last && now - last < MinInterstitialInterval)
        {
            Log.Write($"interstitial skipped: {now - last:0.#} s since the last one, {MinInterstitialInterval:0.#} s wanted");
            return;
        }
        for (int tier = 1; tier <= 3; tier++)
        {
            // An enabled tier whose ad is missing or still loading is passed over, so a loaded
            // Normal ad shows even while High is on but not ready.
            if (TierOn(tier) && InterstitialOf(tier) is { } ad && ad.IsLoaded())
            {
                ad.Show();
                // Set only when an ad is shown, so calls that find nothing loaded do not start the
                // interval.
                _lastInterstitialAt = now;
                return;
            }
        }
        // Only starts a load; nothing shows when it completes, so the caller has to ask again.
        LoadInterstitialAds();
    }

    /// <summary>Destroys the Medium and Normal interstitials; the High one is left alone.</summary>
    public void DestroyInterstitialAd()
    {
        MediumPricesinterstitialAd?.Destroy();
        NormalPricesinterstitialAd?.Destroy();
    }

    // ---- rewarded chain ----

    private void LoadRewardedAd()
    {
        // Without the rewarded setting, or with every tier off, the rewarded chain is passed over
        // and the rewarded interstitial is loaded in its place.
        if (googleAdmob.AdmobRewardedIds.IsShowRewardedAds && (Ecpm.HighEcpmAds || Ecpm.MediumEcpmAds || Ecpm.NormalEcpmAds))
        {
            if (Ecpm.HighEcpmAds)
            {
                LoadRewardedAdHighPrices();
            }
            else if (Ecpm.MediumEcpmAds)
            {
                LoadRewardedAdMediumPrice();
            }
            else
            {
                // The outer test found at least one switch on, so with High and Medium off it must
                // be Normal.
                LoadRewardedAdNormalPrices();
            }
            return;
        }
        RequestAndLoadRewardedInterstitialAd();
    }

    /// <summary>
    /// Unlike an interstitial, each rewarded tier also passes UserRewardCallBack, which LoadTier
    /// attaches to the reward event.
    /// </summary>
    private void LoadRewardedAdHighPrices() =>
        LoadTier(ref HighPricesRewardedAd, u => new RewardedAd(_sdk, u), UnitId(SampleUnits.Rewarded, googleAdmob.AdmobRewardedIds.HighPricesAdmobRewardedID),
            OnAdLoadedEventHighPrices, OnAdFailedToLoadEventHighPrices, OnAdClosedHighPrices, UserRewardCallBack);

    private void LoadRewardedAdMediumPrice() =>
        LoadTier(ref MediumPricesRewardedAd, u => new RewardedAd(_sdk, u), UnitId(SampleUnits.Rewarded, googleAdmob.AdmobRewardedIds.MediumPricesAdmobRewardedID),
            OnAdLoadedEventMediumPrices, OnAdFailedToLoadEventMediumPrices, OnAdClosedMediumPrices, UserRewardCallBack);

    private void LoadRewardedAdNormalPrices() =>
        LoadTier(ref NormalPricesRewardedAd, u => new RewardedAd(_sdk, u), UnitId(SampleUnits.Rewarded, googleAdmob.AdmobRewardedIds.NormalPricesAdmobRewardedID),
            OnAdLoadedEventNormalPrices, OnAdFailedToLoadEventNormalPrices, OnAdClosedNormalPrices, UserRewardCallBack);

    public void OnAdLoadedEventHighPrices(object? sender, EventArgs args) => Log.Write("Handle Rewarded Ad Loaded event received High Prices");

    public void OnAdLoadedEventMediumPrices(object? sender, EventArgs args) => Log.Write(" Handle Rewarded  Ad Loaded event received Medium Prices");

    public void OnAdLoadedEventNormalPrices(object? sender, EventArgs args) => Log.Write("Handle Rewarded Ad Loaded event received Normal Prices");

    public void OnAdFailedToLoadEventHighPrices(object? sender, AdFailedToLoadEventArgs args)
    {
        Log.Write("High Prices Handle Ad Failed event received");
        // The same fallback as for interstitials: the next enabled tier, queued with a delay of
        // 0.2.
        if (Ecpm.MediumEcpmAds)
        {
            Queue(nameof(LoadRewardedAdMediumPrice), 0.2f);
        }
        else if (Ecpm.NormalEcpmAds)
        {
            Queue(nameof(LoadRewardedAdNormalPrices), 0.2f);
        }
    }

    public void OnAdFailedToLoadEventMediumPrices(object? sender, AdFailedToLoadEventArgs args)
    {
        Log.Write(" Medium Prices Handle Ad Failed event received");
        if (Ecpm.NormalEcpmAds)
        {
            Queue(nameof(LoadRewardedAdNormalPrices), 0.2f);
        }
    }

    public void OnAdFailedToLoadEventNormalPrices(object? sender, AdFailedToLoadEventArgs args)
    {
        Log.Write(" Normal Prices Handle Ad Failed event received");
        // The last rewarded tier does have a fallback, the rewarded interstitial, requested at
        // once and not queued.
        RequestAndLoadRewardedInterstitialAd();
    }

    public void OnAdClosedHighPrices(object? sender, EventArgs args)
    {
        // Restarts the rewarded chain from its first enabled tier, so another ad is being prepared
        // for the next request.
        Queue(nameof(LoadRewardedAd), 1f);
        Log.Write("Handle Ad OnAdClosed event received");
    }

    public void OnAdClosedMediumPrices(object? sender, EventArgs args)
    {
        Queue(nameof(LoadRewardedAd), 1f);
        Log.Write("Handle  Ad OnAdClosed event received");
    }

    public void OnAdClosedNormalPrices(object? sender, EventArgs args)
    {
        Queue(nameof(LoadRewardedAd), 1f);
        Log.Write("Handle Ad OnAdClosed event received");
    }

    /// <summary>The rewarded ads' reward event, on the SDK's thread.</summary>
    public void UserRewardCallBack(object? sender, Reward reward) => GiveRewardedNoCallBack();

    private void GiveRewardedNoCallBack()
    {
        // The pattern fails both when no receiver is registered and when the registered one is
        // destroyed; the reward is then dropped without a log line.
        if (RewardReceiver.Registered is { IsDestroyed: false } receiver)
        {
            receiver.OnReward();
        }
    }

    private void ShowAdmobRewardedAd()
    {
        if (!googleAdmob.AdmobRewardedIds.IsShowRewardedAds)
        {
            return;
        }
        // Finds the ad again in the same tier order as ShowAllRewardedAd, which calls this once it
        // has seen a loaded one.
        for (int tier = 1; tier <= 3; tier++)
        {
            if (TierOn(tier) && RewardedOf(tier) is { } ad && ad.IsLoaded())
            {
                ad.Show();
                return;
            }
        }
    }

    /// <summary>The rewarded placement: a loaded rewarded ad, else the rewarded interstitial, else a load.</summary>
    public void ShowAllRewardedAd()
    {
        // This loop only finds out whether a loaded rewarded ad exists; showing it is left to
        // ShowAdmobRewardedAd.
        for (int tier = 1; tier <= 3; tier++)
        {
            if (TierOn(tier) && RewardedOf(tier) is { } ad && ad.IsLoaded())
            {
                ShowAdmobRewardedAd();
                return;
            }
        }
        // No loaded check is needed: the field is set only by a successful load callback, so a
        // value other than null is an ad that has arrived.
        if (googleAdmob.AdmobRewardedInterstitialIds.IsShowRewardedInterstitialAds && rewardedInterstitialAd is not null)
        {
            ShowRewardedInterstitialAd();
            return;
        }
        // Nothing was at hand, so this call shows no ad and only starts loading for a later one.
        LoadRewardedAd();
    }

    // ---- rewarded interstitial ----

    private void RequestAndLoadRewardedInterstitialAd()
    {
        var ids = googleAdmob.AdmobRewardedInterstitialIds;
        if (!CanServe || !ids.IsShowRewardedInterstitialAds)
        {
            return;
        }
        var unit = UnitId(SampleUnits.RewardedInterstitial, ids.NormalPricesAdmobRewardedInterstitialID);
        // Without a unit there is nothing to request, and the slot keeps what it holds.
        if (string.IsNullOrEmpty(unit))
        {
            return;
        }
        // The ad is handed over in the callback, so the field does not change until a load
        // succeeds.
        RewardedInterstitialAd.LoadAd(_sdk, unit, AdRequest.Plain, (ad, error) =>
        {
            // A failed load ends the chain quietly: no retry is queued, and an ad held from before
            // remains.
            if (error is not null || ad is null)
            {
                return;
            }
            rewardedInterstitialAd = ad;
            ad.OnAdDidDismissFullScreenContent += () =>
            {
                // Goes back to the top of the rewarded chain, so the tiers are tried again before
                // another rewarded interstitial.
                Queue(nameof(LoadRewardedAd), 1f);
                // A dismissed ad is used up; clearing the field makes the next ShowAllRewardedAd
                // load instead of showing it again.
                rewardedInterstitialAd = null;
            };
            // An ad that could not be presented is let go too, but nothing is queued here; the
            // next ShowAllRewardedAd that finds nothing loaded starts the load.
            ad.OnAdFailedToPresentFullScreenContent += _ => rewardedInterstitialAd = null;
        });
    }

    private void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd is { } ad && googleAdmob.AdmobRewardedInterstitialIds.IsShowRewardedInterstitialAds)
        {
            // The reward is passed through the SDK's queue to run in an update, whereas the
            // rewarded ads' handler gives it directly on the SDK's thread. The reward's own data
            // is ignored.
            ad.Show(_ => _sdk.Queue.ExecuteInUpdate(GiveRewardedNoCallBack));
        }
    }
}
