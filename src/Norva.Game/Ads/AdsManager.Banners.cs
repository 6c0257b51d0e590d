/*
 * Loads, shows, hides and destroys the banner and medium rectangle views, each through a waterfall
 * of up to three price tiers. A request starts at the first tier switched on in Ecpm, and a
 * failure handler asks for the next enabled tier below it. The size and position of the latest
 * request are kept in the Temp fields so those handlers can repeat it. Both kinds end in LoadView,
 * which replaces the tier's view. A banner is not hidden after its load starts, while a rectangle
 * is hidden until ShowMediumRectangleads picks a loaded tier.
 */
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
        // The fallback arm is the one that leaves the default size, so the size alone tells
        // whether the name matched. Matching is exact and case-sensitive: "TopRight" gives a
        // Banner at the top right and true, while "topright", an empty name or null gives false.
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
        // An unknown name ends here without a request, and a banner loaded earlier stays as it is.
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
        // Stored before the request goes out, because the failure handlers read the size and
        // position from here when they ask for the next tier.
        BannerTempadSize = size;
        BannerTemppos = position;
        // One tier is requested, not all that are on. With High off and Medium and Normal on,
        // Medium is asked for now and Normal only if Medium fails. With all three off nothing
        // loads.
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
        if (CanServe)
        {
            LoadView(ref HighPricesbannerView, UnitId(SampleUnits.Banner, googleAdmob.AdmobBannerIds.HighPricesAdmobBannerID), size, position, HandleBannerOnAdLoadedHighPrices, HandleBannerOnAdFailedHighPrices, hidden: false);
        }
    }

    /// <summary>
    /// Reached from LoadBanner and from the High failure handler, so CanServe is read again at the
    /// moment of the request. It may have changed since the High request was made.
    /// </summary>
    private void RequestBannerMediumPrices(AdSize size, AdPosition position)
    {
        if (CanServe)
        {
            LoadView(ref MediumPricesbannerView, UnitId(SampleUnits.Banner, googleAdmob.AdmobBannerIds.MediumPricesAdmobBannerID), size, position, HandleBannerOnAdLoadedMediumPrices, HandleBannerOnAdFailedMediumPrices, hidden: false);
        }
    }

    private void RequestBannerNormalPrices(AdSize size, AdPosition position)
    {
        if (CanServe)
        {
            LoadView(ref NormalPricesbannerView, UnitId(SampleUnits.Banner, googleAdmob.AdmobBannerIds.NormalPricesAdmobBannerID), size, position, HandleBannerOnAdLoadedNormalPrices, HandleBannerOnAdFailedNormalPrices, hidden: false);
        }
    }

    public void HandleBannerOnAdLoadedHighPrices(object? sender, EventArgs args) => Log.Write("Banner HandleAdLoaded event received High Prices");

    public void HandleBannerOnAdLoadedMediumPrices(object? sender, EventArgs args) => Log.Write("Banner HandleAdLoaded event received Medium Prices");

    public void HandleBannerOnAdLoadedNormalPrices(object? sender, EventArgs args) => Log.Write("Banner HandleAdLoaded event received Normal Prices");

    public void HandleBannerOnAdFailedHighPrices(object? sender, AdFailedToLoadEventArgs args)
    {
        Log.Write("Banner HandleAd Failed event received High Prices");
        // Falls to the next enabled tier, skipping one that is off: with Medium off and Normal on,
        // a High failure goes straight to Normal. With both off the chain ends here.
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

    /// <summary>
    /// The last tier has nothing below it, so its failure is only logged. The next attempt comes
    /// with another ShowBannerads call.
    /// </summary>
    public void HandleBannerOnAdFailedNormalPrices(object? sender, AdFailedToLoadEventArgs args) => Log.Write("Banner HandleAd Failed event received Normal Prices");

    public void HideBannerAd()
    {
        // Which tier is on screen is not recorded, so each tier that has a view is hidden. Tiers
        // never requested are null and skipped. The views stay in their fields.
        HighPricesbannerView?.Hide();
        MediumPricesbannerView?.Hide();
        NormalPricesbannerView?.Hide();
    }

    public void DestroyBannerAd()
    {
        // A failed High view can still sit in its field beside the Medium view that replaced it,
        // so all three fields are gone through.
        HighPricesbannerView?.Destroy();
        MediumPricesbannerView?.Destroy();
        NormalPricesbannerView?.Destroy();
    }

    // ---- medium rectangle ----

    private void LoadMediumRectangle()
    {
        // Starts the rectangle's chain again from the first enabled tier, at the configured corner
        // or the centre.
        if (!googleAdmob.AdmobMediumRectangleIds.IsShowMediumRectangleAds || !CanServe)
        {
            return;
        }
        LoadMediumRectangle(AdSize.MediumRectangle, MediumRectangleScreenPosition(googleAdmob.AdmobMediumRectangleIds.MediumRectanglePosition));
    }

    private void LoadMediumRectangle(AdSize size, AdPosition position)
    {
        // Kept for the failure handlers, as with the banner, but in fields of its own so the two
        // chains do not overwrite each other's request.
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

    /// <summary>
    /// Evaluated anew on each read, so a tier asked for after a failure, or a show long after the
    /// load, follows the current setting and serving state.
    /// </summary>
    private bool MediumRectangleAllowed => googleAdmob.AdmobMediumRectangleIds.IsShowMediumRectangleAds && CanServe;

    private void RequestMediumRectangleHighPrices(AdSize size, AdPosition position)
    {
        if (MediumRectangleAllowed)
        {
            LoadView(ref HighPricesbannerViewMediumRectangle, UnitId(SampleUnits.MediumRectangle, googleAdmob.AdmobMediumRectangleIds.HighPricesAdmobMediumRectangleID), size, position, HandleOnMediumBannerAdLoadedHighPrices, HandleOnMediumBannerAdFailedToLoadHighPrices, hidden: true);
        }
    }

    private void RequestMediumRectangleMediumPrices(AdSize size, AdPosition position)
    {
        if (MediumRectangleAllowed)
        {
            LoadView(ref MediumPricesbannerViewMediumRectangle, UnitId(SampleUnits.MediumRectangle, googleAdmob.AdmobMediumRectangleIds.MediumPricesAdmobMediumRectangleID), size, position, HandleOnMediumBannerAdLoadedMediumPrices, HandleOnMediumBannerAdFailedToLoadMediumPrices, hidden: true);
        }
    }

    private void RequestMediumRectangleNormalPrices(AdSize size, AdPosition position)
    {
        if (MediumRectangleAllowed)
        {
            // No failure handler is passed: Normal is the last tier, so its failure ends the chain
            // without a log line.
            LoadView(ref NormalPricesbannerViewMediumRectangle, UnitId(SampleUnits.MediumRectangle, googleAdmob.AdmobMediumRectangleIds.NormalPricesAdmobMediumRectangleID), size, position, HandleOnMediumBannerAdLoadedNormalPrices, null, hidden: true);
        }
    }

    public void HandleOnMediumBannerAdLoadedHighPrices(object? sender, EventArgs args)
    {
        Log.Write(" High PricesMedium Banner Loaded");
        // Records which tier loaded: 1 for High, 2 for Medium, 3 for Normal. The field holds one
        // number, so a later load overwrites an earlier one.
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
        // The same fallback as for banners, made directly from the handler and with the stored
        // rectangle size and position.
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
        // A rectangle already marked as displayed makes a second call do nothing.
        if (!MediumRectangleAllowed || IsDisPlayMediumRectangle)
        {
            return;
        }
        // Takes the highest tier that is both switched on and reported loaded. If High is on but
        // not loaded and Medium is on and loaded, the Medium view is chosen.
        var view = Ecpm.HighEcpmAds && IsLoadHighMediumRectangle ? HighPricesbannerViewMediumRectangle
            : Ecpm.MediumEcpmAds && IsLoadMediumMediumRectangle ? MediumPricesbannerViewMediumRectangle
            : Ecpm.NormalEcpmAds && IsLoadNormalMediumRectangle ? NormalPricesbannerViewMediumRectangle
            : null;
        // Returns before the displayed flag is set, so a later call can still show a rectangle
        // once one has loaded.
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
                // Cleared only when some view exists; this lets the next ShowMediumRectangleads
                // past its guard.
                IsDisPlayMediumRectangle = false;
            }
        }
        // Prepares a fresh hidden rectangle for the next show. This follows the loop because the
        // load destroys and replaces the view of the tier it starts with. It runs even if nothing
        // was on screen.
        LoadMediumRectangle();
    }

    public void DestroyMediumRectangleAd()
    {
        // Only the setting is tested, not CanServe, so views can still be destroyed once ads are
        // no longer served.
        if (!googleAdmob.AdmobMediumRectangleIds.IsShowMediumRectangleAds)
        {
            return;
        }
        HighPricesbannerViewMediumRectangle?.Destroy();
        MediumPricesbannerViewMediumRectangle?.Destroy();
        NormalPricesbannerViewMediumRectangle?.Destroy();
    }

    /// <summary>One tier of a banner or medium-rectangle waterfall: the tier's previous view goes, a new one loads (hidden until shown, for the rectangle).</summary>
    private void LoadView(ref BannerView? slot, string? unit, AdSize size, AdPosition position, EventHandler<EventArgs> loaded, EventHandler<AdFailedToLoadEventArgs>? failed, bool hidden)
    {
        // The slot holds the only reference kept here to the tier's old view, so it is destroyed
        // before being overwritten. It is null on the tier's first load.
        slot?.Destroy();
        var view = new BannerView(_sdk, unit, size, position);
        slot = view;
        // Handlers are attached before LoadAd, so an outcome reported early is not missed.
        view.OnBannerAdLoaded += loaded;
        if (failed is not null)
        {
            view.OnBannerAdLoadFailed += failed;
        }
        view.LoadAd(AdRequest.Plain);
        if (hidden)
        {
            // The load goes on while the view is hidden; Show reveals it later.
            view.Hide();
        }
    }
}
