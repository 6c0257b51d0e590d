/*
 * Measures scenes one process at a time: Run parses the options and calls Child for each scene and
 * quality, Child starts this program again with scene-child, and RunChild opens the window, steps
 * the frames and prints a result line and, except for the splash, an entry line. Run turns those
 * lines into the table and the summaries. Inside RunChild the frames are stepped by the autopilot
 * or a plain loop, while the counting happens in the host's AfterFrame callback, which ends the
 * run by throwing Finished. The result line has its numbers in a fixed order that Run reads by
 * index, so the two change together.
 */
using System.Diagnostics;
using System.Globalization;
using Norva.Desktop;
using Norva.Desktop.Rendering;
using Norva.Desktop.Window;
using Norva.Game.Autopilot;
using Norva.Game.Core;
using Norva.Game.Modes.Parking;
using Norva.Game.Modes.Stunt;
using Norva.Game.Modes.Wash;
using Norva.Game.Scenes;

namespace Norva.Bench;

/// <summary>
/// Every scene of the build list in a 1280x720 window (or `--size`), no vsync, each at each quality in a
/// fresh process of its own (so peak memory is the scene's), all in one run so the figures
/// compare. Gameplay scenes are driven by the autopilot on level 1 at a fixed step, so both
/// qualities see the same frames; the menu starts at its main panel. Reports median and p99
/// frame time, the split engine / world / UI / present (means), draws and triangles
/// (medians), peak working set, full collections and allocations while measuring, and how the
/// scene was entered (see <see cref="EntryWatch"/>). Each child sets itself up as the game does
/// (ads, sound library), so its peak memory is the game's. Needs a display.
/// </summary>
public static class SceneBench
{
    /// <summary>
    /// Thrown from the AfterFrame callback when enough frames are in, to break out of Autopilot.Run
    /// or the endless step loop, neither of which is told a frame count. RunChild catches it as the
    /// normal end, so it has to pass through the host and the autopilot unhandled.
    /// </summary>
    private sealed class Finished : Exception;

    /// <summary>Frames of the menu's loading bar a level is built ahead behind: fewer than the bar's own (it fills in 333).</summary>
    private const int LoadingBarFrames = 200;

    /// <summary>
    /// The scenes with a car to drive, each with the mode name handed to the preferences and the
    /// autopilot. Being in this map also decides how RunChild treats a scene: the longer default
    /// warm-up, the way in through the menu's loading bar and the autopilot at the wheel.
    /// </summary>
    private static readonly Dictionary<string, string> s_modes = new()
    {
        [NorvaWashScene.Name] = PrefKeys.ModeWash,
        [NorvaStuntScene.Name] = PrefKeys.ModeStunt,
        [NorvaParkingScene.Name] = PrefKeys.ModeParking,
    };

