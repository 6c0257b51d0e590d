namespace Norva.Ads.Sdk;

/// <summary>
/// A banner (or medium rectangle) view: made with a unit, a size and a position, it loads
/// its content and shows itself once loaded unless it was hidden meanwhile. Safe to use from
/// any thread; its events arrive on the SDK's thread.
/// </summary>
public sealed class BannerView
{
    private readonly MobileAds _sdk;
    private readonly object _gate = new();
    private bool _loaded;
    private bool _wantShown = true;
    private bool _destroyed;
    private int _token;

    public BannerView(MobileAds sdk, string? unitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
        UnitId = unitId ?? "";
        Size = size;
        Position = position;
        Format = size == AdSize.MediumRectangle ? AdFormat.MediumRectangle : AdFormat.Banner;
        sdk.Track(this);
    }

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public AdFormat Format { get; }

    public event EventHandler<EventArgs>? OnBannerAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnBannerAdLoadFailed;

    /// <summary>What the loaded view shows; null before its content arrives.</summary>
    public Creative? Creative { get; private set; }

    public bool IsLoaded
    {
        get
        {
            lock (_gate)
            {
                return _loaded && !_destroyed;
            }
        }
    }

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

    /// <summary>Loaded, not hidden and not destroyed: on screen.</summary>
    public bool IsVisible
    {
        get
        {
            lock (_gate)
            {
                return _loaded && _wantShown && !_destroyed;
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
            token = ++_token;
        }
        var (fills, latency) = _sdk.Decide(UnitId, Format);
        _sdk.Post(() => Answer(token, fills), latency);
    }

    private void Answer(int token, bool fills)
    {
        lock (_gate)
        {
            if (_destroyed || token != _token)
            {
                return;
            }
            if (fills)
            {
                _loaded = true;
                Creative = _sdk.NextCreative();
            }
        }
        if (fills)
        {
            OnBannerAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            OnBannerAdLoadFailed?.Invoke(this, new AdFailedToLoadEventArgs(LoadAdError.NoFillError()));
        }
    }

    public void Show()
    {
        lock (_gate)
        {
            _wantShown = true;
        }
    }

    public void Hide()
    {
        lock (_gate)
        {
            _wantShown = false;
        }
    }

    public void Destroy()
    {
        lock (_gate)
        {
            if (_destroyed)
            {
                return;
            }
            _destroyed = true;
        }
        _sdk.Untrack(this);
    }

    public override string ToString() => $"{Format} {UnitId} {Size} at {Position}";
}
