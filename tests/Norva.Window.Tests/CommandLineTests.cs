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
            all.AddRange(["--scenario", dir.Write("s.scenario", scenario)]);
        }
        all.AddRange(["--data-dir", Path.Combine(dir.Path, "prefs")]);

        // No display either way: headless runs must not need one.
        var outcome = NorvaProcess.Run(dir.Path, all, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(outcome.Exit == exit, $"{what}: {outcome}");
        Assert.Contains(expected, outcome.Out + outcome.Err);
    }

    [Fact]
    public void Without_a_display_the_window_says_so_and_exits_2()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "displays are only looked for on Linux");
        using var dir = new TempDir();

        var outcome = NorvaProcess.Run(dir.Path, ["--scene", "widgets", "--data-dir", Path.Combine(dir.Path, "prefs")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(outcome.Exit == 2, outcome.ToString());
        Assert.Contains("no display", outcome.Err);
        Assert.Contains("--headless", outcome.Err);
        Assert.Contains("xvfb-run", outcome.Err);
    }
}
