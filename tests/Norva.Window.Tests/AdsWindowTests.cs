/*
 * Starts the game in its own process with a scenario that takes a screenshot, then looks for the
 * yellow of the test-ad mark in the picture. AdLayout supplies the rectangles where each ad
 * belongs, and CountIn counts the matching pixels inside them. The run needs a display and a
 * network, and is skipped when no network is reachable.
 */
using System.Numerics;
using Norva.Ads.Sdk;

namespace Norva.Window.Tests;

/// <summary>The simulated ads as the window draws them, read back from a screenshot.</summary>
public class AdsWindowTests
{
    private static bool TagYellow(Raylib_cs.Color c) => c.R > 225 && c.G is > 175 and < 230 && c.B < 60;

    /// <summary>
    /// Coordinates are cut to whole pixels, and a rectangle that runs past the right or bottom edge
    /// is counted only as far as the picture goes.
    /// </summary>
    private static int CountIn(Screenshot shot, AdRect r, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height) && y < shot.Height; y++)
        {
            for (int x = (int)r.X; x < (int)(r.X + r.Width) && x < shot.Width; x++)
            {
                n += match(shot.At(x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(2400, 720)]
    public void The_start_up_banner_is_drawn_at_the_top_centre_with_its_test_ad_mark(int width, int height)
    {
        Display.Require();
        using (var log = new Log(toConsole: false))
        {
            Skip.IfNot(new PlatformServices(log).IsNetworkReachable, "the ads need a network interface that is up");
        }
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "prefs");
        Directory.CreateDirectory(data);
        // The settings must be in the data directory before the process starts, since the run is
        // pointed there by --data-dir.
        File.WriteAllText(Path.Combine(data, AdsSettings.FileName), """{ "fill": ["always@0"] }""");
        var script = dir.Write("look.scenario", "scene Splash\nwait 0.8\nscreenshot shots/ads.png\n");

        var outcome = NorvaProcess.Run(dir.Path, ["--scenario", script, "--size", $"{width}x{height}", "--mute", "--data-dir", data]);

        Assert.True(outcome.Exit == 0, outcome.ToString());
        using var shot = new Screenshot(Path.Combine(dir.Path, "shots", "ads.png"));
        var screen = new Vector2(width, height);
        var banner = AdLayout.ViewRect(AdSize.Banner, AdPosition.Top, screen);
        Assert.Equal(width / 2f, banner.X + banner.Width / 2, 1);
        int inBanner = CountIn(shot, banner, TagYellow);
        Assert.True(inBanner > 40, $"only {inBanner} test-ad-mark pixels in the banner's place {banner}");
        // Nothing of the kind beside it: the banner is where the layout says, at its size.
        var beside = banner with { X = banner.X + banner.Width + 4, Width = Math.Max(0, Math.Min(banner.Width, width - banner.X - banner.Width - 4)) };
        // The strip starts 4 pixels off the banner, so its edge is not counted, and is no wider
        // than what is left of the window. The limit of 5 allows for a few stray yellow pixels.
        Assert.True(CountIn(shot, beside, TagYellow) < 5, "test-ad-mark pixels right of the banner");
        // The medium rectangle is loaded hidden: its corner shows no mark.
        var mrec = AdLayout.ViewRect(AdSize.MediumRectangle, AdPosition.BottomLeft, screen);
        // Only the top 30 percent of the rectangle is searched.
        Assert.True(CountIn(shot, mrec with { Height = mrec.Height * 0.3f }, TagYellow) < 5, "the medium rectangle shows before a loading screen");
    }
}
