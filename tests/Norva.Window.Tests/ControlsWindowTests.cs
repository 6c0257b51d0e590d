/*
 * Rebinds the throttle in the running game with real clicks and key presses, then checks that the
 * new key was stored. Targets lays out the same menu headless to learn where to click,
 * PrivateScreen provides a virtual display, and Xdotool sends input to the game on it. The game's
 * log tells when the key was taken, and a second norva run reads the binding back. Layout, screen
 * and window must share one size, or the clicks miss.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Norva.Game.Scenes;

namespace Norva.Window.Tests;

/// <summary>The CONTROLS panel at a real window, played with the real mouse and keyboard (xdotool).</summary>
public class ControlsWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    // Where the menu's CONTROLS button and the DRIVE row's CHANGE button sit in the window.
    private static (Vector2 Open, Vector2 Change) Targets()
    {
        using var host = new HeadlessHost();
        host.Engine.Input.ScreenSize = new Vector2(Width, Height);
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadImmediately(SceneList.Menu);
        host.Step(1);
        // Switches both panels on directly, without waiting through the splash, then steps once
        // before the rectangles are read.
        host.Engine.FindIncludingInactive("MainMenuPanel")!.SetActive(true);
        host.Engine.FindIncludingInactive(ControlsPanelBuilder.PanelName)!.SetActive(true);
        host.Step(1);
        Vector2 Centre(string name)
        {
            Assert.True(host.Engine.UI.TryGetRect(host.Engine.Find(name)!, out var r), $"{name} has no rectangle");
            return r.Center;
        }
        return (Centre("ShowControls"), Centre("RebindThrottle"));
    }

    [SkippableFact]
    public void A_key_pressed_at_the_window_after_change_drives_and_is_stored_for_the_next_start()
    {
        Display.Require();
        Xdotool.Require();
        var (open, change) = Targets();
        using var dir = new TempDir();
        // A screen of its own: other window tests open their windows on the shared one at the same time.
        using var screen = PrivateScreen.Start(Width, Height);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = screen.Display };
        var data = Path.Combine(dir.Path, "prefs");
        // A returning player: no hold screen.
        Assert.Equal(0, NorvaProcess.Run(dir.Path, ["--data-dir", data, "prefs", "set", "Hold", "text", "no"]).Exit);

        using var game = NorvaProcess.Start(dir.Path, ["--data-dir", data, "--size", $"{Width}x{Height}", "--windowed", "--mute", "--no-ads"], env);
        // Both streams are read from the start, since a process blocks once a redirected pipe is
        // full. The texts serve the failure message below.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        var log = Path.Combine(dir.Path, "state", "norva", "norva.log");
        bool bound = false;
        try
        {
            var xdo = new Xdotool(screen.Display);
            // With --sync, xdotool waits until a window with exactly this name exists; the first
            // id it prints is used.
            var window = xdo.Run("search", "--sync", "--name", "^Norva$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            var clock = Stopwatch.StartNew();
            // The splash and the menu's loading bar come first: press until the panel answers.
            while (!bound && clock.Elapsed < TimeSpan.FromSeconds(80) && !game.HasExited)
            {
                // One round sleeps about 2.1 s: open the panel, press CHANGE, type I, then look in
                // the log. Rounds repeat until the log confirms the key, 80 s pass or the game
                // exits.
                xdo.Click(window, open);
                Thread.Sleep(600);
                xdo.Click(window, change);
                Thread.Sleep(600);
                xdo.Run("key", "i");
                Thread.Sleep(900);
                bound = File.Exists(log) && File.ReadAllText(log).Contains("controls: Throttle on I", StringComparison.Ordinal);
            }
        }
        finally
        {
            // Runs even when an xdotool call throws, so no game is left behind. The game is
            // killed, not closed, so the binding read below must have been saved before any
            // orderly exit.
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
            game.WaitForExit();
        }
        Assert.True(bound, $"the panel never took the key\n{stdout.Result}\n{stderr.Result}");

        var stored = NorvaProcess.Run(dir.Path, ["--data-dir", data, "prefs", "get", "Binding.Throttle"]);
        Assert.Equal("I,Up|", stored.Out.Trim());
    }
}

/// <summary>Real input at a virtual screen, through xdotool.</summary>
internal sealed class Xdotool(string display)
{
    /// <summary>
    /// Skips the calling test when a program is missing, unless NORVA_REQUIRE_WINDOW is 1, which
    /// makes that a failure. Skip.If works by throwing, so callers need SkippableFact.
    /// </summary>
    public static void Require()
    {
        if (Available())
        {
            return;
        }
        const string reason = "xdotool and Xvfb are needed (apt-get install xdotool xvfb)";
        if (Environment.GetEnvironmentVariable("NORVA_REQUIRE_WINDOW") == "1")
        {
            Assert.Fail("NORVA_REQUIRE_WINDOW=1 but " + reason);
        }
        Skip.If(true, reason);
    }

    private static bool Available() => OnPath("xdotool") && OnPath("Xvfb");

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    /// <summary>
    /// With --window the coordinates count from the window's own corner; button 1 is the left one.
    /// </summary>
    public void Click(string window, Vector2 at) =>
        Run("mousemove", "--window", window, Px(at.X), Px(at.Y), "click", "1");

    /// <summary>
    /// xdotool is given whole pixels, so 640.4 becomes 640.
    /// </summary>
    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// DISPLAY is set for the child process only. Its output is read to the end before the wait,
    /// because a full pipe would stall it.
    /// </summary>
    public string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30_000);
        return output;
    }
}

/// <summary>An Xvfb screen for one test, on the first free display number from 90.</summary>
internal sealed class PrivateScreen : IDisposable
{
    /// <summary>
    /// Owned by this object from construction on; Dispose stops the server.
    /// </summary>
    private readonly Process _server;

    private PrivateScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    public static PrivateScreen Start(int width, int height)
    {
        // The search starts at a random number from 90 to 129, which makes clashes between
        // simultaneous runs less likely, and goes up to 199. A lock file or socket marks a number
        // as taken.
        for (int n = 90 + Random.Shared.Next(40); n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(a);
            }
            var server = Process.Start(info)!;
            // Drained and dropped, so that the server cannot block on a full pipe.
            _ = server.StandardError.ReadToEndAsync();
            _ = server.StandardOutput.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            // The socket file shows that the server is up. If the server exits first, for example
            // because another took the number after the check, or 10 s pass, it is cleaned up and
            // the next number is tried.
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    return new PrivateScreen(server, $":{n}");
                }
                Thread.Sleep(100);
            }
            if (!server.HasExited)
            {
                server.Kill();
            }
            server.Dispose();
        }
        throw new InvalidOperationException("no free display for a private Xvfb screen");
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}
