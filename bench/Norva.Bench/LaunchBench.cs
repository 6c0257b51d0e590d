using System.Diagnostics;
using System.Globalization;
using System.Reflection.PortableExecutable;
using Norva.Desktop.Window;
using Norva.Game.Scenes;
using Raylib_cs;

namespace Norva.Bench;

/// <summary>
/// Launch of the game itself, in a window: from process start to the splash's first drawn frame,
/// and to the first frame in which the menu's hold button takes a press, whole and less the splash's wait.
/// A bare raylib window's first frame, launched the same way, stands beside it.
/// </summary>
public static class LaunchBench
{
    private const int Launches = 5;

    /// <summary>The splash's wait before it opens the menu, in seconds of game time.</summary>
    public const double SplashWait = 2.0;

    public static int Run()
    {
        var splash = new List<double>();
        var menu = new List<double>();
        var whole = new List<double>();
        var bare = new List<double>();
        var build = new List<double>();
        for (int i = 0; i < Launches; i++)
        {
            // Alternated, so neither side gains from a warmer machine.
            var b = Child("launch-bare-child");
            var g = Child("launch-menu-child");
            if (b.TryGetValue("first-frame", out var f))
            {
                bare.Add(f);
            }
            if (g.TryGetValue("splash-frame", out var s) && g.TryGetValue("menu-interactive", out var m))
            {
                splash.Add(s);
                whole.Add(m);
                menu.Add(m - SplashWait);
                if (g.TryGetValue("splash-left", out var left))
                {
                    build.Add(m - left);
                }
            }
        }
        Console.WriteLine($"launch, {Launches} launches each, window 1280x720 on this display, no vsync; game code {(Precompiled() ? "precompiled (ReadyToRun)" : "compiled as it first runs")}; load average {SceneBench.LoadAverage()}");
        Console.WriteLine("each game process is set up as the game's own start: its ads configured, its sound library made on workers from the start");
        Report("bare raylib window, first frame        ", bare);
        Report("norva splash, first frame              ", splash);
        Report("norva menu, first interactive, whole    ", whole);
        Report("norva menu, first interactive, less 2 s ", menu);
        Report("  of which the splash's last frame to it", build);
        if (whole.Count > 0 && bare.Count > 0)
        {
            double median = Median(whole);
            Console.WriteLine($"process start to the first interactive menu frame: median {median * 1000:0} ms (aim: 2200 ms at most){(median <= 2.2 ? "" : "  OVER AIM")}; the bare window's first frame beside it: {Median(bare) * 1000:0} ms");
        }
        return 0;
    }

    private static Dictionary<string, double> Child(string mode)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(LaunchBench).Assembly.Location);
        }
        info.ArgumentList.Add(mode);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var values = new Dictionary<string, double>();
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            {
                values[parts[0]] = v;
            }
        }
        return values;
    }

    /// <summary>The game's start: its scenes, the splash first, in a window; stops once the hold button can be pressed.</summary>
    public static int MenuChild()
    {
        var started = Process.GetCurrentProcess().StartTime;
        var dir = Directory.CreateTempSubdirectory("norva-launch-").FullName;
        try
        {
            using var engine = new GameEngine(new EngineOptions { DataDir = dir, LogToConsole = false });
            // As the game's own start does (see WindowLaunch): its ads, and the sounds made on workers from the first moment.
            AdsRun.Configure(engine, [], noAds: false);
            GameScenes.RegisterAll(engine);
            _ = Norva.Game.Audio.SoundLibrary.Warm();
            engine.Scenes.LoadImmediately(SceneList.SplashIndex);
            using var host = new WindowHost(engine, new WindowOptions { MaxFrames = 2000, VSync = false, Mute = true });
            double splash = 0;
            double menu = 0;
            double lastSplash = 0;
            host.AfterFrame = _ =>
            {
                double now = (DateTime.Now - started).TotalSeconds;
                if (host.FrameCount == 1)
                {
                    splash = now;
                }
                if (engine.Scenes.CurrentName == SceneList.Splash)
                {
                    lastSplash = now;
                }
                if (menu == 0 && engine.Scenes.CurrentName == SceneList.Menu
                    && engine.UI.Reachable().Any(w => w.GameObject.Name == "Down"))
                {
                    menu = now;
                    engine.Platform.Quit();
                }
            };
            host.Run();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"splash-frame {splash:0.0000}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"menu-interactive {menu:0.0000}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"splash-left {lastSplash:0.0000}"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        return 0;
    }

    /// <summary>A bare raylib window: open it and draw one cleared frame.</summary>
    public static int BareChild()
    {
        var started = Process.GetCurrentProcess().StartTime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "bare raylib");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        double first = (DateTime.Now - started).TotalSeconds;
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-frame {first:0.0000}"));
        return 0;
    }

    /// <summary>Whether the game's own assembly here carries ReadyToRun code (a published build's).</summary>
    private static bool Precompiled()
    {
        using var file = File.OpenRead(typeof(GameScenes).Assembly.Location);
        using var pe = new PEReader(file);
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToArray();
        return s[s.Length / 2];
    }

    private static void Report(string name, List<double> v)
    {
        if (v.Count == 0)
        {
            Console.WriteLine($"{name}: no measurement");
            return;
        }
        var s = v.Order().ToArray();
        Console.WriteLine($"{name}: median {s[s.Length / 2] * 1000:0} ms, min {s[0] * 1000:0} ms, max {s[^1] * 1000:0} ms");
    }
}
