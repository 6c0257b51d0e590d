/*
 * Runs the real game engine and renderers in a window under the autopilot and prints what a frame
 * costs. Run reads the options, opens the window, and hands its local function Step to
 * Autopilot.Run, which calls it once for each game frame. Step runs the game, draws, takes
 * timestamps between the stages and, after the warm-up, adds to lists that Run reduces once the
 * window is closed. The frame counter shared by Step and Run decides when measuring starts, when
 * the screenshot is taken and when the drive is cut short.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Norva.Desktop;
using Norva.Desktop.Rendering;
using Norva.Desktop.Rendering.Ui;
using Norva.Desktop.Rendering.World;
using Norva.Desktop.Window;
using Norva.Game.Autopilot;
using Norva.Game.Scenes;
using Raylib_cs;

namespace Norva.Bench;

/// <summary>
/// Frame cost of the town: opens "NorvaWash" on a level in a 1280x720 window and lets the
/// autopilot drive the level's route at its fixed step, so every run sees the same frames.
/// Each frame is timed whole (game frame, world, UI, present); reports median and p99 frame
/// time with the draw calls and triangles of the 3D world. Needs a display.
/// </summary>
public static class CityBench
{
    /// <summary>
    /// Thrown by Step when enough frames are measured, to leave Autopilot.Run from inside its
    /// callback. Run catches it as the normal end of a drive.
    /// </summary>
    private sealed class Finished : Exception;

    /// <summary>
    /// Returns Usage for bad options, Failed when no frame was measured, and Ok otherwise; the
    /// timings themselves do not affect the result.
    /// </summary>
    public static int Run(string[] args)
    {
        int warmup = 300;
        int frames = 300;
        int level = 1;
        bool msaa = true;
        string? shot = null;
        // A flag whose value is missing, unreadable or out of range fails its when clause and
        // falls through to the usage message. Each accepted value is stepped over, so it is not
        // read as a flag. A repeated flag overrides the earlier one.
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--frames" when hasValue && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--warmup" when hasValue && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var w) && w >= 0:
                    warmup = w;
                    i++;
                    break;
                case "--level" when hasValue && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var l):
                    level = l;
                    i++;
                    break;
                case "--no-msaa":
                    msaa = false;
                    break;
                case "--screenshot" when hasValue:
                    shot = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: Norva.Bench city [--frames N] [--warmup N] [--level N] [--no-msaa] [--screenshot FILE]");
                    return ExitCodes.Usage;
            }
        }

        // A new directory for each run, so saved data from another run cannot change the frames
        // measured.
        var scratch = Path.Combine(Path.GetTempPath(), "norva-citybench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is a property of the window being created, so the flag has to be set
        // before InitWindow.
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(1280, 720, "norva city bench");
        var times = new List<double>(frames);
        var calls = new List<int>(frames);
        var triangles = new List<int>(frames);
        int buildsBefore = 0, buildsAfter = 0;
        var split = new List<(double Engine, double Gather, double World, double Ui, double Present)>(frames);
        string outcome;
        try
        {
            // The using declarations in this block are disposed at its end, before the finally
            // block closes the window, so textures, fonts and the scene renderer are released
            // while the graphics context still exists.
            var log = new Log(null, false);
            var assets = new AssetPaths();
            using var textures = new TextureCache(log, assets);
            using var fonts = new FontSet(log, assets);
            using var scene = new SceneRenderer(textures);
            var ui = new UiRenderer(fonts, textures);
            using var engine = new GameEngine(new EngineOptions { DataDir = scratch, LogToConsole = false });
            GameScenes.RegisterAll(engine);
            var queue = new RenderQueue(engine);
            var screen = new Vector2(1280, 720);
            int frame = 0;
            long last = Stopwatch.GetTimestamp();
            // One whole frame: game, gather, world, UI, present. The timestamps sit on the borders
            // between these stages, so moving a call across one moves its cost to another column
            // of the report.
            void Step(float dt)
            {
                long begin = Stopwatch.GetTimestamp();
                engine.Input.ScreenSize = screen;
                engine.Frame(dt);
                long ran = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                textures.Sweep(frame);
                queue.Gather();
                long gathered = Stopwatch.GetTimestamp();
                scene.Draw(queue, 1280, 720);
                long world = Stopwatch.GetTimestamp();
                // The UI's clock comes from the frame number, not from real time, so a slow
                // machine draws the same UI as a fast one.
                ui.Draw(engine.UI.BuildDrawList(screen), frame * (double)Autopilot.Step);
                // The middle of the measured frames: frame 450 with the default 300 and 300.
                if (shot is not null && frame == warmup + frames / 2)
                {
                    // Raylib holds 2D drawing in a batch until it is flushed; without this, the
                    // last of the UI could be absent from the image.
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, shot);
                    Raylib.UnloadImage(image);
                }
                long submitted = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long now = Stopwatch.GetTimestamp();
                // Read after the first measured frame is drawn, so the reported difference covers
                // rebuilds in the frames that follow it.
                if (frame == warmup)
                {
                    buildsBefore = scene.BatchBuilds;
                }
                buildsAfter = scene.BatchBuilds;
                if (frame >= warmup)
                {
                    double f = Stopwatch.Frequency;
                    split.Add(((ran - begin) / f, (gathered - ran) / f, (world - gathered) / f, (submitted - world) / f, (now - submitted) / f));
                    // Measured from the end of the previous frame, so it also takes in the
                    // autopilot's own work between steps and can exceed the sum of the split
                    // parts.
                    times.Add((now - last) / (double)Stopwatch.Frequency);
                    // The UI's draw calls are counted in here, while the triangles are the world's
                    // alone.
                    calls.Add(scene.DrawCalls + ui.DrawCalls);
                    triangles.Add(scene.Triangles);
                }
                last = now;
                // Frames count from 0, so with the defaults 0 to 299 warm up, 300 to 599 are
                // measured, and the 600th call throws.
                if (++frame >= warmup + frames)
                {
                    throw new Finished();
                }
            }
            try
            {
                // A normal return means the level ended before the frame count was reached;
                // whatever was measured by then is still reported.
                var (_, line) = Autopilot.Run(engine, level, Step);
                outcome = $"the level ended first ({line})";
            }
            catch (Finished)
            {
                outcome = "route cut at the frame count";
            }
        }
        finally
        {
            // Reached on failure too, so the window does not outlive the run. A scratch directory
            // that cannot be deleted for an IOException is left behind without losing the results.
            Raylib.CloseWindow();
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        // Happens when the level ends during the warm-up. The averages and maxima below would
        // throw on empty lists.
        if (times.Count == 0)
        {
            Console.Error.WriteLine($"city: no frames measured: {outcome}");
            return ExitCodes.Failed;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"city: NorvaWash level {level} driven by the autopilot, 1280x720, MSAA {(msaa ? "4x" : "off")}, {warmup} warm-up + {times.Count} measured frames ({outcome})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"city: frame median {Percentile(times, 50) * 1000:0.00} ms, p99 {Percentile(times, 99) * 1000:0.00} ms, mean {times.Average() * 1000:0.00} ms"));
        // Means are used here because the means of the parts add up to the mean of their sum,
        // which medians need not do.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"city: of which (means) game frame {split.Average(s => s.Engine) * 1000:0.00} ms, render gather {split.Average(s => s.Gather) * 1000:0.00} ms, world submitted {split.Average(s => s.World) * 1000:0.00} ms, UI submitted {split.Average(s => s.Ui) * 1000:0.00} ms, present {split.Average(s => s.Present) * 1000:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"city: draw calls median {Percentile(calls, 50)} (max {calls.Max()}), triangles median {Percentile(triangles, 50)} (max {triangles.Max()}), static batches rebuilt while measuring {buildsAfter - buildsBefore}"));
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Nearest rank, so the result is one of the measured values and whole-number counts stay
    /// whole. Of 300 values, p 50 takes index 149 and p 99 index 296.
    /// </summary>
    private static T Percentile<T>(List<T> values, double p)
    {
        var sorted = values.Order().ToArray();
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
