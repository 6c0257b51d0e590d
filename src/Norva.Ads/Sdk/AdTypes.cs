namespace Norva.Ads.Sdk;

/// <summary>The formats the SDK serves; fill policies can be set per format.</summary>
public enum AdFormat
{
    Banner,
    MediumRectangle,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
}

/// <summary>Where a banner view sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>A banner size in density-independent pixels; the smart and adaptive kinds get their size from the screen.</summary>
public readonly record struct AdSize(int Width, int Height, AdSizeKind Kind = AdSizeKind.Fixed)
{
    /// <summary>The standard 320x50 banner.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The 300x250 medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>Full screen width; height by screen height (32, 50 or 90).</summary>
    public static readonly AdSize SmartBanner = new(-1, -1, AdSizeKind.Smart);

    public const int FullWidth = -1;

    /// <summary>The landscape anchored adaptive banner for a given width (<see cref="FullWidth"/> for the whole screen).</summary>
    public static AdSize GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, -1, AdSizeKind.AnchoredAdaptive);

    public override string ToString() => Kind switch
    {
        AdSizeKind.Smart => "smart banner",
        AdSizeKind.AnchoredAdaptive => Width == FullWidth ? "adaptive banner, full width" : $"adaptive banner {Width} wide",
        _ => $"{Width}x{Height}",
    };
}

public enum AdSizeKind
{
    Fixed,
    Smart,
    AnchoredAdaptive,
}

/// <summary>A plain ad request: no keywords, extras or targeting.</summary>
public sealed class AdRequest
{
    public static AdRequest Plain { get; } = new();
}

/// <summary>Why an ad did not load or show.</summary>
public class AdError(int code, string message, string domain = "com.norva.ads.simulated")
{
    public int Code { get; } = code;

    public string Message { get; } = message;

    public string Domain { get; } = domain;

    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";
}

/// <summary>A failed load, with the code a real network gives for the same case.</summary>
public sealed class LoadAdError(int code, string message) : AdError(code, message)
{
    public const int InternalError = 0;
    public const int NoFill = 3;

    public static LoadAdError NoFillError() => new(NoFill, "No fill.");
}

/// <summary>The failure event of a load: its text form is what a handler logs.</summary>
public sealed class AdFailedToLoadEventArgs(LoadAdError error) : EventArgs
{
    public LoadAdError LoadAdError { get; } = error;

    public override string ToString() => LoadAdError.ToString();
}

/// <summary>What a watched rewarded ad pays, as the network configured it for the unit.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>The state of one mediation adapter after initialisation.</summary>
public enum AdapterState
{
    NotReady,
    Ready,
}

public sealed record AdapterStatus(string Name, AdapterState InitializationState, string Description);

/// <summary>What initialisation reports to its completion callback.</summary>
public sealed class InitializationStatus(IReadOnlyList<AdapterStatus> adapters)
{
    public IReadOnlyList<AdapterStatus> Adapters { get; } = adapters;
}
