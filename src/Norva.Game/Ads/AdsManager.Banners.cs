using Norva.Ads.Sdk;

namespace Norva.Game.Ads;

// Banners and the medium rectangle. Their handlers act on the SDK's thread, with no delay.
public sealed partial class AdsManager
{
    /// <summary>The size and screen position a banner request of each name uses.</summary>
    public static bool TryBannerLayout(string? name, out AdSize size, out AdPosition position)
    {
        (size, position) = name switch
        {
            nameof(BannerPosition.TopSmartBanner) => (AdSize.SmartBanner, AdPosition.Top),
            nameof(BannerPosition.BottomSmartBanner) => (AdSize.SmartBanner, AdPosition.Bottom),
            nameof(BannerPosition.TopCenter) => (AdSize.Banner, AdPosition.Top),
            nameof(BannerPosition.TopRight) => (AdSize.Banner, AdPosition.TopRight),
            nameof(BannerPosition.TopLeft) => (AdSize.Banner, AdPosition.TopLeft),
            nameof(BannerPosition.BottomCenter) => (AdSize.Banner, AdPosition.Bottom),
            nameof(BannerPosition.BottomRight) => (AdSize.Banner, AdPosition.BottomRight),
            nameof(BannerPosition.BottomLeft) => (AdSize.Banner, AdPosition.BottomLeft),
            nameof(BannerPosition.AdaptiveTop) => (AdSize.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Top),
            nameof(BannerPosition.AdaptiveBottom) => (AdSize.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.BottomLeft),
            _ => (default(AdSize), default(AdPosition)),
        };
        return size != default;
    }

    /// <summary>Where the medium rectangle of a configured position sits.</summary>
    public static AdPosition MediumRectangleScreenPosition(MediumAdsPosition position) => position switch
    {
        MediumAdsPosition.TopLeft => AdPosition.TopLeft,
        MediumAdsPosition.TopRight => AdPosition.TopRight,
        MediumAdsPosition.BottomLeft => AdPosition.BottomLeft,
        MediumAdsPosition.BottomRight => AdPosition.BottomRight,
        _ => AdPosition.Center,
    };

    // ---- banner ----

    public void ShowBannerads(string position)
    {
        if (!CanServe || string.IsNullOrEmpty(position) || !googleAdmob.AdmobBannerIds.IsShowBanner)
        {
            return;
        }
        if (TryBannerLayout(position, out var size, out var at))
        {
            LoadBanner(size, at);
        }
    }

    private void LoadBanner(AdSize size, AdPosition position)
    {
        if (!googleAdmob.AdmobBannerIds.IsShowBanner)
        {
            return;
        }
        BannerTempadSize = size;
        BannerTemppos = position;
        if (Ecpm.HighEcpmAds)
        {
            RequestBannerHighPrice(size, position);
        }
        else if (Ecpm.MediumEcpmAds)
        {
            RequestBannerMediumPrices(size, position);
        }
        else if (Ecpm.NormalEcpmAds)
        {
            RequestBannerNormalPrices(size, position);
        }
    }

    private void RequestBannerHighPrice(AdSize size, AdPosition position)
    {
        if (!CanServe)
        {
            return;
        }
        HighPricesbannerView?.Destroy();
        var view = new BannerView(_sdk, UnitId(SampleUnits.Banner, googleAdmob.AdmobBannerIds.HighPricesAdmobBannerID), size, position);
        HighPricesbannerView = view;
        view.OnBannerAdLoaded += HandleBannerOnAdLoadedHighPrices;
        view.OnBannerAdLoadFailed += HandleBannerOnAdFailedHighPrices;
        view.LoadAd(AdRequest.Plain);
    }

    private void RequestBannerMediumPrices(AdSize size, AdPosition position)
    {
        if (!CanServe)
        {
            return;
        }
        MediumPricesbannerView?.Destroy();
        var view = new BannerView(_sdk, UnitId(SampleUnits.Banner, googleAdmob.AdmobBannerIds.MediumPricesAdmobBannerID), size, position);
        MediumPricesbannerView = view;
        view.OnBannerAdLoaded += HandleBannerOnAdLoadedMediumPrices;
        view.OnBannerAdLoadFailed += HandleBannerOnAdFailedMediumPrices;
        view.LoadAd(AdRequest.Plain);
    }

