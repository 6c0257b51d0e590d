using System.Globalization;

namespace Norva.Game.Progress;

/// <summary>
/// The keys of the game's own progress (best times, stars, the ghost switch). They sit beside
/// the rules' keys and never reuse one: a dotted name no rule writes.
/// </summary>
public static class ProgressKeys
{
    /// <summary>Integer: the best completion time of a level in milliseconds (absent: never completed).</summary>
    public static string BestTime(string mode, int level) => Key("BestTime", mode, level);

    /// <summary>Integer 1 to 3: the most stars a level has earned (absent: none yet).</summary>
    public static string Stars(string mode, int level) => Key("Stars", mode, level);

    /// <summary>Text: "off" hides the ghost car of the best run; anything else shows it.</summary>
    public const string Ghost = "Ghost";

    public const string GhostOff = "off";

    public const string GhostOn = "on";

    private static string Key(string kind, string mode, int level) =>
        kind + "." + mode + "." + level.ToString(CultureInfo.InvariantCulture);
}
