namespace Norva.Window.Tests;

/// <summary>The town at night and in the rain in a real window: every shader it needs builds, at both qualities.</summary>
public class TownLookWindowTests
{
    [SkippableTheory]
    [InlineData("low")]
    [InlineData("high")]
    public void At_night_and_in_the_rain_every_surface_gets_its_own_shader_with_the_lamps_lit(string quality)
    {
        Display.Require();
        using var dir = new TempDir();
        var script = dir.Write("weather.scenario", """
            prefs text Hold "no"
            prefs text Level "1"
            prefs text Mode "Wash"
            scene NorvaWash
            until active MiniMap 30
            click Objective
            until active DrivingHud 10
            click Pause
            click Night
            click Resume
            wait 1
            click Pause
            click Rain
            click Resume
            wait 1
            screenshot shots/rain.png
            """);

        var outcome = NorvaProcess.Run(dir.Path, ["--scenario", script, "--quality", quality, "--size", "1280x720", "--mute", "--data-dir", Path.Combine(dir.Path, "prefs")]);

        Assert.True(outcome.Exit == 0, outcome.ToString());
        Assert.True(File.Exists(Path.Combine(dir.Path, "shots", "rain.png")), outcome.ToString());
        var log = File.ReadAllLines(Path.Combine(dir.Path, "state", "norva", "norva.log")).Select(LogFile.TextOf).ToArray();
        // A variant that fails falls back to the full shader and says so: none may here.
        Assert.DoesNotContain(log, l => l.Contains("did not compile", StringComparison.Ordinal));
        // High multisamples into a frame of its own on the software renderer; it says so when it cannot.
        Assert.DoesNotContain(log, l => l.Contains("multisampl", StringComparison.Ordinal));
        // The variants drawn with, by their features ("All" is built up front as the fallback).
        var built = log.Where(l => l.StartsWith("lit shader variant \"", StringComparison.Ordinal))
            .Select(l => l.Split('"')[1].Split(", ").ToHashSet())
            .Where(f => !f.Contains("All"))
            .ToList();
        // The street lamps reach the street at night; the far side of the town draws without the lamp loop.
        Assert.Contains(built, f => f.Contains("PointLights"));
        Assert.Contains(built, f => f.Contains("Lighting") && !f.Contains("PointLights"));
        // Sun light per pixel at high quality, per vertex at low.
        Assert.All(built.Where(f => f.Contains("Lighting")), f => Assert.Equal(quality == "high", f.Contains("PixelLighting")));
    }
}
