using System.Globalization;
using System.Text.RegularExpressions;

namespace Norva.Game.Tests.Gameplay;

/// <summary>The autopilot's times against the levels' par times and limits.</summary>
internal static partial class PilotTimes
{
    [GeneratedRegex(" in ([0-9.]+) s")]
    private static partial Regex SecondsIn();

    public static float Seconds(string line) =>
        float.Parse(SecondsIn().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// The autopilot still takes the level's par time. When the car or the level changed on
    /// purpose, `--autoplay all` prints the new times to copy into the catalogue.
    /// </summary>
    public static void AssertPar(string line, float par)
    {
        float seconds = Seconds(line);
        float tolerance = MathF.Max(1f, par * 0.03f);
        Assert.True(MathF.Abs(seconds - par) <= tolerance, $"{line}: the level's par is {par} s; if the change is meant, set it to {seconds:0.0} (see `--autoplay all`)");
    }
}