    public static int Run(string[] args)
    {
        int frames = 300;
        // Negative means not given: the child then picks its own default, 360 or 120 by the kind
        // of scene.
        int warmup = -1;
        bool split = false;
        string? shots = null;
        string size = $"{WindowOptions.DefaultWidth}x{WindowOptions.DefaultHeight}";
        var qualities = new List<RenderQuality> { RenderQuality.High, RenderQuality.Low };
        var only = new List<string>();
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
                case "--quality" when hasValue && RenderQualities.TryParse(args[i + 1], out var q):
                    qualities = [q];
                    i++;
                    break;
                case "--screenshots" when hasValue:
                    shots = args[++i];
                    break;
                case "--split":
                    split = true;
                    break;
                case "--size" when hasValue && WindowOptions.TryParseSize(args[i + 1], out _, out _):
                    size = args[++i];
                    break;
                case "--scene" when hasValue:
                    only.Add(args[++i]);
                    break;
                default:
                    Console.Error.WriteLine("usage: Norva.Bench scene [--frames N] [--warmup N] [--quality auto|low|high] [--scene NAME]... [--screenshots DIR] [--split] [--size WxH]");
                    return ExitCodes.Usage;
            }
        }
        var scenes = only.Count > 0 ? only : SceneList.Names.ToList();
        Console.WriteLine($"scene: every scene at {size}, no vsync, {(warmup < 0 ? "360 warm-up frames in gameplay, 120 elsewhere," : $"{warmup} warm-up")} + {frames} measured frames, each in its own process; qualities {string.Join(", ", qualities.Select(RenderQualities.Name))}; {Environment.ProcessorCount} cores, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default"}, load average {LoadAverage()}");
        Console.WriteLine("each process is set up as the game sets itself up: its ads configured, its sound library made at start, a sound device opened if there is one");
        Console.WriteLine(split ? "split: the GL is waited for after the world and after the UI, so each part's time is its own (frames a little longer)"
            : "split: without --split the GL draws lazily, so world and UI show only their hand-over and present carries the drawing");
        Console.WriteLine("scene          quality  median    p99  | engine  world     ui present (ms) | draws (scenery/other 3D/UI) triangles | peak MB gen2 | KB/frame world (frames) all | view");
        var results = new Dictionary<(string, RenderQuality), double[]>();
        var entries = new List<string>();
        bool ok = true;
        // Scene by scene, both qualities back to back, so a busy spell of the machine hits both alike.
        foreach (var scene in scenes)
        {
            foreach (var quality in qualities)
            {
                var (line, entry) = Child(scene, quality, frames, warmup, shots, split, size);
                if (entry is not null)
                {
                    entries.Add($"{scene,-14} {RenderQualities.Name(quality),-7} {entry}");
                }
                if (line is null)
                {
                    Console.WriteLine($"{scene,-14} {RenderQualities.Name(quality),-7}  failed");
                    ok = false;
                    continue;
                }
                // The child's line is sixteen numbers, a bar, then free text for the view column.
                // The text must not hold a bar itself, or f[1] would stop at it.
                var f = line.Split('|');
                // By index: 0 median, 1 p99, 2 to 5 engine, world, UI and present, 6 draws, 7
                // triangles, 8 to 10 the draws split into scenery, other 3D and UI, 11 peak MB, 12
                // full collections, 13 and 14 bytes a frame in the world part and in all, 15 the
                // frames whose world part allocated. The summaries below use 0, 1 and 11 by number
                // too.
                var n = f[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                results[(scene, quality)] = n;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{scene,-14} {RenderQualities.Name(quality),-7} {n[0],6:0.00} {n[1],6:0.00}  | {n[2],6:0.00} {n[3],6:0.00} {n[4],6:0.00} {n[5],6:0.00}      | {n[6],5:0} ({n[8]:0}/{n[9]:0}/{n[10]:0}) {n[7],9:0} | {n[11],7:0} {n[12],4:0} | {n[13] / 1024,6:0.0} ({n[15],3:0}) {n[14] / 1024,6:0.0}  | {f[1]}"));
            }
        }
        if (qualities.Count == 2)
        {
            Console.WriteLine("ratio low/high (same run): scene, median, p99");
            foreach (var scene in scenes)
            {
                if (results.TryGetValue((scene, RenderQuality.High), out var h) && results.TryGetValue((scene, RenderQuality.Low), out var l))
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {scene,-14} {l[0] / h[0]:0.00}x {l[1] / h[1]:0.00}x"));
                }
            }
        }
        if (entries.Count > 0)
        {
            Console.WriteLine("entry: from the load request to the end of the scene's first drawn frame (the scene built, uploaded and drawn), its first three frames,");
            Console.WriteLine("       and the frames over 33 ms in the first 5 s of driving (from the car's first move; scenes without a car: their first 5 s)");
            foreach (var e in entries)
            {
                Console.WriteLine("  " + e);
            }
        }
        foreach (var quality in qualities)
        {
            // Sixty frames a second leave 1000 / 60 = 16.7 ms each. This limit and the memory one
            // below are only reported; the exit code depends on whether the children gave their
            // results.
            var over = results.Where(r => r.Key.Item2 == quality && r.Value[1] > 16.7).Select(r => r.Key.Item1).ToList();
            Console.WriteLine(over.Count == 0 ? $"p99 under 16.7 ms in every scene at {RenderQualities.Name(quality)}" : $"p99 OVER 16.7 ms at {RenderQualities.Name(quality)}: {string.Join(", ", over)}");
            var heavy = results.Where(r => r.Key.Item2 == quality && r.Value[11] >= 200).Select(r => r.Key.Item1).ToList();
            Console.WriteLine(heavy.Count == 0 ? $"peak memory under 200 MB in every scene at {RenderQualities.Name(quality)}" : $"peak memory 200 MB OR MORE at {RenderQualities.Name(quality)}: {string.Join(", ", heavy)}");
        }
        Console.WriteLine($"load average at the end: {LoadAverage()}");
        return ok ? ExitCodes.Ok : ExitCodes.Failed;
    }

    /// <summary>The machine's load average over 1, 5 and 15 minutes, where the system tells it.</summary>
    public static string LoadAverage()
    {
        try
        {
            // The first three fields are the averages and the others are dropped: 0.52 0.58 0.59
            // 1/467 12345 gives 0.52 0.58 0.59. Where the path doesn't exist, the exception is a
            // kind of IOException, so the answer is "unknown".
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static (string? Result, string? Entry) Child(string scene, RenderQuality quality, int frames, int warmup, string? shots, bool split, string size)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(Program).Assembly.Location);
        }
        // RunChild reads these by position, so a missing screenshot folder is sent as an empty
        // string to keep split and size in their places.
        foreach (var a in new[] { "scene-child", scene, RenderQualities.Name(quality), frames.ToString(CultureInfo.InvariantCulture), warmup.ToString(CultureInfo.InvariantCulture), shots ?? "", split ? "split" : "whole", size })
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var lines = output.Split('\n').Select(l => l.Trim()).ToList();
        // The ranges cut off the prefixes, which are 7 and 6 characters long with their blank.
        // Other output of the child is passed over, and a line that never came gives null, which
        // Run shows as a failure if it is the result.
        return (lines.FirstOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal))?[7..], lines.FirstOrDefault(l => l.StartsWith("entry ", StringComparison.Ordinal))?[6..]);
    }

    /// <summary>One scene at one quality in this process; prints one "result" line.</summary>
    public static int RunChild(string[] args)
    {
        string scene = args[0];
        RenderQualities.TryParse(args[1], out var quality);
        int frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        int warmup = int.Parse(args[3], CultureInfo.InvariantCulture);
        string? shots = args.Length > 4 && args[4].Length > 0 ? args[4] : null;
        bool split = args.Length > 5 && args[5] == "split";
        if (args.Length <= 6 || !WindowOptions.TryParseSize(args[6], out int width, out int height))
        {
            (width, height) = (WindowOptions.DefaultWidth, WindowOptions.DefaultHeight);
        }
        if (s_modes.ContainsKey(scene) && warmup < 0)
        {
            // Past the level's loading screen, into the drive.
            warmup = 360;
        }
        else if (warmup < 0)
        {
            warmup = 120;
        }
        // The splash moves on by itself after its wait: it is measured from its first frames up
        // to and with the frame that hands over to the menu, and the menu's first drawn frame is
        // then held against one drawn 30 frames later (the same draws: it was whole).
        bool isSplash = scene == SceneList.Splash;
        if (isSplash)
        {
            // The cap keeps the warm-up from using up the splash: the default of 120 becomes 5,
            // while a given 2 stays 2.
            warmup = Math.Min(warmup, 5);
        }

        // A new folder with a GUID in its name gives the engine an empty data directory, so
        // nothing left by an earlier run is in it. The engine and the host are declared inside the
        // try, so they are disposed before the finally deletes the folder.
        var scratch = Path.Combine(Path.GetTempPath(), "norva-scenebench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        string view;
        string? handoverView = null;
        string? entryLine = null;
        long allocated = 0;
        var times = new List<FrameProfile>();
        int gen2 = 0;
        try
        {
            using var engine = new GameEngine(new EngineOptions { DataDir = scratch, LogToConsole = false });
            // As the game sets itself up (see WindowLaunch): its ads, and its sounds made on workers from the start.
            AdsRun.Configure(engine, [], noAds: false);
            GameScenes.RegisterAll(engine);
            _ = Norva.Game.Audio.SoundLibrary.Warm();
            if (!isSplash)
            {
                // Straight past the hold screen; the splash leads to it, as on a first launch.
                engine.Prefs.SetString("Hold", "no");
            }
            using var host = new WindowHost(engine, new WindowOptions
            {
                VSync = false,
                Width = width,
                Height = height,
                Quality = quality,
                FixedStepInWindow = true,
                SplitFrameTimes = split,
                HeadlessStep = Autopilot.Step,
                Title = "norva scene bench",
            });
            host.RecordFrameTimes = true;
            int gen2Before = 0;
            long allocBefore = 0;
            var entry = new EntryWatch(engine, s_modes.ContainsKey(scene));
            int handover = -1;
            bool ahead = false;
            FrameProfile firstMenu = default;
            // Counting for the splash alone: clear what the warm-up recorded, wait for the menu to
            // take over, then compare the menu's frames 1 and 31 after the hand-over.
            host.AfterFrame = _ =>
            {
                if (!isSplash)
                {
                    return;
                }
                if (host.FrameCount == warmup)
                {
                    host.Profiles.Clear();
                    gen2Before = GC.CollectionCount(2);
                }
                if (handover < 0)
                {
                    if (engine.Scenes.CurrentName == SceneList.Menu)
                    {
                        handover = host.FrameCount;
                        // Copied at the hand-over, because the frames that follow are the menu's
                        // and don't belong to the splash's times.
                        times.AddRange(host.Profiles);
                        gen2 = GC.CollectionCount(2) - gen2Before;
                    }
                    else
                    {
                        // Written anew on each splash frame, so at the hand-over it still tells
                        // whether the menu stood ready on the frame before.
                        ahead = engine.Scenes.PreparedIndex == SceneList.MenuIndex;
                    }
                    if (host.FrameCount > warmup + 3000)
                    {
                        // Gives up on a splash that doesn't hand over. The list of times is still
                        // empty then, so RunChild returns Failed and prints no result.
                        throw new Finished();
                    }
                }
                else if (host.FrameCount == handover + 1)
                {
                    firstMenu = host.LastProfile;
                    if (shots is not null)
                    {
                        host.TakeScreenshot(Path.Combine(shots, $"Menu-first-{RenderQualities.Name(quality)}.png"));
                    }
                }
                else if (host.FrameCount == handover + 31)
                {
                    var later = host.LastProfile;
                    // Scenery, other 3D and UI draws, got by subtraction as the counts contain one
                    // another: 60 static, 90 world and 120 in all give 60/30/30.
                    string split(FrameProfile p) => $"{p.StaticDraws}/{p.WorldDraws - p.StaticDraws}/{p.Draws - p.WorldDraws}";
                    // The 3D is the measure: the UI's count also holds the ads, which come and go on their own.
                    bool whole = firstMenu.StaticDraws == later.StaticDraws && firstMenu.WorldDraws == later.WorldDraws && firstMenu.Triangles == later.Triangles;
                    handoverView = string.Create(CultureInfo.InvariantCulture,
                        $"hand-over frame {times[^1].Frame:0.0} ms, menu built ahead: {(ahead ? "yes" : "no")}; menu's first drawn frame {firstMenu.Frame:0.0} ms (engine {firstMenu.Engine:0.0}, world {firstMenu.World:0.0}, UI {firstMenu.Ui:0.0}), draws {split(firstMenu)}, {firstMenu.Triangles} triangles, 30 frames on {split(later)}, {later.Triangles}: {(whole ? "whole" : "NOT WHOLE")}");
                    throw new Finished();
                }
            };
            bool behindBar = false;
            int offset = 0;
            var measure = host.AfterFrame;
            // Wraps the callback above rather than replacing it, so the splash is still counted
            // there; the other scenes are counted here.
            host.AfterFrame = e =>
            {
                measure(e);
                if (isSplash || behindBar)
                {
                    return;
                }
                // Counts from the entry into the scene: with 200 frames drawn behind the loading
                // bar, FrameCount 201 is frame 1. Scenes entered directly keep an offset of 0.
                int frame = host.FrameCount - offset;
                // A bar still on its way is set to full at once, as the 200 frames drawn behind it
                // are fewer than it takes by itself. Scenes without such a panel skip this.
                if (frame == 1 && engine.FindIncludingInactive("MenuLoadingPanel") is { } bar && bar.GetComponentInChildren<Image>() is { } fill)
                {
                    fill.FillAmount = 1f;
                }
                entry.AfterFrame(host.LastProfile);
                // With a warm-up of 360 and 300 frames, the records are cleared after frame 360,
                // the screenshot comes after 510 and the run ends after 660, so frames 361 to 660
                // count. The collection and allocation counters only grow, so their values here
                // are subtracted at the end.
                if (frame == warmup)
                {
                    host.Profiles.Clear();
                    gen2Before = GC.CollectionCount(2);
                    allocBefore = GC.GetTotalAllocatedBytes();
                }
                if (shots is not null && frame == warmup + frames / 2)
                {
                    host.TakeScreenshot(Path.Combine(shots, $"{scene}-{RenderQualities.Name(quality)}.png"));
                }
                if (frame >= warmup + frames)
                {
                    allocated = GC.GetTotalAllocatedBytes() - allocBefore;
                    throw new Finished();
                }
            };
            if (!host.Open())
            {
                return ExitCodes.NoDisplay;
            }
            // A display smaller than the size asked for can give a smaller window, which draws
            // fewer pixels and can't be compared with the others, so this counts as a failure.
            if (Raylib_cs.Raylib.GetScreenWidth() != width || Raylib_cs.Raylib.GetScreenHeight() != height)
            {
                Console.Error.WriteLine($"scene: the window is {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, not {width}x{height}: give the display a screen at least that big");
                return ExitCodes.Failed;
            }
            try
            {
                if (s_modes.TryGetValue(scene, out var drive))
                {
                    // As a player comes to a level: from the menu, whose loading bar shows while the level is built ahead behind it.
                    engine.Prefs.SetString(PrefKeys.Mode, drive);
                    engine.Prefs.SetString(PrefKeys.Level, "1");
                    engine.Scenes.LoadImmediately(SceneList.Menu);
                    // Set before the first menu frame is stepped and cleared after the last, so
                    // none of them reaches the entry figures or the warm-up count. The offset is
                    // then taken where the level's own frames begin.
                    behindBar = true;
                    engine.Scenes.Prepare(engine.Scenes.IndexOf(scene));
                    for (int i = 0; i < LoadingBarFrames; i++)
                    {
                        host.StepFrame();
                    }
                    behindBar = false;
                    offset = host.FrameCount;
                }
                entry.Start();
                if (s_modes.TryGetValue(scene, out var mode))
                {
                    // Finished normally cuts this short. If the call returns by itself, the level
                    // was over before the last measured frame, and the view text says so next to
                    // the figures.
                    var (_, line) = Autopilot.Run(engine, mode, 1, _ => host.StepFrame());
                    view = $"{mode} level 1 ended early: {line}";
                }
                else
                {
                    engine.Scenes.LoadImmediately(scene);
                    // Has no way out of its own: Finished, thrown by the callback, ends it.
                    while (true)
                    {
                        host.StepFrame();
                    }
                }
            }
            catch (Finished)
            {
                view = s_modes.TryGetValue(scene, out var m) ? $"{m} level 1 by the autopilot" : $"{engine.Scenes.CurrentName}";
            }
            // The splash filled both at its hand-over; doing it again would add the menu's frames.
            if (!isSplash)
            {
                gen2 = GC.CollectionCount(2) - gen2Before;
                times.AddRange(host.Profiles);
            }
            view = handoverView ?? view;
            view += $", renderer {host.Renderer}";
            entryLine = isSplash ? null : entry.Line();
        }
        finally
        {
            // A folder that can't be deleted is left behind, since an exception from here would
            // hide the result of the run.
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        if (times.Count == 0)
        {
            return ExitCodes.Failed;
        }
        using var me = Process.GetCurrentProcess();
        me.Refresh();
        var frameMs = times.Select(t => t.Frame).Order().ToArray();
        // Nearest rank, as in Program.Percentile: for 300 frames p99 is index 296. The median
        // helper below takes index Count / 2, so 150 of 300, the upper of the two middle values.
        double pct(double p) => frameMs[Math.Clamp((int)Math.Ceiling(p / 100.0 * frameMs.Length) - 1, 0, frameMs.Length - 1)];
        int med(Func<FrameProfile, int> f) => times.Select(f).Order().ElementAt(times.Count / 2);
        // Run reads these numbers by index, so a new one goes last before the bar. No allocation
        // count is taken for the splash, which prints 0 there.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result {pct(50):0.000} {pct(99):0.000} {times.Average(t => t.Engine):0.000} {times.Average(t => t.World):0.000} {times.Average(t => t.Ui):0.000} {times.Average(t => t.Present):0.000} {med(t => t.Draws)} {med(t => t.Triangles)} {med(t => t.StaticDraws)} {med(t => t.WorldDraws - t.StaticDraws)} {med(t => t.Draws - t.WorldDraws)} {me.PeakWorkingSet64 / (1024.0 * 1024.0):0} {gen2} {times.Average(t => (double)t.WorldBytes):0} {(isSplash ? 0 : allocated / (double)times.Count):0} {times.Count(t => t.WorldBytes > 0)}|{view}"));
        if (entryLine is not null)
        {
            Console.WriteLine("entry " + entryLine);
        }
        return ExitCodes.Ok;
    }
}
