/*
 * Runs the benchmark named by the first argument and returns its exit code. Render times the bench
 * scene twice per side: its own side runs in this process through RunOurs, while Bare starts the
 * same program again as a child, where BareChild prints text lines that Bare parses. Launch and
 * LaunchChild pair up the same way for start-up time and peak memory. Those lines and the argument
 * order are the contract between parent and child, so both halves of a pair change together. Frame
 * times are carried in seconds and turned into milliseconds only when printed.
 */
using System.Diagnostics;
using System.Globalization;
using Norva.Desktop;
using Norva.Desktop.Rendering;
using Norva.Desktop.Window;
using Norva.Game.Scenes;

namespace Norva.Bench;

/// <summary>
/// Frame-cost benchmarks. <c>render</c> draws the bench scene with the game's renderer and with
/// bare raylib in one run and compares them; <c>show</c> opens a scene in a window (with an
/// optional screenshot) for a look at it. Needs a display: run under xvfb-run on a server.
/// </summary>
public static class Program
{
    private const int Warmup = 90;
    /// <summary>
    /// Measured frames per side over both rounds: Render asks for Frames / 2 at a time, so 150 +
    /// 150. An odd number would lose one frame to the integer division.
    /// </summary>
    private const int Frames = 300;
    /// <summary>
    /// Fresh processes started to time a launch; with 5 good ones the median is the sorted entry at
    /// 5 / 2 = 2, the middle one.
    /// </summary>
    private const int Launches = 5;

    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "render";
        // The listed modes skip the display check, and && keeps DisplayProblem from being called
        // for them. Among them, render-bare-child and launch-child are started by Render, which
        // has passed the check itself. A new mode that opens no window has to be added here, or it
        // stops with NoDisplay on a machine without a screen.
        if (mode is not ("launch-child" or "render-bare-child" or "launch-menu-child" or "launch-bare-child" or "physics" or "physics-yard" or "vehicle" or "autoplay" or "audio" or "progress") && WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ExitCodes.NoDisplay;
        }
        // Modes with options get the arguments after their own name. The audio mode runs both of
        // its benchmarks, since both operands of Math.Max are evaluated, and returns the larger of
        // the two exit codes.
        return mode switch
        {
            "render" => Render(),
            "show" => Show(args.Skip(1).ToArray()),
            "launch-child" => LaunchChild(),
            "render-bare-child" => BareChild(args.Skip(1).ToArray()),
            "physics" => VehiclePhysicsBench.Run(),
            "physics-yard" => PhysicsBench.Run(),
            "vehicle" => VehicleBench.Run(args.Skip(1).ToArray()),
            "autoplay" => AutoplayBench.Run(args.Skip(1).ToArray()),
            "progress" => ProgressBench.Run(args.Skip(1).ToArray()),
            "city" => CityBench.Run(args.Skip(1).ToArray()),
            "menu" => MenuBench.Run(args.Skip(1).ToArray()),
            "launch" => LaunchBench.Run(),
            "launch-menu-child" => LaunchBench.MenuChild(),
            "launch-bare-child" => LaunchBench.BareChild(),
            "audio" => Math.Max(AudioBench.Run(), LoudnessBench.Run()),
            "scene" => SceneBench.Run(args.Skip(1).ToArray()),
            "scene-child" => SceneBench.RunChild(args.Skip(1).ToArray()),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Norva.Bench render | scene [--quality Q] [--screenshots DIR] | physics | physics-yard | vehicle [CAR ...] | autoplay [--rounds N] | progress [--frames N] | audio | menu | launch | show [bench|widgets] [--frames N] [--screenshot FILE]");
        return ExitCodes.Usage;
    }

