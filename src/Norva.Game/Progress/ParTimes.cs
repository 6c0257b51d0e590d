using Norva.Game.Modes;

namespace Norva.Game.Progress;

/// <summary>
/// Each level's par (the autopilot's own time, kept in the level's record) as the stars read it,
/// and whether a mode's knocks cost a star: the mode is looked up, never named here.
/// </summary>
public static class ParTimes
{
    /// <summary>The par of level <paramref name="level"/> of <paramref name="mode"/>, or null for a level without one.</summary>
    public static float? Seconds(string mode, int level) =>
        ModeRegistry.FindBuiltin(mode)?.Catalogue.Levels is { } levels && level >= 1 && level <= levels.Length && levels[level - 1].ParSeconds > 0f
            ? levels[level - 1].ParSeconds
            : null;

    /// <summary>Whether knocks into cones and barriers cost a star in <paramref name="mode"/>.</summary>
    public static bool HitsCount(string mode) => ModeRegistry.FindBuiltin(mode)?.KnocksCostStar ?? false;
}
