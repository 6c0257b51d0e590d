using Norva.Game.Core;
using Norva.Game.Modes;

namespace Norva.Game.Progress;

/// <summary>
/// Each level's par: the autopilot's own time on it, in seconds. The one place the stars read
/// it from, and where a mode says whether knocks cost a star.
/// </summary>
public static class ParTimes
{
    private static readonly Dictionary<string, float[]> s_pars = new(StringComparer.Ordinal)
    {
        [PrefKeys.ModeWash] = [38.6f, 57.0f, 71.3f, 76.2f, 66.4f, 77.2f, 80.8f, 81.0f, 99.6f, 75.1f, 104.2f, 101.4f],
        [PrefKeys.ModeStunt] = [15.5f, 20.6f, 22.2f, 24.1f, 24.7f, 21.1f, 30.4f, 31.7f, 41.0f, 42.5f],
        [PrefKeys.ModeParking] = [21.3f, 28.8f, 34.9f, 29.8f, 35.4f, 32.9f, 42.0f, 51.3f, 54.4f, 60.0f],
    };

    /// <summary>The par of level <paramref name="level"/> of <paramref name="mode"/>, or null for a level without one.</summary>
    public static float? Seconds(string mode, int level) =>
        s_pars.TryGetValue(mode, out var pars) && level >= 1 && level <= pars.Length ? pars[level - 1] : null;

    /// <summary>Whether knocks into cones and barriers cost a star in <paramref name="mode"/>.</summary>
    public static bool HitsCount(string mode) => ModeRegistry.FindBuiltin(mode)?.KnocksCostStar ?? false;
}
