/*
 * Takes full-screen ads from load to close. LoadAd has the SDK decide the outcome at once and
 * posts the answer for later; Show hands a FullScreenAd to Sdk.Present, and its OnClosed and
 * OnReward callbacks post the matching events back. InterstitialAd and RewardedAd inherit this
 * path and differ in the presentation they build, while RewardedInterstitialAd has its own, with a
 * static load and no reload. Callers load, wait for the answer and then show.
 */
namespace Norva.Ads.Sdk;

/// <summary>
/// What interstitials and rewarded ads share: made with a unit, loaded, shown once per load,
/// destroyed. Loaded, failed and closed are raised on the SDK's thread.
/// </summary>
public abstract class FullScreenAdBase
{
    private readonly object _gate = new();
    private bool _loaded;
    private bool _destroyed;
    /// <summary>
    /// Number of the latest load. Answer drops a reply with an older number, so when a second load
    /// starts before the first is answered, only the second raises an event, whichever reply comes
    /// first.
    /// </summary>
    private int _token;

    private protected FullScreenAdBase(MobileAds sdk, string? unitId, AdFormat format)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        Sdk = sdk;
        UnitId = unitId ?? "";
        Format = format;
    }

    private protected MobileAds Sdk { get; }

    public string UnitId { get; }

    public AdFormat Format { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdClosed;

    public bool IsDestroyed
    {
        get
        {
            lock (_gate)
            {
                return _destroyed;
            }
        }
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int token;
        lock (_gate)
        {
            if (_destroyed)
            {
                return;
            }
            // A reload gives up an ad that was ready: Show refuses until the new answer fills.
            _loaded = false;
            token = ++_token;
        }
        var (fills, latency) = Sdk.Decide(UnitId, Format);
        Sdk.Post(() => Answer(token, fills), latency);
    }

    private void Answer(int token, bool fills)
    {
        lock (_gate)
        {
            if (_destroyed || token != _token)
            {
                return;
            }
            _loaded = fills;
        }
        // Raised outside the lock, so a slow handler does not block other threads that call
        // IsLoaded or Show.
        if (fills)
        {
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(LoadAdError.NoFillError()));
        }
    }

    public bool IsLoaded()
    {
        lock (_gate)
        {
            return _loaded && !_destroyed;
        }
    }

    /// <summary>Shows the loaded ad (main thread); a shown ad is spent and never shows twice.</summary>
    public void Show()
    {
        lock (_gate)
        {
            if (!_loaded || _destroyed)
            {
                Sdk.Log.Write($"ads: {Format} {UnitId} is not ready to show");
                return;
            }
        }
        // The presentation is built before Present answers, so each try asks for a creative even
        // when it is refused. A refusal leaves _loaded set, and Show can be tried again without a
        // new load.
        if (!Sdk.Present(MakePresentation()))
        {
            return;
        }
        lock (_gate)
        {
            _loaded = false;
        }
    }

    private protected abstract FullScreenAd MakePresentation();

    /// <summary>
    /// Runs as a posted action and checks at that moment, so a Destroy between the close and its
    /// delivery keeps the event from being raised.
    /// </summary>
    private protected void RaiseClosed()
    {
        if (!IsDestroyed)
        {
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        }
    }

    /// <summary>
    /// Final: later loads return at once and pending answers are dropped without an event. It sets
    /// flags only and does not itself take down an ad already on screen.
    /// </summary>
    public void Destroy()
    {
        lock (_gate)
        {
            _destroyed = true;
            _loaded = false;
        }
    }
}

public sealed class InterstitialAd(MobileAds sdk, string? unitId) : FullScreenAdBase(sdk, unitId, AdFormat.Interstitial)
{
    /// <summary>
    /// The 0 and null stand where RewardedAd passes its seconds and its reward, as an interstitial
    /// pays nothing.
    /// </summary>
    private protected override FullScreenAd MakePresentation() =>
        new(Format, UnitId, Sdk.NextCreative(), Sdk.Settings.InterstitialCloseDelaySeconds, 0, null)
        {
            OnClosed = () => Sdk.Post(RaiseClosed),
        };
}

