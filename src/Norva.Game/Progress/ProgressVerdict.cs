using System.Globalization;

namespace Norva.Game.Progress;

/// <summary>What the autopilot's verdict line adds for a completed level: " (par 15.5 s, 3 stars)".</summary>
public static class ProgressVerdict
{
    public static string Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.FindObjectOfType<LevelProgress>()?.Result is not { ParSeconds: { } par } result)
        {
            return "";
        }
        return string.Create(CultureInfo.InvariantCulture, $" (par {par:0.0} s, {result.Stars} star{(result.Stars == 1 ? "" : "s")})");
    }
}
