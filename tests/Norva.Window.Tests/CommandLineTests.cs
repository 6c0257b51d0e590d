/*
 * Runs norva with different arguments and judges each run by its exit code, its console text and,
 * in one test, its log file. Each test works in its own temporary directory, where the scenario,
 * preferences and log are kept. The exit codes checked are 0 for success, 1 for a scenario that
 * fails and 2 for arguments it cannot use or a missing display.
 */
namespace Norva.Window.Tests;

/// <summary>How norva starts the window host from its command line, in runs that need no display.</summary>
public class CommandLineTests
{
    public static TheoryData<string, string[], string?, int, string> Runs => new()
    {
        { "a passing scenario", ["--headless", "--scene", "widgets"], "click DemoButton\nexpect text DemoLabel \"Presses: 1\"\n", 0, "scenario passed" },
        { "a failing scenario", ["--headless", "--scene", "widgets"], "expect text DemoLabel \"Presses: 9\"\n", 1, "scenario failed: line 1" },
        { "a screenshot without a window", ["--headless", "--scene", "widgets"], "screenshot a.png\n", 1, "needs a window" },
        { "an unknown scene", ["--headless", "--scene", "nowhere"], null, 2, "no scene named 'nowhere' (known: " },
        { "a bad size", ["--headless", "--size", "12x"], null, 2, "--size needs WIDTHxHEIGHT" },
        { "frames of a scene, headless", ["--headless", "--scene", "widgets", "--frames", "30"], null, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Norva_runs_headless_from_its_command_line(string what, string[] args, string? scenario, int exit, string expected)
    {
        using var dir = new TempDir();
        var all = args.ToList();
        if (scenario is not null)
        {
            // The option takes a path, so the row's text is written to a file first; a null
            // scenario adds no option.
            all.AddRange(["--scenario", dir.Write("s.scenario", scenario)]);
        }
        all.AddRange(["--data-dir", Path.Combine(dir.Path, "prefs")]);

        // No display either way: headless runs must not need one.
        var outcome = NorvaProcess.Run(dir.Path, all, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(outcome.Exit == exit, $"{what}: {outcome}");
        // The streams are joined because a row does not say which of them carries the text.
        Assert.Contains(expected, outcome.Out + outcome.Err);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_gets_the_verdict_and_verbose_adds_the_log_which_the_file_always_has(bool verbose)
    {
        using var dir = new TempDir();
        string[] args = ["--autoplay", "Wash:1", "--headless", .. verbose ? new[] { "--verbose" } : []];

        var outcome = NorvaProcess.Run(dir.Path, args);

        Assert.True(outcome.Exit == 0, outcome.ToString());
        var said = outcome.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The verdict has to be the last line. Time and par may vary, but the stars must be 1 to 3
        // and the coins exactly 100.
        Assert.Matches("^completed Wash 1 in .* s \\(par .* s, [1-3] stars?\\), coins \\+100$", said[^1]);
        // The game's own diagnostics ("colllide" at the mud pit, the parking line, analytics).
        Assert.Equal(verbose, said.Contains("colllide"));
        Assert.True(verbose ? said.Length > 3 : said.Length == 1, outcome.Out);
        Assert.DoesNotContain("colllide", outcome.Err);
        var file = File.ReadAllLines(Path.Combine(dir.Path, "state", "norva", "norva.log"));
        Assert.Contains("colllide", file);
        Assert.Contains(said[^1], file);
    }

    [Fact]
    public void Without_a_display_the_window_says_so_and_exits_2()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "displays are only looked for on Linux");
        using var dir = new TempDir();

        // Without --headless the program needs a display, and neither X11 nor Wayland is offered.
        // The error text has to name both ways out, --headless and xvfb-run.
        var outcome = NorvaProcess.Run(dir.Path, ["--scene", "widgets", "--data-dir", Path.Combine(dir.Path, "prefs")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(outcome.Exit == 2, outcome.ToString());
        Assert.Contains("no display", outcome.Err);
        Assert.Contains("--headless", outcome.Err);
        Assert.Contains("xvfb-run", outcome.Err);
    }
}
