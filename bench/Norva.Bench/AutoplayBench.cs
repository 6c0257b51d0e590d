/*
 * Measures how much faster than real time the autopilot gets through the levels. Run reads the
 * round count and calls PlayRound for each round, which creates a scratch data folder and one
 * engine, then takes the modes and levels in order through PlayLevel. PlayLevel measures by
 * difference around Autopilot.Run, whose callback runs the engine's frames. The results add up in
 * RoundTotal objects, one per mode and one per round, and Run reports the fastest round along with
 * the memory of the whole process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Norva.Desktop;
using Norva.Game.Autopilot;
using Norva.Game.Scenes;

namespace Norva.Bench;

/// <summary>
/// Plays every level of every mode (car service, stunt, parking) with the autopilot, headless at
/// its fixed step, in one process and one engine, the way <c>norva --autoplay all --headless</c>
/// does. Reports game seconds per wall second for each level, each mode and in all, whether each
/// level was completed, and memory (peak working set, GC heap, allocations, collections). Needs
/// no display.
/// </summary>
public static class AutoplayBench
{
    /// <summary>Game seconds per wall second the whole run should reach.</summary>
    public const double Target = 200.0;

    /// <summary>
    /// Set on the engine's input before each frame, since there is no window to supply a size.
    /// </summary>
    private static readonly Vector2 s_screen = new(1280, 720);

    public static int Run(string[] args)
    {
        int rounds = 1;
        for (int i = 0; i < args.Length; i++)
        {
            // A missing, unreadable, zero or negative count falls to the usage branch just as an
            // unknown option does, so at least one round is certain once parsing is done.
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                rounds = n;
                i++;
            }
            else
            {
                Console.Error.WriteLine("usage: Norva.Bench autoplay [--rounds N]");
                return ExitCodes.Usage;
            }
        }
        // Levels in one round, not in all rounds: it is the denominator for the best round's
        // completed count.
        int levels = Autopilot.Modes.Sum(Autopilot.LevelCount);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {levels} levels ({string.Join(", ", Autopilot.Modes.Select(m => $"{Autopilot.LevelCount(m)} {m}"))}), headless at {Autopilot.Step:0.###} s a frame, one engine, {rounds} round(s); JIT {JitMode()}"));

        var totals = new List<RoundTotal>();
        bool allOk = true;
        for (int round = 1; round <= rounds; round++)
        {
            if (rounds > 1)
            {
                Console.WriteLine($"round {round}:");
            }
            var total = PlayRound(out bool ok);
            // One failed level in any round keeps this false to the end, even if the best round
            // completed everything.
            allOk &= ok;
            totals.Add(total);
        }

        using var me = Process.GetCurrentProcess();
        // Drops cached process figures so that the peak read next is current.
        me.Refresh();
        double peakMb = me.PeakWorkingSet64 / (1024.0 * 1024.0);
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        // Allocation, collection and pause figures here run from process start across all rounds,
        // unlike the per-level lines, which show differences.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory: peak working set {peakMb:0} MB, GC heap now {gc.HeapSizeBytes / 1048576.0:0.0} MB (peak committed {gc.TotalCommittedBytes / 1048576.0:0.0} MB), allocated {GC.GetTotalAllocatedBytes() / 1048576.0:0} MB in all, collections gen0 {GC.CollectionCount(0)} / gen1 {GC.CollectionCount(1)} / gen2 {GC.CollectionCount(2)}, GC pauses {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms"));

        // The best round is the steadiest figure; the first carries the JIT.
        var best = totals.MaxBy(t => t.Speed)!;
        string which = rounds > 1 ? string.Create(CultureInfo.InvariantCulture, $" (best of {rounds} rounds)") : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {best.Completed}/{levels} completed, {best.GameSeconds:0} game s in {best.WallSeconds:0.00} wall s = {best.Speed:0}x real time (target >= {Target:0}x){which}, peak {peakMb:0} MB{(best.Speed >= Target ? "" : "  UNDER TARGET")}"));
        // Only a level that was not completed makes the exit code 1. Missing the speed target adds
        // a note to the text and leaves the code alone.
        return allOk ? 0 : 1;
    }

    /// <summary>
    /// Tiered JIT runs the first levels partly on unoptimised code, which weighs on a short run;
    /// DOTNET_TieredCompilation=0 (or a second round) shows the steady frame cost.
    /// </summary>
    private static string JitMode()
    {
        // With no switch set, tiering counts as on, which is the runtime's default.
        bool tiered = AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out bool on) ? on : true;
        // The environment variable is read last and so overrides the switch. Only the exact text
        // "0" is reported as off.
        if (Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") is { } env)
        {
            tiered = env != "0";
        }
        return tiered ? "tiered (the first levels carry the warm-up)" : "fully optimising from the start (tiering off)";
    }

    private static RoundTotal PlayRound(out bool allOk)
    {
        // The random suffix keeps rounds, and benches running side by side, out of each other's
        // data.
        var scratch = Path.Combine(Path.GetTempPath(), "norva-autobench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        var total = new RoundTotal();
        allOk = true;
        try
        {
            // Declared inside the try block, so the engine is disposed before the finally block
            // deletes the folder it was given.
            using var engine = new GameEngine(new EngineOptions { DataDir = scratch, LogToConsole = false });
            GameScenes.RegisterAll(engine);
            Console.WriteLine("  level       result     game s   wall s   speed    load ms  frame us  alloc MB  gen0/1/2  working set");
            foreach (var mode in Autopilot.Modes)
            {
                var modeTotal = new RoundTotal();
                // Levels are numbered from 1, so the count itself is the last level.
                for (int level = 1; level <= Autopilot.LevelCount(mode); level++)
                {
                    var r = PlayLevel(engine, mode, level);
                    allOk &= r.Ok;
                    total.Add(r);
                    modeTotal.Add(r);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {mode,-8}{r.Level,2}  {(r.Ok ? "completed" : "FAILED   "),-9} {r.GameSeconds,7:0.0} {r.WallSeconds,8:0.000} {r.Speed,6:0}x {r.LoadSeconds * 1000,9:0.0} {r.FrameMicros,9:0.0} {r.AllocatedBytes / 1048576.0,9:0.0}  {r.Gen0}/{r.Gen1}/{r.Gen2,-5} {r.WorkingSet / 1048576.0,6:0} MB"));
                    if (!r.Ok)
                    {
                        Console.WriteLine($"         {r.Line}");
                    }
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {mode,-8}all {modeTotal.Completed}/{Autopilot.LevelCount(mode),-7} {modeTotal.GameSeconds,7:0.0} {modeTotal.WallSeconds,8:0.000} {modeTotal.Speed,6:0}x {modeTotal.LoadSeconds * 1000,9:0.0} {modeTotal.WallSeconds * 1e6 / Math.Max(1, modeTotal.Frames),9:0.0}{(modeTotal.Speed >= Target ? "" : "  UNDER TARGET")}"));
            }
        }
        finally
        {
            try
            {
                // Clean-up is best effort: an IOException, such as from a file still held open,
                // leaves the folder behind and keeps the round's results.
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  total       {total.Completed}/{Autopilot.Modes.Sum(Autopilot.LevelCount),-7} {total.GameSeconds,7:0.0} {total.WallSeconds,8:0.000} {total.Speed,6:0}x {total.LoadSeconds * 1000,9:0.0} {total.WallSeconds * 1e6 / Math.Max(1, total.Frames),9:0.0}"));
        return total;
    }

    /// <summary>
    /// Plays one level on the shared engine. The collection counts, allocated bytes and engine time
    /// are running totals, so each is noted before the run and subtracted afterwards.
    /// </summary>
    private static LevelResult PlayLevel(GameEngine engine, string mode, int level)
    {
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long allocated = GC.GetTotalAllocatedBytes(precise: false);
        double gameStart = (double)engine.Time.Time;
        int frames = 0;
        double load = 0;
        var clock = Stopwatch.StartNew();
        var (ok, line) = Autopilot.Run(engine, mode, level, dt =>
        {
            // True on the first call only, while the increment counts every frame. If the
            // autopilot never asks for a frame, load and frames both stay 0.
            if (frames++ == 0)
            {
                // Everything before the first frame: the scene load and the car's setup.
                load = clock.Elapsed.TotalSeconds;
            }
            engine.Input.ScreenSize = s_screen;
            engine.Frame(dt);
        });
        // Read before the process is queried, so that query is not charged to the level.
        double wall = clock.Elapsed.TotalSeconds;
        using var me = Process.GetCurrentProcess();
        return new LevelResult(level, ok, line, (double)engine.Time.Time - gameStart, wall, load, frames,
            GC.GetTotalAllocatedBytes(precise: false) - allocated,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2, me.WorkingSet64);
    }

    /// <summary>
    /// One level's figures. Line is the autopilot's own report, printed only when Ok is false, and
    /// WorkingSet is the size at the level's end, not a peak.
    /// </summary>
    private sealed record LevelResult(int Level, bool Ok, string Line, double GameSeconds, double WallSeconds, double LoadSeconds,
        int Frames, long AllocatedBytes, int Gen0, int Gen1, int Gen2, long WorkingSet)
    {
        /// <summary>
        /// Gives 0 instead of dividing by zero; 60 game seconds in 0.25 wall seconds give 240.
        /// </summary>
        public double Speed => WallSeconds > 0 ? GameSeconds / WallSeconds : 0;

        /// <summary>
        /// Loading is taken out first: 0.3 s of wall time with 0.1 s of load over 1000 frames gives
        /// 200 us. The floor of 1 covers a level that ran no frames.
        /// </summary>
        public double FrameMicros => (WallSeconds - LoadSeconds) * 1e6 / Math.Max(1, Frames);
    }

    /// <summary>
    /// Running sums over levels. Speed is the ratio of the sums, so slow levels weigh by their
    /// time: 60 game seconds in 0.2 s and 60 in 0.6 s make 150x, not the 200x that averaging 300x
    /// and 100x would give.
    /// </summary>
    private sealed class RoundTotal
    {
        public int Completed { get; private set; }

        public double GameSeconds { get; private set; }

        public double WallSeconds { get; private set; }

        public double LoadSeconds { get; private set; }

        public int Frames { get; private set; }

        public double Speed => WallSeconds > 0 ? GameSeconds / WallSeconds : 0;

        public void Add(LevelResult r)
        {
            Completed += r.Ok ? 1 : 0;
            GameSeconds += r.GameSeconds;
            WallSeconds += r.WallSeconds;
            LoadSeconds += r.LoadSeconds;
            Frames += r.Frames;
        }
    }
}
