namespace Norva.Ads.Sdk;

/// <summary>
/// The simulated mobile ads SDK of one engine. Loads are answered on the SDK's own thread
/// after a latency, filled or not as the fill table says; no network is ever contacted. Each
/// frame, on the main thread, it runs its main-thread queue and looks after the full-screen ad
/// on screen: while one is up the game's time scale is held at 0 and the game gets no input.
/// </summary>
public sealed class MobileAds : IEngineSystem, IDisposable
{
    public const string Version = "23.6.0-norva-sim";

    private readonly GameEngine _engine;
    private readonly EventThread _events;
    private readonly object _viewsGate = new();
    private readonly List<BannerView> _views = [];
    private long _served;
    private float _heldTimeScale = 1f;

    private MobileAds(GameEngine engine)
    {
        _engine = engine;
        _events = new EventThread("ads sdk events", ex => engine.Log.Error($"ads: an event handler failed: {ex.GetType().Name}: {ex.Message}", ex));
    }

    /// <summary>The engine's SDK, made on first use.</summary>
    public static MobileAds For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var sdk = engine.GetSystem<MobileAds>();
        if (sdk is null)
        {
            sdk = new MobileAds(engine);
            engine.AddSystem(sdk);
        }
        return sdk;
    }

    public AdsSettings Settings { get; private set; } = new();

    public MainThreadQueue Queue { get; } = new();

    public Log Log => _engine.Log;

    /// <summary>
    /// A window shows the ads to a player. Without one nobody could close a full-screen ad, so
    /// it closes itself on the next frame (a rewarded one pays first) and headless runs keep
    /// their timing whatever the fill.
    /// </summary>
    public bool HasViewer { get; set; }

    public bool Initialized { get; private set; }

    /// <summary>The full-screen ad on screen, if any (main thread).</summary>
    public FullScreenAd? Presenting { get; private set; }

    /// <summary>True on the SDK's event thread.</summary>
    public bool OnEventThread => _events.IsCurrent;

    public void Configure(AdsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
    }

    /// <summary>Starts the SDK; the completion lists the mediation adapters and runs on the SDK's thread.</summary>
    public void Initialize(Action<InitializationStatus> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        Initialized = true;
        Log.Write($"ads: simulated SDK {Version} initialising; no network is contacted");
        var status = new InitializationStatus(
        [
            new AdapterStatus("com.norva.ads.SimulatedNetwork", AdapterState.Ready, "Serves test ads from the game itself."),
            new AdapterStatus("com.norva.ads.mediation.HouseAds", AdapterState.NotReady, "Has no house ads configured."),
        ]);
        Post(() => completion(status), 0.1);
    }

    /// <summary>Waits until the SDK's thread has nothing left to deliver; false on timeout (headless runs and tools).</summary>
    public bool WaitIdle(TimeSpan? timeout = null) => _events.WaitIdle(timeout ?? TimeSpan.FromSeconds(10));

    internal void Post(Action action, double delaySeconds = 0) => _events.Post(action, delaySeconds);

    /// <summary>Decides a load: fills or not, after how long. Switched-off ads never fill.</summary>
    internal (bool Fills, double Latency) Decide(string unitId, AdFormat format)
    {
        var (fills, latency) = Settings.Fill.Next(unitId, format);
        return (fills && !Settings.NoAds, latency);
    }

    internal Creative NextCreative() => Creative.ForServe(Interlocked.Increment(ref _served) - 1);

    internal void Track(BannerView view)
    {
        lock (_viewsGate)
        {
            _views.Add(view);
        }
    }

    internal void Untrack(BannerView view)
    {
        lock (_viewsGate)
        {
            _views.Remove(view);
        }
    }

    /// <summary>The banner views on screen now, oldest first.</summary>
    public List<BannerView> VisibleViews()
    {
        var list = new List<BannerView>();
        VisibleViews(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> with the views on screen now (the window's per-frame form, no allocation).</summary>
    public void VisibleViews(List<BannerView> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        lock (_viewsGate)
        {
            foreach (var v in _views)
            {
                if (v.IsVisible)
                {
                    into.Add(v);
                }
            }
        }
    }

    /// <summary>Live views (not destroyed), shown or not.</summary>
    public int LiveViewCount
    {
        get
        {
            lock (_viewsGate)
            {
                return _views.Count;
            }
        }
    }

    /// <summary>Puts a full-screen ad on screen (main thread). False when another one is up already.</summary>
    internal bool Present(FullScreenAd ad)
    {
        if (Presenting is not null)
        {
            Log.Write($"ads: {ad.Format} {ad.UnitId} not shown: another full-screen ad is on screen");
            return false;
        }
        ad.ShownAt = _engine.Time.UnscaledTime;
        Presenting = ad;
        _heldTimeScale = _engine.Time.TimeScale;
        _engine.Time.TimeScale = 0f;
        // The game's effects hold with its time; its music plays on, lowered under the ad.
        _engine.Audio.MusicDucked = true;
        Log.Write($"ads: showing {ad.Format} from {ad.Creative.Advertiser} ({Creative.TestAdLabel})");
        return true;
    }

    /// <summary>Closes the full-screen ad (its close button, the back key, or an unattended run). False while it may not be closed yet.</summary>
    public bool CloseFullScreen() => Close(force: false);

    private bool Close(bool force)
    {
        if (Presenting is not { } ad || !force && !ad.CanClose(_engine.Time.UnscaledTime))
        {
            return false;
        }
        Presenting = null;
        _engine.Time.TimeScale = _heldTimeScale;
        _engine.Audio.MusicDucked = false;
        Log.Write($"ads: {ad.Format} closed{(ad.RewardSeconds > 0 ? ad.RewardPaid ? " after its reward" : " before its reward" : "")}");
        ad.OnClosed?.Invoke();
        return true;
    }

    void IEngineSystem.BeginFrame() =>
        Queue.RunPending(ex => Log.Error($"ads: a queued action failed: {ex.GetType().Name}: {ex.Message}", ex));

    // Before time advances and before the UI routes the input: the ad on screen has both.
    void IEngineSystem.BeforeFrame()
    {
        if (Presenting is not { } ad)
        {
            return;
        }
        var input = _engine.Input;
        double now = _engine.Time.UnscaledTime;
        if (_engine.Time.TimeScale != 0f)
        {
            // The game set its own time scale under the ad: that is the one to hand back.
            _heldTimeScale = _engine.Time.TimeScale;
            _engine.Time.TimeScale = 0f;
        }
        if (ad.RewardSeconds > 0 && !ad.RewardPaid && (now - ad.ShownAt >= ad.RewardSeconds || !HasViewer))
        {
            ad.RewardPaid = true;
            Log.Write($"ads: reward of {ad.Format} earned");
            ad.OnReward?.Invoke();
        }
        bool closeAsked = (input.RawPointerDown && AdLayout.CloseButton(input.ScreenSize).Contains(input.PointerPosition))
            || input.RawBackPressed;
        if (!HasViewer)
        {
            Close(force: true);
        }
        else if (closeAsked)
        {
            CloseFullScreen();
        }
        // The ad has the screen: the tap or key that closed it is the ad's too.
        input.Withhold();
    }

    /// <summary>The engine that owned the SDK is gone; nothing it made may be used any more.</summary>
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        IsDisposed = true;
        _events.Dispose();
    }
}

/// <summary>A full-screen ad on screen: what it shows, since when, and when it may close or pays.</summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(AdFormat format, string unitId, Creative creative, double closeDelay, double rewardSeconds, Reward? reward)
    {
        Format = format;
        UnitId = unitId;
        Creative = creative;
        CloseDelay = closeDelay;
        RewardSeconds = rewardSeconds;
        Reward = reward;
    }

    public AdFormat Format { get; }

    public string UnitId { get; }

    public Creative Creative { get; }

    /// <summary>Real seconds from opening before the close button shows.</summary>
    public double CloseDelay { get; }

    /// <summary>Real seconds the ad must play to pay its reward; 0 for an interstitial.</summary>
    public double RewardSeconds { get; }

    public Reward? Reward { get; }

    /// <summary>Real time (the engine's unscaled clock) when it opened.</summary>
    public double ShownAt { get; internal set; }

    public bool RewardPaid { get; internal set; }

    internal Action? OnClosed { get; init; }

    internal Action? OnReward { get; init; }

    public bool CanClose(double now) => now - ShownAt >= CloseDelay - 1e-6;

    /// <summary>Whole seconds left before the close shows (interstitial) or the reward is paid (rewarded).</summary>
    public int SecondsLeft(double now) =>
        (int)Math.Ceiling(Math.Max(0, (RewardSeconds > 0 && !RewardPaid ? RewardSeconds : CloseDelay) - (now - ShownAt)) - 1e-6);
}
