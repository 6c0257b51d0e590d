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
        var data = Path.Combine(dir.Path, "prefs");
        // A returning player: no hold screen.
        Assert.Equal(0, NorvaProcess.Run(dir.Path, ["--data-dir", data, "prefs", "set", "Hold", "text", "no"]).Exit);

        using var game = NorvaProcess.Start(dir.Path, ["--data-dir", data, "--size", $"{Width}x{Height}", "--windowed", "--mute", "--no-ads"]);
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        var log = Path.Combine(dir.Path, "state", "norva", "norva.log");
        bool bound = false;
        try
        {
            var window = Xdotool.Run("search", "--sync", "--name", "^Norva$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            var clock = Stopwatch.StartNew();
            // The splash and the menu's loading bar come first: press until the panel answers.
            while (!bound && clock.Elapsed < TimeSpan.FromSeconds(80) && !game.HasExited)
            {
                Xdotool.Click(window, open);
                Thread.Sleep(600);
                Xdotool.Click(window, change);
                Thread.Sleep(600);
                Xdotool.Run("key", "i");
                Thread.Sleep(900);
                bound = File.Exists(log) && File.ReadAllText(log).Contains("controls: Throttle on I", StringComparison.Ordinal);
            }
        }
        finally
        {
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

/// <summary>Real input at the virtual screen, through xdotool.</summary>
internal static class Xdotool
{
    public static void Require()
    {
        if (Available())
        {
            return;
        }
        const string reason = "xdotool is not installed (apt-get install xdotool)";
        if (Environment.GetEnvironmentVariable("NORVA_REQUIRE_WINDOW") == "1")
        {
            Assert.Fail("NORVA_REQUIRE_WINDOW=1 but " + reason);
        }
        Skip.If(true, reason);
    }

    private static bool Available()
    {
        try
        {
            Run("version");
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public static void Click(string window, Vector2 at) =>
        Run("mousemove", "--window", window, Px(at.X), Px(at.Y), "click", "1");

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
