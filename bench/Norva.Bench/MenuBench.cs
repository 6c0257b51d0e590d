/*
 * Times three windows in turn and prints a median and a p99 for each: one that only clears and
 * swaps, the menu with its loading bar filled at once, and the menu with the bar left to run. Run
 * calls BareFrames once and Frames twice, then hands the three lists to Report. Both collectors
 * drop 60 warm-up frames, so a list holds just the frames asked for.
 */
using Norva.Desktop;
using Norva.Desktop.Window;
using Norva.Game.Scenes;

namespace Norva.Bench;

/// <summary>The menu scene's frame time in a window at 1280x720, from the main menu panel on.</summary>
public static class MenuBench
{
    public static int Run(string[] args)
    {
        // The count is read only when --frames is the first argument and a value follows it;
        // otherwise 300 frames are measured.
        int frames = args.Length > 1 && args[0] == "--frames" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300;
        var bare = BareFrames(frames);
        var times = Frames(frames, msaa: true, skipBar: true);
        var loading = Frames(frames, msaa: true, skipBar: false);
        Console.WriteLine($"menu scene at 1280x720, MSAA 4x, no vsync, {frames} frames after 60 warm-up frames");
        Report("bare raylib clear and swap", bare);
        Report("main menu panel           ", times);
        Report("menu loading bar          ", loading);
        return ExitCodes.Ok;
    }

    private static List<double> Frames(int frames, bool msaa, bool skipBar)
    {
        using var engine = new GameEngine(new EngineOptions { LogToConsole = false });
        GameScenes.RegisterAll(engine);
        // Straight to the main menu: the hold screen skipped, the loading bar filled.
        engine.Prefs.SetString("Hold", "no");
        engine.Scenes.LoadImmediately(SceneList.Menu);
        using var host = new WindowHost(engine, new WindowOptions { VSync = false, Quality = msaa ? Norva.Desktop.Rendering.RenderQuality.High : Norva.Desktop.Rendering.RenderQuality.Low, MaxFrames = 60 + frames, Title = "norva menu bench" });
        host.RecordFrameTimes = true;
        host.AfterFrame = _ =>
        {
            if (skipBar && host.FrameCount == 1 && engine.FindIncludingInactive("MenuLoadingPanel") is { } bar)
            {
                // Done on frame 1, inside the 60 warm-up frames, so the cost of this change stays
                // out of the result.
                bar.GetComponentInChildren<Image>()!.FillAmount = 1f;
            }
        };
        host.Run();
        return host.FrameTimes.Skip(60).ToList();
    }

    /// <summary>The floor: a raylib window that only clears and swaps, same size and MSAA.</summary>
    private static List<double> BareFrames(int frames)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.Msaa4xHint);
        Raylib_cs.Raylib.InitWindow(1280, 720, "bare raylib");
        var times = new List<double>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < 60 + frames; i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
            Raylib_cs.Raylib.EndDrawing();
            double now = clock.Elapsed.TotalSeconds;
            // last moves on during warm-up too, so the first time kept, at i = 60, spans one frame
            // and not the whole warm-up.
            if (i >= 60)
            {
                times.Add(now - last);
            }
            last = now;
        }
        Raylib_cs.Raylib.CloseWindow();
        return times;
    }

    private static void Report(string name, List<double> times)
    {
        // Sorts the caller's list in place and picks by index: of 300 times the median is element
        // 150 and the p99 element 297. The list must not be empty.
        times.Sort();
        Console.WriteLine($"{name}: median {times[times.Count / 2] * 1000:0.00} ms, p99 {times[(int)(times.Count * 0.99)] * 1000:0.00} ms");
    }
}
