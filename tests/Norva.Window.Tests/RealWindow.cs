using System.Diagnostics;

namespace Norva.Window.Tests;

/// <summary>
/// A norva child in a real window on the test's display, played with real keys and clicks sent
/// through the X server by xdotool, as a player's would arrive. What it did is read back from
/// its log and its exit.
/// </summary>
internal sealed class RealWindow : IDisposable
{
    private readonly Process _process;
    private readonly Process _screen;
    private readonly string _display;
    private readonly string _log;
    private readonly string _window;

    private RealWindow(Process process, Process screen, string display, string log, string window)
    {
        _process = process;
        _screen = screen;
        _display = display;
        _log = log;
        _window = window;
    }

    /// <summary>Skips (or, in CI, fails) where there is no display or no xdotool.</summary>
    public static void Require()
    {
        Display.Require();
        if (Run(null, "xdotool", "version").Exit == 0 && Run(null, "Xvfb", "-help").Exit != 127)
        {
            return;
        }
        const string reason = "xdotool or Xvfb is not installed (apt-get install xdotool xvfb)";
        if (Environment.GetEnvironmentVariable("NORVA_REQUIRE_WINDOW") == "1")
        {
            Assert.Fail("NORVA_REQUIRE_WINDOW=1 but " + reason);
        }
        Skip.If(true, reason);
    }

