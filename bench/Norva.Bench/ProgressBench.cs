using System.Diagnostics;
using System.Globalization;
using Norva.Desktop;
using Norva.Game.Autopilot;
using Norva.Game.Progress;
using Norva.Game.Scenes;
using Norva.Vehicle;

namespace Norva.Bench;

/// <summary>
/// What the game's own progress costs a frame: taking the driven car's pose into the run's ring
/// (every frame of every level) and putting the ghost car in its pose, each measured over many
/// frames on a real stunt scene, with the allocations of both. Headless; needs no display.
/// </summary>
public static class ProgressBench
{
    /// <summary>What recording may cost a frame, in microseconds.</summary>
    public const double RecordTarget = 50.0;

    public static int Run(string[] args)
    {
        int frames = 200_000;
        if (args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0)
        {
            frames = n;
        }
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: Norva.Bench progress [--frames N]");
            return ExitCodes.Usage;
        }
        var scratch = Path.Combine(Path.GetTempPath(), "norva-progressbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            using var engine = new GameEngine(new EngineOptions { DataDir = scratch, LogToConsole = false });
            GameScenes.RegisterAll(engine);
            // One real run leaves the ghost that the second opening of the level races.
            var (ok, line) = Autopilot.Run(engine, "Stunt", 1, dt => engine.Frame(dt));
            Console.WriteLine("progress: " + line);
            if (!ok)
            {
                return 1;
            }
            var ghost = GhostShelf.For(engine).Load("Stunt", 1)!;
            var car = engine.FindWithTag(Norva.Game.Core.Tags.Player)!.GetComponent<CarController>()!;
            var puppet = CarPuppet.Build(engine, "BenchGhost", car.Model, Color.White, 0.4f);
            var recorder = new RunRecorder();

            // Warm-up, then the measured frames; the clock of a frame at 60 Hz drives both.
            Measure(recorder, car, puppet, ghost, 5_000);
            var (record, pose, allocated) = Measure(recorder, car, puppet, ghost, frames);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"progress: {frames} frames; recording {record:0.00} us a frame (target < {RecordTarget:0} us), ghost pose {pose:0.00} us a frame, {allocated / (double)frames:0.0} bytes allocated a frame; a ghost of {ghost.Seconds:0.0} s is {GhostFormat.Write(ghost).Length / 1024.0:0.0} KB{(record < RecordTarget ? "" : "  OVER TARGET")}"));
            return record < RecordTarget ? 0 : 1;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static (double RecordMicros, double PoseMicros, long Allocated) Measure(RunRecorder recorder, CarController car, CarPuppet puppet, GhostRun ghost, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var record = new Stopwatch();
        var pose = new Stopwatch();
        recorder.Reset();
        for (int f = 0; f < frames; f++)
        {
            // The ring is as long as the longest run a ghost keeps; start again at its end, as a new level would.
            float t = f % (GhostFormat.MaxFrames * 2) / 60f;
            if (t == 0f)
            {
                recorder.Reset();
            }
            record.Start();
            recorder.Sample(t, RunRecorder.Pose(car));
            record.Stop();
            pose.Start();
            puppet.Pose(ghost.At(t % ghost.Seconds));
            pose.Stop();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (record.Elapsed.TotalMicroseconds / frames, pose.Elapsed.TotalMicroseconds / frames, allocated);
    }
}