public sealed class RewardedAd(MobileAds sdk, string? unitId) : FullScreenAdBase(sdk, unitId, AdFormat.Rewarded)
{
    /// <summary>What the sample rewarded unit pays.</summary>
    public static readonly Reward UnitReward = new("coins", 10);

    public event EventHandler<Reward>? OnUserEarnedReward;

    private protected override FullScreenAd MakePresentation() =>
        new(Format, UnitId, Sdk.NextCreative(), Sdk.Settings.RewardedCloseDelaySeconds, Sdk.Settings.RewardedSeconds, UnitReward)
        {
            OnClosed = () => Sdk.Post(RaiseClosed),
            OnReward = () => Sdk.Post(() =>
            {
                // Checked on delivery, so an ad destroyed after earning but before this runs
                // raises no reward event.
                if (!IsDestroyed)
                {
                    OnUserEarnedReward?.Invoke(this, UnitReward);
                }
            }),
        };
}

/// <summary>
/// The rewarded interstitial: loaded in one step with a completion that receives the ad or
/// an error, shown once with a reward callback. Presented, dismissed and failed to present are
/// raised on the SDK's thread.
/// </summary>
public sealed class RewardedInterstitialAd
{
    private readonly MobileAds _sdk;
    /// <summary>
    /// 0 until the first Show, then 1 for good; an int so that Interlocked.Exchange can swap it.
    /// </summary>
    private int _shown;

    private RewardedInterstitialAd(MobileAds sdk, string unitId)
    {
        _sdk = sdk;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public event Action? OnAdDidPresentFullScreenContent;

    public event Action? OnAdDidDismissFullScreenContent;

    public event Action<AdError>? OnAdFailedToPresentFullScreenContent;

    /// <summary>
    /// Instances are made only here and only on a fill, so holding one means it has loaded. The
    /// completion gets either the ad or the error, with the other null.
    /// </summary>
    public static void LoadAd(MobileAds sdk, string unitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> completion)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(completion);
        var (fills, latency) = sdk.Decide(unitId ?? "", AdFormat.RewardedInterstitial);
        sdk.Post(() =>
        {
            if (fills)
            {
                completion(new RewardedInterstitialAd(sdk, unitId ?? ""), null);
            }
            else
            {
                completion(null, LoadAdError.NoFillError());
            }
        }, latency);
    }

    /// <summary>Shows the ad once (main thread); the callback runs on the SDK's thread when the reward is earned.</summary>
    public void Show(Action<Reward> userRewardEarnedCallback)
    {
        ArgumentNullException.ThrowIfNull(userRewardEarnedCallback);
        // The exchange lets one caller through even when two threads race. It marks the ad before
        // Present is tried, so a refused show uses it up as well, unlike in FullScreenAdBase.Show.
        if (Interlocked.Exchange(ref _shown, 1) == 1)
        {
            _sdk.Post(() => OnAdFailedToPresentFullScreenContent?.Invoke(new AdError(1, "The ad has already been shown.")));
            return;
        }
        var ad = new FullScreenAd(AdFormat.RewardedInterstitial, UnitId, _sdk.NextCreative(), _sdk.Settings.RewardedCloseDelaySeconds, _sdk.Settings.RewardedSeconds, RewardedAd.UnitReward)
        {
            OnClosed = () => _sdk.Post(() => OnAdDidDismissFullScreenContent?.Invoke()),
            OnReward = () => _sdk.Post(() => userRewardEarnedCallback(RewardedAd.UnitReward)),
        };
        if (!_sdk.Present(ad))
        {
            _sdk.Post(() => OnAdFailedToPresentFullScreenContent?.Invoke(new AdError(2, "Another full-screen ad is on screen.")));
            return;
        }
        _sdk.Post(() => OnAdDidPresentFullScreenContent?.Invoke());
    }
}