    /// <summary>
    /// Starts norva on a data folder inside <paramref name="dir"/>, on a virtual screen of its own
    /// (other window tests open windows at the same time, and a window on top would take the keys),
    /// and waits for its window.
    /// </summary>
    public static RealWindow Start(TempDir dir, params string[] args)
    {
        var (screen, display) = OwnScreen();
        var info = NorvaProcess.StartInfo(dir.Path, [.. args, "--mute", "--data-dir", Path.Combine(dir.Path, "prefs")],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        info.RedirectStandardOutput = false;
        info.RedirectStandardError = false;
        var process = Process.Start(info)!;
        var log = Path.Combine(dir.Path, "state", "norva", "norva.log");
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            var found = Run(display, "xdotool", "search", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var id = found.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (found.Exit == 0 && id is not null)
            {
                Run(display, "xdotool", "windowfocus", "--sync", id);
                return new RealWindow(process, screen, display, log, id);
            }
            Thread.Sleep(200);
        }
        process.Kill(entireProcessTree: true);
        screen.Kill();
        Assert.Fail("norva's window did not show within 60 s");
        return null!;
    }

    // An Xvfb of the test's own, on the first free display it finds (it says which on stdout).
    private static (Process Screen, string Display) OwnScreen()
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        var screen = Process.Start(info)!;
        _ = screen.StandardError.ReadToEndAsync();
        var number = screen.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            screen.Kill();
            Assert.Fail("Xvfb did not start a screen");
        }
        return (screen, ":" + number.Result!.Trim());
    }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Taps keys one after another at a person's pace (X key names: Escape, Return, Left, w).</summary>
    public void Key(params string[] keys)
    {
        foreach (var key in keys)
        {
            // Real key events (XTEST) go to the focused window, as a keyboard's do.
            Run(_display, "xdotool", "windowfocus", "--sync", _window);
            Run(_display, "xdotool", "key", "--delay", "120", key);
            Thread.Sleep(250);
        }
    }

    /// <summary>Stores text values in the data folder <see cref="Start"/> uses, before the game starts; returns that folder.</summary>
    public static string StoreTexts(TempDir dir, params (string Key, string Value)[] values)
    {
        var prefs = Path.Combine(dir.Path, "prefs");
        foreach (var (key, value) in values)
        {
            var set = NorvaProcess.Run(dir.Path, ["prefs", "set", key, "text", value, "--data-dir", prefs]);
            Assert.True(set.Exit == 0, set.ToString());
        }
        return prefs;
    }

    /// <summary>Presses a key and keeps it down (a pedal held), until <see cref="Release"/>.</summary>
    public void Hold(string key)
    {
        Run(_display, "xdotool", "windowfocus", "--sync", _window);
        Run(_display, "xdotool", "keydown", key);
    }

    public void Release(string key) => Run(_display, "xdotool", "keyup", key);

    /// <summary>Waits until the log has a line containing <paramref name="text"/> (a later line than the last one waited for).</summary>
    public void WaitForLog(string text, double seconds = 60)
    {
        if (!TryWaitForLog(text, seconds))
        {
            Assert.Fail($"no log line with \"{text}\" within {seconds} s; the log ends:\n{string.Join('\n', Lines().TakeLast(15))}");
        }
    }

    private bool TryWaitForLog(string text, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            var lines = Lines();
            int at = _seen <= lines.Count ? lines.FindIndex(_seen, l => l.Contains(text, StringComparison.Ordinal)) : -1;
            if (at >= 0)
            {
                _seen = at + 1;
                return true;
            }
            if (_process.HasExited)
            {
                Assert.Fail($"norva exited ({_process.ExitCode}) while waiting for \"{text}\"");
            }
            Thread.Sleep(150);
        }
        return false;
    }

    private int _seen;

    public List<string> Lines()
    {
        try
        {
            using var stream = new FileStream(_log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return [.. reader.ReadToEnd().Split('\n')];
        }
        catch (IOException)
        {
            return [];
        }
    }

    /// <summary>
    /// Taps a key every couple of seconds until the log has a line containing <paramref name="text"/>:
    /// how long a loading screen takes depends on the machine, and a key tapped while one is up
    /// presses nothing.
    /// </summary>
    public void KeyUntil(string key, string text, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            Key(key);
            if (TryWaitForLog(text, 2.5))
            {
                return;
            }
        }
        Assert.Fail($"no log line with \"{text}\" after tapping {key} for {seconds} s; the log ends:\n{string.Join('\n', Lines().TakeLast(15))}");
    }

    /// <summary>Waits until the screen's pixel at (x, y) passes <paramref name="test"/> (a panel's button has shown).</summary>
    public void WaitForPixel(int x, int y, Func<(int R, int G, int B), bool> test, string what, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        (int, int, int) last = default;
        while (DateTime.UtcNow < until)
        {
            var probe = Run(_display, "import", "-window", "root", "-crop", $"1x1+{x}+{y}", "-depth", "8", "txt:-");
            var m = System.Text.RegularExpressions.Regex.Match(probe.Out, @"0,0: \((\d+),(\d+),(\d+)");
            if (m.Success)
            {
                last = (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
                    int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture),
                    int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture));
                if (test(last))
                {
                    // The frame is up; let its first key land on a settled panel.
                    Thread.Sleep(400);
                    return;
                }
            }
            if (_process.HasExited)
            {
                Assert.Fail($"norva exited ({_process.ExitCode}) while waiting for {what}");
            }
            Thread.Sleep(250);
        }
        var shot = Path.Combine(Path.GetTempPath(), $"norva-real-window-{Environment.ProcessId}.png");
        Shot(shot);
        Assert.Fail($"{what} did not show within {seconds} s (pixel ({x}, {y}) is {last}); the screen is in {shot}");
    }

    /// <summary>Holds a key down for that long, as a driver holds the throttle.</summary>
    public void Hold(string key, double seconds)
    {
        Run(_display, "xdotool", "windowfocus", "--sync", _window);
        Run(_display, "xdotool", "keydown", key);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Run(_display, "xdotool", "keyup", key);
    }

    /// <summary>Presses the pointer's button at (x, y) of the window and keeps it down.</summary>
    public void MouseDown(int x, int y) =>
        Run(_display, "xdotool", "mousemove", "--window", _window, Px(x), Px(y), "mousedown", "1");

    public void MouseUp() => Run(_display, "xdotool", "mouseup", "1");

    /// <summary>Moves the pointer to (x, y) of the window, buttons as they are (a drag while one is down).</summary>
    public void MouseMove(int x, int y) =>
        Run(_display, "xdotool", "mousemove", "--window", _window, Px(x), Px(y));

    private static string Px(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>One picture of the screen (width pixels wide), read pixel by pixel.</summary>
    public Func<int, int, (int R, int G, int B)> Grab(int width)
    {
        var file = Path.Combine(Path.GetTempPath(), $"norva-grab-{Environment.ProcessId}-{Guid.NewGuid():N}.rgb");
        try
        {
            Run(_display, "import", "-window", "root", "-depth", "8", "rgb:" + file);
            var bytes = File.Exists(file) ? File.ReadAllBytes(file) : [];
            return (x, y) =>
            {
                int at = (y * width + x) * 3;
                return at + 2 < bytes.Length ? (bytes[at], bytes[at + 1], bytes[at + 2]) : (0, 0, 0);
            };
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Saves what the screen shows (for a failing test's report).</summary>
    public void Shot(string path) => Run(_display, "import", "-window", "root", path);

    /// <summary>Lets the game run at a newcomer's pace.</summary>
    public static void Pause(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    public bool WaitForExit(double seconds) => _process.WaitForExit(TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        if (!_screen.HasExited)
        {
            _screen.Kill();
            _screen.WaitForExit();
        }
        _screen.Dispose();
    }

    private static Outcome Run(string? display, string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEnd();
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return new Outcome(p.ExitCode, output, error);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return new Outcome(127, "", e.Message);
        }
    }
}
