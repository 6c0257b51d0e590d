using System.Globalization;
using System.Text.Json;

namespace Norva.Ads.Sdk;

/// <summary>
/// How the simulated SDK and the game's ads behave in this run: the fill table, ads switched
/// off, the shortest time between two interstitials, and how long full-screen ads hold the
/// screen. Read from <c>ads.json</c> in the data folder when there is one; the command line
/// applies on top.
/// </summary>
public sealed class AdsSettings
{
    public const string FileName = "ads.json";

    /// <summary>A settings file of a few lines; anything larger is not one.</summary>
    public const long MaxFileBytes = 1L << 20;

    public FillTable Fill { get; } = new();

    /// <summary>
    /// The game asks for the network's sample units (its test-ads switch). Off, each price tier
    /// asks for its own unit, so a fill policy per unit can steer every step of a waterfall.
    /// </summary>
    public bool UseSampleUnits { get; set; } = true;

    /// <summary>No ad loads or shows at all; the game plays the same without them.</summary>
    public bool NoAds { get; set; }

    /// <summary>Seconds of real time an interstitial must wait after the last one closed; 0 is off.</summary>
    public double MinInterstitialIntervalSeconds { get; set; }

    public double InterstitialCloseDelaySeconds { get; set; } = AdLayout.DefaultInterstitialCloseDelay;

    public double RewardedSeconds { get; set; } = AdLayout.DefaultRewardedSeconds;

    /// <summary>Seconds before a rewarded ad's close shows (closing while it counts gives the reward up).</summary>
    public double RewardedCloseDelaySeconds { get; set; } = AdLayout.RewardedCloseDelay;

    /// <summary>
    /// Reads the settings file of a data folder. A missing file gives the defaults; a damaged
    /// one or a bad entry is named in the log and the rest of the file still counts.
    /// </summary>
    public static AdsSettings Load(string? dataDir, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var settings = new AdsSettings();
        if (dataDir is null)
        {
            return settings;
        }
        var path = Path.Combine(dataDir, FileName);
        string text;
        try
        {
            text = RegularFile.ReadText(path, MaxFileBytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return settings;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"ads settings {path} cannot be read ({ex.Message}); using the defaults");
            return settings;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Write($"ads settings {path} is not a JSON object; using the defaults");
                return settings;
            }
            settings.Read(doc.RootElement, path, log);
        }
        catch (JsonException ex)
        {
            log.Write($"ads settings {path} is damaged ({ex.Message}); using the defaults");
        }
        return settings;
    }

    private void Read(JsonElement root, string path, Log log)
    {
        foreach (var prop in root.EnumerateObject())
        {
            var v = prop.Value;
            switch (prop.Name)
            {
                case "fill" when v.ValueKind == JsonValueKind.Array:
                    foreach (var entry in v.EnumerateArray())
                    {
                        string error = "not a text";
                        if (entry.ValueKind != JsonValueKind.String || !Fill.TryApply(entry.GetString()!, out error))
                        {
                            log.Write($"ads settings {path}: fill entry {entry.GetRawText()} ignored: {error}");
                        }
                    }
                    break;
                case "noAds" when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    NoAds = v.GetBoolean();
                    break;
                case "sampleUnits" when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    UseSampleUnits = v.GetBoolean();
                    break;
                case "minInterstitialIntervalSeconds" when Seconds(v) is double s:
                    MinInterstitialIntervalSeconds = s;
                    break;
                case "interstitialCloseDelaySeconds" when Seconds(v) is double s:
                    InterstitialCloseDelaySeconds = s;
                    break;
                case "rewardedSeconds" when Seconds(v) is double s:
                    RewardedSeconds = s;
                    break;
                default:
                    log.Write($"ads settings {path}: \"{prop.Name}\" ignored (unknown or not the right kind of value)");
                    break;
            }
        }
    }

    private static double? Seconds(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d >= 0 && d <= 24 * 3600 ? d : null;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"fill {Fill.Default}, no ads {NoAds}, min interstitial interval {MinInterstitialIntervalSeconds} s");
}
