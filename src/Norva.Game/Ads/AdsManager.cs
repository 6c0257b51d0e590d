using Norva.Ads.Sdk;

namespace Norva.Game.Ads;

/// <summary>
/// The run's one ad manager: created with the first scene that holds it, kept across scene
/// loads and reached through <see cref="Instance"/>. It drives the ads SDK for banners, the
/// medium rectangle, interstitials, rewarded ads and the rewarded interstitial, each tiered
/// format over a High, Medium and Normal price waterfall. SDK events arrive on the SDK's own
/// thread; handlers that start timed work hand it to the SDK's main-thread queue.
/// </summary>
public sealed partial class AdsManager : Component
{
    /// <summary>Below this much system or graphics memory a device counts as offline.</summary>
    public const long MinMemoryMB = 1024;

    public bool isTestAds;
    public AdsEcpm Ecpm = new();
    public string? appId;
    public GoogleAdmob googleAdmob = new();
    public GameLinks Links = new();

    /// <summary>Seconds of real time that must pass after one interstitial before the next shows; 0 is off.</summary>
    public double MinInterstitialInterval;

    public bool IsDisPlayMediumRectangle;
    public BannerView? NormalPricesbannerView;
    public BannerView? MediumPricesbannerView;
    public BannerView? HighPricesbannerView;
    public BannerView? NormalPricesbannerViewMediumRectangle;
    public BannerView? MediumPricesbannerViewMediumRectangle;
    public BannerView? HighPricesbannerViewMediumRectangle;
    public InterstitialAd? NormalPricesinterstitialAd;
    public InterstitialAd? MediumPricesinterstitialAd;
    public InterstitialAd? HighPricesinterstitialAd;
    public RewardedAd? NormalPricesRewardedAd;
    public RewardedAd? MediumPricesRewardedAd;
    public RewardedAd? HighPricesRewardedAd;
    public RewardedInterstitialAd? rewardedInterstitialAd;
    public AdSize BannerTempadSize;
    public AdPosition BannerTemppos;
    public AdSize MediumRectangleTempadSize;
    public AdPosition MediumRectangleTemppos;

    // The tier whose medium rectangle loaded last, as one value so the three flags can never
    // disagree, whichever thread sets them.
    private volatile int _mediumLoaded;
    private MobileAds _sdk = null!;
    private double? _lastInterstitialAt;

    // The game has one main thread; engines running side by side in one process each see their own manager.
    [ThreadStatic]
    private static AdsManager? s_instance;

    /// <summary>The registered manager, or null: callers then skip the placement and go on.</summary>
    public static AdsManager? Instance => s_instance is { IsDestroyed: false, _sdk.IsDisposed: false } m ? m : null;

    public bool IsLoadHighMediumRectangle => _mediumLoaded == 1;

    public bool IsLoadMediumMediumRectangle => _mediumLoaded == 2;

    public bool IsLoadNormalMediumRectangle => _mediumLoaded == 3;

    /// <summary>The SDK this manager drives.</summary>
    public MobileAds Sdk => _sdk;

    /// <summary>Whether the network answers; replaceable, so a run can stand in for the machine's interfaces.</summary>
    internal Func<bool> NetworkReachable { get; set; } = null!;

    protected override void Awake()
    {
        if (Instance is not null)
        {
            Log.Write("a second ad manager was created; it removes itself and the first one stays");
            Engine.Destroy(GameObject);
            return;
        }
        s_instance = this;
        Engine.DontDestroyOnLoad(GameObject);
        _sdk = MobileAds.For(Engine);
        NetworkReachable ??= () => Engine.Platform.IsNetworkReachable;
        if (_sdk.Settings.MinInterstitialIntervalSeconds > 0)
        {
            MinInterstitialInterval = _sdk.Settings.MinInterstitialIntervalSeconds;
        }
    }

    protected override void OnDisable()
    {
        // Only the registered manager gives up the reference: a duplicate going away must not
        // leave the game without the manager that stays.
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    protected override void Start()
    {
        var platform = Engine.Platform;
        Log.Write($"ads: device memory {platform.SystemMemoryMB} MB, graphics memory {(platform.GraphicsMemoryMB > 0 ? $"{platform.GraphicsMemoryMB} MB" : "unknown")}, online {InternetStatus}");
        if (CanServe)
        {
            _sdk.Initialize(status =>
            {
                foreach (var adapter in status.Adapters)
                {
                    Log.Write(adapter.InitializationState == AdapterState.NotReady
                        ? "Adapter: " + adapter.Name + " not ready."
                        : "Adapter: " + adapter.Name + " is initialized.");
                }
            });
            Initializing();
        }
        else if (_sdk.Settings.NoAds)
        {
            Log.Write("ads are switched off for this run");
        }
        Engine.Platform.KeepScreenAwake = true;
    }

    private void Initializing()
    {
        if (!CanServe)
        {
            return;
        }
        LoadInterstitialAds();
        LoadRewardedAd();
        LoadMediumRectangle();
        ShowBannerads(googleAdmob.AdmobBannerIds.BannerAdsPosition.ToString());
    }

    protected override void Update()
    {
        // The back key quits as on a phone, but on the desktop it asks first, and only where
        // the scene has no step back of its own.
        if (Norva.Game.Controls.BackKey.Pressed(Engine))
        {
            Norva.Game.Hud.QuitCard.Back(Engine);
        }
    }

    /// <summary>
    /// The online check: a device with less than 1024 MB of system or graphics memory counts
    /// as offline; otherwise the network decides. Graphics memory the host could not read
    /// (0) does not count against the device.
    /// </summary>
    public bool InternetStatus
    {
        get
        {
            var platform = Engine.Platform;
            if (platform.SystemMemoryMB < MinMemoryMB)
            {
                return false;
            }
            long graphics = platform.GraphicsMemoryMB;
            if (graphics > 0 && graphics < MinMemoryMB)
            {
                return false;
            }
            return NetworkReachable();
        }
    }

    // Online, and ads not switched off for the run. Links only ask for the first.
    private bool CanServe => !_sdk.Settings.NoAds && InternetStatus;

    private string? UnitId(string sample, string? configured) => isTestAds ? sample : configured;

    private void Queue(string operation, float seconds) => _sdk.Queue.ExecuteInUpdate(() => Invoke(operation, seconds));

    public void RateUs() => OpenLink(Links.RateUsLink);

    public void MoreGames() => OpenLink(Links.MoreGamesLink);

    public void PrivacyPolicy() => OpenLink(Links.PrivacyLink);

    private void OpenLink(string? link)
    {
        if (InternetStatus)
        {
            Engine.Platform.OpenUrl(link ?? "");
        }
    }

    public void ExitGame() => Engine.Platform.Quit();

    public void NextScene() => Scenes.LoadScene(Norva.Game.Scenes.SceneList.MenuIndex);
}
