/*
 * Checks the rules that turn stored preferences and command-line options into a window's opening
 * size, place and mode. Most tests call WindowPlacement directly over an in-memory store: Resolve
 * merges the options with what is stored, FitTo cuts a size down to a monitor, OnSomeMonitor
 * judges a stored place, and Store writes what a later Resolve reads. The last test instead runs
 * the program three times on one data directory and reads the opened sizes from its log.
 */
using System.Numerics;
using Norva.Desktop.Window;

namespace Norva.Window.Tests;

/// <summary>The window remembers its size, place and mode across runs, and the command line wins over what it remembers.</summary>
public class WindowPlacementTests
{
    /// <summary>
    /// RememberPlacement is what makes stored values count: the last row of Cases leaves it out and
    /// gets the defaults from a full store.
    /// </summary>
    private static readonly WindowOptions s_player = new() { RememberPlacement = true };

    /// <summary>
    /// Size, place and mode are settled separately. With 100000x5 stored, the size falls back to
    /// 1280x720 while the place 40, 50 survives.
    /// </summary>
    public static TheoryData<string, WindowOptions, (int W, int H, int X, int Y, int Full)?, WindowPlacement> Cases => new()
    {
        { "nothing stored", s_player, null, new(1280, 720, null, null, false) },
        { "all of it stored", s_player, (1000, 700, 40, 50, 1), new(1000, 700, 40, 50, true) },
        { "--size wins over the stored size, not the place", s_player with { Width = 800, Height = 600, SizeGiven = true }, (1000, 700, 40, 50, 0), new(800, 600, 40, 50, false) },
        { "--windowed wins over a stored full screen", s_player with { ModeGiven = true }, (1000, 700, 40, 50, 1), new(1000, 700, 40, 50, false) },
        { "--fullscreen wins over a stored window", s_player with { Fullscreen = true, ModeGiven = true }, (1000, 700, 40, 50, 0), new(1000, 700, 40, 50, true) },
        { "a stored size out of range", s_player, (100000, 5, 40, 50, 0), new(1280, 720, 40, 50, false) },
        { "a script's run remembers nothing", new WindowOptions(), (1000, 700, 40, 50, 1), new(1280, 720, null, null, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_as_stored_unless_the_command_line_says_otherwise(string what, WindowOptions options, (int W, int H, int X, int Y, int Full)? stored, WindowPlacement expected)
    {
        using var log = new Log(toConsole: false);
        using var prefs = PreferenceStore.InMemory(log);
        // A null tuple writes no keys, so Resolve meets missing values, not zeros.
        if (stored is { } s)
        {
            prefs.SetInt(WindowPlacement.WidthKey, s.W);
            prefs.SetInt(WindowPlacement.HeightKey, s.H);
            prefs.SetInt(WindowPlacement.XKey, s.X);
            prefs.SetInt(WindowPlacement.YKey, s.Y);
            prefs.SetInt(WindowPlacement.FullscreenKey, s.Full);
        }

        Assert.True(expected == WindowPlacement.Resolve(options, prefs, log), what);
    }

    /// <summary>
    /// Each side is cut to the monitor's on its own, without keeping proportions: 1280x720 on
    /// 800x600 gives 800x600. A monitor of 0x0 must not shrink the window to nothing.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 800, 600, false, 800, 600)] // the default on a small screen
    [InlineData(1920, 1080, 1366, 768, false, 1366, 768)] // remembered on a bigger monitor
    [InlineData(1280, 720, 1024, 600, false, 1024, 600)] // only the side that does not fit shrinks
    [InlineData(1280, 720, 1920, 1080, false, 1280, 720)] // fits: as it is
    [InlineData(2560, 1440, 1280, 720, true, 2560, 1440)] // --size is kept as asked
    [InlineData(1280, 720, 0, 0, false, 1280, 720)] // a monitor with no size reported
    public void A_window_larger_than_the_screen_opens_to_fit_it(int w, int h, int monW, int monH, bool sizeGiven, int expectW, int expectH)
    {
        var placement = new WindowPlacement(w, h, null, null, false);

        Assert.Equal((expectW, expectH), placement.FitTo(monW, monH, sizeGiven));
    }

    [Fact]
    public void Full_screen_keeps_the_last_window_size_and_place_for_the_way_back()
    {
        using var log = new Log(toConsole: false);
        using var prefs = PreferenceStore.InMemory(log);
        WindowPlacement.Store(prefs, fullscreen: false, 1000, 700, new Vector2(40, 50));
        // The full-screen call may change only the stored mode. If it also saved 1920x1080 at 0,
        // 0, the windowed size and place from the call before would be lost.
        WindowPlacement.Store(prefs, fullscreen: true, 1920, 1080, Vector2.Zero);

        Assert.Equal(new WindowPlacement(1000, 700, 40, 50, true), WindowPlacement.Resolve(s_player, prefs, log));
    }

    /// <summary>
    /// The two monitors together span x from 0 to 1920 + 1920 = 3840. A corner at 3800 leaves 40
    /// pixels of width and one at y 1070 leaves 10 rows, both too little to count.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, true)]
    [InlineData(2000f, 100f, true)]
    [InlineData(3800f, 100f, false)]
    [InlineData(-500f, 100f, false)]
    [InlineData(100f, 1070f, false)]
    public void A_stored_place_counts_only_on_a_monitor_that_is_still_there(float x, float y, bool on)
    {
        (int, int, int, int)[] monitors = [(0, 0, 1920, 1080), (1920, 0, 1920, 1080)];
        // The second monitor's right edge leaves no room to grab the title bar at 3800.
        Assert.Equal(on, WindowPlacement.OnSomeMonitor(new Vector2(x, y), monitors));
    }

    [SkippableFact]
    public void A_players_window_opens_next_time_as_it_was_closed()
    {
        Display.Require();
        using var dir = new TempDir();
        string data = Path.Combine(dir.Path, "prefs");
        string[] run = ["--scene", "widgets", "--frames", "10", "--no-ads", "--mute", "--data-dir", data];

        var first = NorvaProcess.Run(dir.Path, [.. run, "--size", "800x600"]);
        // Without --size, this run can open at 800x600 only by reading what the first one stored,
        // so the runs must stay in this order.
        var second = NorvaProcess.Run(dir.Path, run);
        var third = NorvaProcess.Run(dir.Path, [.. run, "--size", "1024x640"]);

        // Exit codes come first, so a failed start shows its own output instead of a confusing log
        // mismatch.
        Assert.True(first.Exit == 0 && second.Exit == 0 && third.Exit == 0, $"{first}\n{second}\n{third}");
        var opened = File.ReadAllLines(Path.Combine(dir.Path, "state", "norva", "norva.log"))
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"window: (\d+x\d+) at "))
            .Where(m => m.Success)
            .Select(m => m.Groups[1].Value)
            .ToList();
        // Comparing the whole list also catches a missing or extra opening line.
        Assert.Equal(["800x600", "800x600", "1024x640"], opened);
    }
}