    private void RequestBannerNormalPrices(AdSize size, AdPosition position)
    {
        if (!CanServe)
        {
            return;
        }
        NormalPricesbannerView?.Destroy();
        var view = new BannerView(_sdk, UnitId(SampleUnits.Banner, googleAdmob.AdmobBannerIds.NormalPricesAdmobBannerID), size, position);
        NormalPricesbannerView = view;
        view.OnBannerAdLoaded += HandleBannerOnAdLoadedNormalPrices;
        view.OnBannerAdLoadFailed += HandleBannerOnAdFailedNormalPrices;
        view.LoadAd(AdRequest.Plain);
    }

    public void HandleBannerOnAdLoadedHighPrices(object? sender, EventArgs args) => Log.Write("Banner HandleAdLoaded event received High Prices");

    public void HandleBannerOnAdLoadedMediumPrices(object? sender, EventArgs args) => Log.Write("Banner HandleAdLoaded event received Medium Prices");

    public void HandleBannerOnAdLoadedNormalPrices(object? sender, EventArgs args) => Log.Write("Banner HandleAdLoaded event received Normal Prices");

    public void HandleBannerOnAdFailedHighPrices(object? sender, AdFailedToLoadEventArgs args)
    {
        Log.Write("Banner HandleAd Failed event received High Prices");
        if (Ecpm.MediumEcpmAds)
        {
            RequestBannerMediumPrices(BannerTempadSize, BannerTemppos);
        }
        else if (Ecpm.NormalEcpmAds)
        {
            RequestBannerNormalPrices(BannerTempadSize, BannerTemppos);
        }
    }

    public void HandleBannerOnAdFailedMediumPrices(object? sender, AdFailedToLoadEventArgs args)
    {
        if (Ecpm.NormalEcpmAds)
        {
            RequestBannerNormalPrices(BannerTempadSize, BannerTemppos);
        }
        Log.Write("Banner HandleAd Failed event received Medium Prices");
    }

    public void HandleBannerOnAdFailedNormalPrices(object? sender, AdFailedToLoadEventArgs args) => Log.Write("Banner HandleAd Failed event received Normal Prices");

    public void HideBannerAd()
    {
        HighPricesbannerView?.Hide();
        MediumPricesbannerView?.Hide();
        NormalPricesbannerView?.Hide();
    }

    public void DestroyBannerAd()
    {
        HighPricesbannerView?.Destroy();
        MediumPricesbannerView?.Destroy();
        NormalPricesbannerView?.Destroy();
    }

    // ---- medium rectangle ----

    private void LoadMediumRectangle()
    {
        if (!googleAdmob.AdmobMediumRectangleIds.IsShowMediumRectangleAds || !CanServe)
        {
            return;
        }
        LoadMediumRectangle(AdSize.MediumRectangle, MediumRectangleScreenPosition(googleAdmob.AdmobMediumRectangleIds.MediumRectanglePosition));
    }

    private void LoadMediumRectangle(AdSize size, AdPosition position)
    {
        MediumRectangleTempadSize = size;
        MediumRectangleTemppos = position;
        if (Ecpm.HighEcpmAds)
        {
            RequestMediumRectangleHighPrices(size, position);
        }
        else if (Ecpm.MediumEcpmAds)
        {
            RequestMediumRectangleMediumPrices(size, position);
        }
        else if (Ecpm.NormalEcpmAds)
        {
            RequestMediumRectangleNormalPrices(size, position);
        }
    }

    private bool MediumRectangleAllowed => googleAdmob.AdmobMediumRectangleIds.IsShowMediumRectangleAds && CanServe;

    private void RequestMediumRectangleHighPrices(AdSize size, AdPosition position)
    {
        if (!MediumRectangleAllowed)
        {
            return;
        }
        HighPricesbannerViewMediumRectangle?.Destroy();
        var view = new BannerView(_sdk, UnitId(SampleUnits.MediumRectangle, googleAdmob.AdmobMediumRectangleIds.HighPricesAdmobMediumRectangleID), size, position);
        HighPricesbannerViewMediumRectangle = view;
        view.OnBannerAdLoaded += HandleOnMediumBannerAdLoadedHighPrices;
        view.OnBannerAdLoadFailed += HandleOnMediumBannerAdFailedToLoadHighPrices;
        view.LoadAd(AdRequest.Plain);
        view.Hide();
    }

