using Norva.Ads.Sdk;

namespace Norva.Desktop.Window;

/// <summary>Sets up the simulated ads of a run: the data folder's settings file, then the command line on top.</summary>
public static class AdsRun
{
    public static AdsSettings Configure(GameEngine engine, IReadOnlyList<string> fill, bool noAds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(fill);
        var settings = AdsSettings.Load(engine.Options.DataDir, engine.Log);
        foreach (var entry in fill)
        {
            // The command line checked every entry already; a bad one from elsewhere is only logged.
            if (!settings.Fill.TryApply(entry, out var error))
            {
                engine.Log.Write($"ads: fill entry \"{entry}\" ignored: {error}");
            }
        }
        settings.NoAds |= noAds;
        MobileAds.For(engine).Configure(settings);
        engine.Log.Write($"ads: {settings}");
        return settings;
    }
}