    private static int Render()
    {
        Console.WriteLine($"render: {BenchScene.Primitives} lit primitives ({BenchScene.Meshes.Length} meshes x {BenchScene.Materials.Length} materials) + {BenchScene.Labels} labels at 1280x720, MSAA 4x, no vsync");
        Console.WriteLine($"        {Warmup} warm-up frames, then {Frames} measured frames per round, two rounds each, each side first once");
        Console.WriteLine($"        the bare side in a process of its own, ours in this one; load average {SceneBench.LoadAverage()}");
        Console.WriteLine("        both sides: high quality (MSAA 4x, nothing cut at a distance), each instance tested against the view the same way, one instanced draw per (mesh, material) in view");
        var ours = new List<double>();
        var bare = new List<double>();
        int drawCalls = 0, ours3D = 0, bare3D = 0, oursShown = 0, bareShown = 0;
        // Each side goes first once, so neither gains from running on a warmer machine.
        for (int round = 0; round < 2; round++)
        {
            if (round == 0)
            {
                var b = Bare(Warmup, Frames / 2);
                bare.AddRange(b.Times);
                (bare3D, bareShown) = (b.Draws, b.Triangles);
            }
            var o = RunOurs(Warmup, Frames / 2);
            ours.AddRange(o.Times);
            (drawCalls, ours3D, oursShown) = (o.DrawCalls, o.Draws3D, o.Triangles);
            if (round == 1)
            {
                bare.AddRange(Bare(Warmup, Frames / 2).Times);
            }
        }
        Report("bare raylib", bare);
        Report("norva     ", ours);
        Console.WriteLine($"3D draws a frame: norva {ours3D}, bare {bare3D}; triangles: norva {oursShown}, bare {bareShown}{(ours3D == bare3D && oursShown == bareShown ? " (the same work)" : "  NOT THE SAME WORK")}");
        // Above 1 means our side is slower: 2.6 ms against 2.0 ms gives 1.30x. The target is held
        // against the median alone and doesn't change the exit code.
        double ratio = Percentile(ours, 50) / Percentile(bare, 50);
        double ratio99 = Percentile(ours, 99) / Percentile(bare, 99);
        Console.WriteLine($"ratio norva/bare: median {ratio:0.00}x, p99 {ratio99:0.00}x (target: within 1.30x){(ratio <= 1.3 ? "" : "  OVER TARGET")}");
        Console.WriteLine($"norva draw calls per frame: {drawCalls}");

        var launches = new List<double>();
        long peak = 0;
        for (int i = 0; i < Launches; i++)
        {
            var (first, mem) = Launch();
            // A child that reported no first frame comes back as 0 and is left out, so it can't
            // pull the minimum down to zero.
            if (first > 0)
            {
                launches.Add(first);
            }
            peak = Math.Max(peak, mem);
        }
        if (launches.Count > 0)
        {
            launches.Sort();
            Console.WriteLine($"launch to first frame (process start, bench scene): median {launches[launches.Count / 2] * 1000:0} ms, min {launches[0] * 1000:0} ms, max {launches[^1] * 1000:0} ms over {launches.Count} launches");
        }
        Console.WriteLine($"peak memory (working set) of a game process drawing the bench scene for 120 frames: {peak / (1024.0 * 1024.0):0} MB");
        return ExitCodes.Ok;
    }