    private void RequestMediumRectangleMediumPrices(AdSize size, AdPosition position)
    {
        if (!MediumRectangleAllowed)
        {
            return;
        }
        MediumPricesbannerViewMediumRectangle?.Destroy();
        var view = new BannerView(_sdk, UnitId(SampleUnits.MediumRectangle, googleAdmob.AdmobMediumRectangleIds.MediumPricesAdmobMediumRectangleID), size, position);
        MediumPricesbannerViewMediumRectangle = view;
        view.OnBannerAdLoaded += HandleOnMediumBannerAdLoadedMediumPrices;
        view.OnBannerAdLoadFailed += HandleOnMediumBannerAdFailedToLoadMediumPrices;
        view.LoadAd(AdRequest.Plain);
        view.Hide();
    }

    private void RequestMediumRectangleNormalPrices(AdSize size, AdPosition position)
    {
        if (!MediumRectangleAllowed)
        {
            return;
        }
        NormalPricesbannerViewMediumRectangle?.Destroy();
        var view = new BannerView(_sdk, UnitId(SampleUnits.MediumRectangle, googleAdmob.AdmobMediumRectangleIds.NormalPricesAdmobMediumRectangleID), size, position);
        NormalPricesbannerViewMediumRectangle = view;
        view.OnBannerAdLoaded += HandleOnMediumBannerAdLoadedNormalPrices;
        view.LoadAd(AdRequest.Plain);
        view.Hide();
    }

    public void HandleOnMediumBannerAdLoadedHighPrices(object? sender, EventArgs args)
    {
        Log.Write(" High PricesMedium Banner Loaded");
        _mediumLoaded = 1;
    }

    public void HandleOnMediumBannerAdLoadedMediumPrices(object? sender, EventArgs args)
    {
        Log.Write("MediumBanner:Loaded");
        _mediumLoaded = 2;
    }

    public void HandleOnMediumBannerAdLoadedNormalPrices(object? sender, EventArgs args)
    {
        Log.Write("MediumBanner:Loaded");
        _mediumLoaded = 3;
    }

    public void HandleOnMediumBannerAdFailedToLoadHighPrices(object? sender, AdFailedToLoadEventArgs args)
    {
        Log.Write("MediumBannerLoadError: " + args);
        if (Ecpm.MediumEcpmAds)
        {
            RequestMediumRectangleMediumPrices(MediumRectangleTempadSize, MediumRectangleTemppos);
        }
        else if (Ecpm.NormalEcpmAds)
        {
            RequestMediumRectangleNormalPrices(MediumRectangleTempadSize, MediumRectangleTemppos);
        }
    }

    public void HandleOnMediumBannerAdFailedToLoadMediumPrices(object? sender, AdFailedToLoadEventArgs args)
    {
        Log.Write("MediumBannerLoadError: " + args);
        if (Ecpm.NormalEcpmAds)
        {
            RequestMediumRectangleNormalPrices(MediumRectangleTempadSize, MediumRectangleTemppos);
        }
    }

    public void ShowMediumRectangleads()
    {
        if (!MediumRectangleAllowed || IsDisPlayMediumRectangle)
        {
            return;
        }
        var view = Ecpm.HighEcpmAds && IsLoadHighMediumRectangle ? HighPricesbannerViewMediumRectangle
            : Ecpm.MediumEcpmAds && IsLoadMediumMediumRectangle ? MediumPricesbannerViewMediumRectangle
            : Ecpm.NormalEcpmAds && IsLoadNormalMediumRectangle ? NormalPricesbannerViewMediumRectangle
            : null;
        if (view is null)
        {
            return;
        }
        view.Show();
        IsDisPlayMediumRectangle = true;
    }

    public void HideMediumRectangleAd()
    {
        foreach (var view in new[] { HighPricesbannerViewMediumRectangle, MediumPricesbannerViewMediumRectangle, NormalPricesbannerViewMediumRectangle })
        {
            if (view is not null)
            {
                view.Hide();
                IsDisPlayMediumRectangle = false;
            }
        }
        LoadMediumRectangle();
    }

    public void DestroyMediumRectangleAd()
    {
        if (!googleAdmob.AdmobMediumRectangleIds.IsShowMediumRectangleAds)
        {
            return;
        }
        HighPricesbannerViewMediumRectangle?.Destroy();
        MediumPricesbannerViewMediumRectangle?.Destroy();
        NormalPricesbannerViewMediumRectangle?.Destroy();
    }
}
