using System.Globalization;

namespace Norva.Game.Progress;

/// <summary>
/// Reads and keeps the best time and the stars of each level. A value is only ever replaced by
/// a better one, so a slow run or a damaged key never takes away what was earned.
/// </summary>
public sealed class ProgressBook(PreferenceStore prefs)
{
    /// <summary>The stored best time in seconds, or null when the level was never completed.</summary>
    public float? BestSeconds(string mode, int level)
    {
        int ms = prefs.GetInt(ProgressKeys.BestTime(mode, level));
        return ms > 0 ? ms / 1000f : null;
    }

    /// <summary>The stored stars, 0 to 3 (out-of-range values read as none or as three).</summary>
    public int Stars(string mode, int level) => Math.Clamp(prefs.GetInt(ProgressKeys.Stars(mode, level)), 0, StarRule.Most);

    /// <summary>Records a completed run and says how it went.</summary>
    public LevelResult Record(string mode, int level, float seconds, int hits)
    {
        float? par = ParTimes.Seconds(mode, level);
        int stars = par is { } p ? StarRule.Stars(seconds, p, hits, ParTimes.HitsCount(mode)) : 0;
        if (stars > Stars(mode, level))
        {
            prefs.SetInt(ProgressKeys.Stars(mode, level), stars);
        }
        // Whole milliseconds, at least 1: 0 reads as "never completed".
        int ms = (int)Math.Clamp(MathF.Round(seconds * 1000f), 1f, int.MaxValue / 2f);
        int previous = prefs.GetInt(ProgressKeys.BestTime(mode, level));
        bool newBest = previous <= 0 || ms < previous;
        if (newBest)
        {
            prefs.SetInt(ProgressKeys.BestTime(mode, level), ms);
        }
        return new LevelResult(mode, level, seconds, par, stars, newBest, (newBest ? ms : previous) / 1000f);
    }

    /// <summary>A time as the panels show it: "15.5 s", or "1:04.2" from a minute up.</summary>
    public static string Clock(float seconds)
    {
        if (seconds < 60f)
        {
            return seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        }
        int tenths = (int)MathF.Round(seconds * 10f);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths % 600 / 10:00}.{tenths % 10}");
    }
}