    /// <summary>The bare side, run in a fresh process, so nothing of the game's start-up is in it.</summary>
    private static (List<double> Times, int Draws, int Triangles) Bare(int warmup, int frames)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the running executable is dotnet itself, so the path of the
        // assembly has to come before the mode name. Started from its own executable, the program
        // needs only the arguments added below.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(Program).Assembly.Location);
        }
        foreach (var a in new[] { "render-bare-child", warmup.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        // Read to the end before waiting: a child that fills the pipe blocks until someone reads
        // it, and waiting first would then never return.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var times = new List<double>();
        int draws = 0, triangles = 0;
        foreach (var line in output.Split('\n'))
        {
            // Takes only lines of the shape BareChild prints and passes over other output. Trim
            // also removes the carriage return that Windows line ends leave after the split.
            var parts = line.Trim().Split(' ');
            if (parts.Length == 2 && parts[0] == "frame")
            {
                times.Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
            }
            else if (parts.Length == 3 && parts[0] == "work")
            {
                draws = int.Parse(parts[1], CultureInfo.InvariantCulture);
                triangles = int.Parse(parts[2], CultureInfo.InvariantCulture);
            }
        }
        return (times, draws, triangles);
    }

    /// <summary>
    /// The child half of Bare: args hold the warm-up and the measured frame count, in that order.
    /// The R format lets the parent parse back the same double, with no rounding on the way.
    /// </summary>
    private static int BareChild(string[] args)
    {
        var (times, draws, triangles) = BareRenderer.Run(int.Parse(args[0], CultureInfo.InvariantCulture), int.Parse(args[1], CultureInfo.InvariantCulture));
        foreach (var t in times)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {t:R}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"work {draws} {triangles}"));
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Draws warmup + frames frames in a window and drops the first warmup times: 90 + 150 = 240
    /// drawn, 150 kept. The draw and triangle counts are those of the last frame. VSync is off
    /// because waiting for the display would hide what a frame costs.
    /// </summary>
    private static (List<double> Times, int DrawCalls, int Draws3D, int Triangles) RunOurs(int warmup, int frames)
    {
        using var engine = new GameEngine(new EngineOptions { LogToConsole = false });
        engine.Build(() => BenchScene.Build(engine));
        using var host = new WindowHost(engine, new WindowOptions { VSync = false, MaxFrames = warmup + frames, Title = "norva bench", Quality = RenderQuality.High });
        host.RecordFrameTimes = true;
        host.Run();
        return (host.FrameTimes.Skip(warmup).ToList(), host.LastDrawCalls, host.LastProfile.WorldDraws, host.LastProfile.Triangles);
    }

    /// <summary>Starts this program as a fresh game process and reads back its first-frame time and peak memory.</summary>
    private static (double FirstFrame, long PeakBytes) Launch()
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        var dll = typeof(Program).Assembly.Location;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(dll);
        }
        info.ArgumentList.Add("launch-child");
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double first = 0;
        long peak = 0;
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length == 2 && parts[0] == "first-frame")
            {
                first = double.Parse(parts[1], CultureInfo.InvariantCulture);
            }
            if (parts.Length == 2 && parts[0] == "peak")
            {
                peak = long.Parse(parts[1], CultureInfo.InvariantCulture);
            }
        }
        return (first, peak);
    }

    private static int LaunchChild()
    {
        // Counting from the start time the operating system holds for the process takes in the
        // loading of the runtime and everything else before this method.
        var started = Process.GetCurrentProcess().StartTime;
        using var engine = new GameEngine(new EngineOptions { LogToConsole = false });
        engine.Build(() => BenchScene.Build(engine));
        using var host = new WindowHost(engine, new WindowOptions { MaxFrames = 120, VSync = false });
        double first = 0;
        host.AfterFrame = _ =>
        {
            if (host.FrameCount == 1)
            {
                first = (DateTime.Now - started).TotalSeconds;
            }
        };
        int code = host.Run();
        using var me = Process.GetCurrentProcess();
        me.Refresh();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-frame {first:0.0000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak {me.PeakWorkingSet64}"));
        return code;
    }

    private static int Show(string[] args)
    {
        string scene = "bench";
        int frames = 0;
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    shot = args[++i];
                    break;
                default:
                    scene = args[i];
                    break;
            }
        }
        using var engine = new GameEngine(new EngineOptions { LogToConsole = true });
        GameScenes.RegisterAll(engine);
        // A registered scene comes first; the bench scene is built by hand only if no registered
        // scene has that name.
        if (engine.Scenes.IndexOf(scene) >= 0)
        {
            engine.Scenes.LoadImmediately(scene);
        }
        else if (scene == "bench")
        {
            engine.Build(() => BenchScene.Build(engine));
        }
        else if (engine.AllObjects.FirstOrDefault() is null)
        {
            Console.Error.WriteLine($"no scene named {scene}");
            return ExitCodes.Usage;
        }
        using var host = new WindowHost(engine, new WindowOptions { MaxFrames = frames > 0 ? frames : null });
        if (shot is not null)
        {
            // The screenshot is taken once, after the last frame of a limited run or after frame
            // 30 of an open one: --frames 120 gives a picture of frame 120.
            int at = frames > 0 ? frames : 30;
            host.AfterFrame = _ =>
            {
                if (host.FrameCount == at)
                {
                    host.TakeScreenshot(shot);
                }
            };
        }
        return host.Run();
    }

    /// <summary>
    /// Takes seconds and prints milliseconds. The list must hold at least one time, as Average
    /// throws on an empty sequence.
    /// </summary>
    private static void Report(string name, List<double> times)
    {
        Console.WriteLine($"{name}: median {Percentile(times, 50) * 1000:0.00} ms, p99 {Percentile(times, 99) * 1000:0.00} ms, mean {times.Average() * 1000:0.00} ms ({times.Count} frames)");
    }

    /// <summary>
    /// Nearest-rank percentile over a sorted copy, so the caller's list keeps its order. The rank
    /// is rounded up and made zero-based: for 300 values p50 is index 150 - 1 = 149 and p99 is 297
    /// - 1 = 296. The clamp covers p = 0, whose index would be -1. An empty list gives NaN.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
