using System.Collections.Concurrent;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Audio;

/// <summary>
/// Every clip of the game, made in code the first time it is asked for and kept for the
/// process (clips are immutable, so scenes share them). <see cref="Warm"/> makes them all on a
/// worker thread at start-up, off the first frames; a clip asked for before it is ready is
/// made on the spot (or waited for, if the worker is on it).
/// </summary>
public static class SoundLibrary
{
    // In the order the worker makes them: the car and the interface first, music last.
    private static readonly string[] s_order =
    [
        SoundNames.EngineIdle,
        SoundNames.EngineMid,
        SoundNames.EngineHigh,
        SoundNames.GearShift,
        SoundNames.TyreSqueal,
        SoundNames.ImpactSoft,
        SoundNames.ImpactHard,
        SoundNames.Horn,
        SoundNames.WaterJets,
        SoundNames.Brushes,
        SoundNames.MudSplash,
        SoundNames.FuelPump,
        SoundNames.Wrench,
        SoundNames.ParkFill,
        SoundNames.ParkComplete,
        SoundNames.Checkpoint,
        SoundNames.Coin,
        SoundNames.CoinsLost,
        SoundNames.Fireworks,
        SoundNames.CountdownTick,
        SoundNames.CountdownLast,
        SoundNames.LevelComplete,
        SoundNames.LevelFailed,
        SoundNames.Click,
        SoundNames.CarReset,
        SoundNames.CameraSwitch,
        SoundNames.Pause,
        SoundNames.Resume,
        SoundNames.Purchase,
        SoundNames.Unlock,
        SoundNames.Reward,
        SoundNames.MenuMusic,
        SoundNames.DriveMusic,
    ];

    private static readonly Dictionary<string, Lazy<AudioClip>> s_clips = s_order.ToDictionary(n => n, Make, StringComparer.Ordinal);

    private static readonly HashSet<string> s_loops = new(StringComparer.Ordinal)
    {
        SoundNames.EngineIdle, SoundNames.EngineMid, SoundNames.EngineHigh, SoundNames.TyreSqueal, SoundNames.Horn,
        SoundNames.WaterJets, SoundNames.Brushes, SoundNames.FuelPump, SoundNames.ParkFill, SoundNames.MenuMusic, SoundNames.DriveMusic,
    };

    private static Task? s_warming;

    private static Lazy<AudioClip> Make(string name) =>
        new(() => IsStereo(name) ? AudioClip.FromStereo(name, Build(name)) : AudioClip.FromSamples(name, Build(name)), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The tunes are made in stereo; every other clip is mono, placed by its source.</summary>
    public static bool IsStereo(string name) => name is SoundNames.MenuMusic or SoundNames.DriveMusic;

    /// <summary>Every clip name, in the library's order.</summary>
    public static IReadOnlyList<string> Names => s_order;

    /// <summary>Clips made to be played on a loop (their last sample runs into their first).</summary>
    public static bool IsLoop(string name) => s_loops.Contains(name);

    /// <summary>The clip called <paramref name="name"/> (one of <see cref="SoundNames"/>).</summary>
    public static AudioClip Get(string name) =>
        s_clips.TryGetValue(name, out var lazy) ? lazy.Value : throw new ArgumentException($"no sound called \"{name}\"", nameof(name));

    // Half the cores at most: the first frames are being built and drawn meanwhile.
    private static ParallelOptions Workers => new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    /// <summary>Starts making every clip on worker threads, the longest first (once per process); returns at once.</summary>
    public static Task Warm() => s_warming ??= Task.Run(() => Parallel.ForEach(Partitioner.Create(LongestFirst, EnumerablePartitionerOptions.NoBuffering), Workers, name => _ = s_clips[name].Value));

    // The two tunes take longest: started first on their own workers, the rest share the others.
    private static IEnumerable<string> LongestFirst => [SoundNames.MenuMusic, SoundNames.DriveMusic, .. s_order.Where(n => n is not (SoundNames.MenuMusic or SoundNames.DriveMusic))];

    /// <summary>Makes a fresh copy of every clip, uncached, on this thread or as <see cref="Warm"/> does (for the benchmark); returns the samples made.</summary>
    public static int BuildAllUncached(bool parallel = false)
    {
        int samples = 0;
        if (parallel)
        {
            Parallel.ForEach(Partitioner.Create(LongestFirst, EnumerablePartitionerOptions.NoBuffering), Workers, name => Interlocked.Add(ref samples, Build(name).Length));
            return samples;
        }
        foreach (var name in s_order)
        {
            samples += Build(name).Length;
        }
        return samples;
    }

    internal static float[] Build(string name) => name switch
    {
        SoundNames.EngineIdle => CarSounds.EngineLayer(CarSounds.IdleRpm, 28, 0.9f, 0.1f, 1),
        SoundNames.EngineMid => CarSounds.EngineLayer(CarSounds.MidRpm, 20, 0.75f, 0.45f, 2),
        SoundNames.EngineHigh => CarSounds.EngineLayer(CarSounds.HighRpm, 14, 0.6f, 0.8f, 3),
        SoundNames.GearShift => CarSounds.GearShift(),
        SoundNames.TyreSqueal => CarSounds.TyreSqueal(),
        SoundNames.ImpactSoft => CarSounds.Impact(hard: false),
        SoundNames.ImpactHard => CarSounds.Impact(hard: true),
        SoundNames.Horn => CarSounds.Horn(),
        SoundNames.WaterJets => StationSounds.WaterJets(),
        SoundNames.Brushes => StationSounds.Brushes(),
        SoundNames.MudSplash => StationSounds.MudSplash(),
        SoundNames.FuelPump => StationSounds.FuelPump(),
        SoundNames.Wrench => StationSounds.Wrench(),
        SoundNames.ParkFill => StationSounds.ParkFill(),
        SoundNames.ParkComplete => Chimes.ParkComplete(),
        SoundNames.Checkpoint => Chimes.Checkpoint(),
        SoundNames.Coin => Chimes.Coin(),
        SoundNames.CoinsLost => Chimes.CoinsLost(),
        SoundNames.Fireworks => Chimes.Fireworks(),
        SoundNames.CountdownTick => Chimes.Tick(last: false),
        SoundNames.CountdownLast => Chimes.Tick(last: true),
        SoundNames.LevelComplete => Chimes.Sting(success: true),
        SoundNames.LevelFailed => Chimes.Sting(success: false),
        SoundNames.Click => Chimes.Click(),
        SoundNames.CarReset => ActionChimes.CarReset(),
        SoundNames.CameraSwitch => ActionChimes.CameraSwitch(),
        SoundNames.Pause => ActionChimes.Pause(resume: false),
        SoundNames.Resume => ActionChimes.Pause(resume: true),
        SoundNames.Purchase => ActionChimes.Purchase(),
        SoundNames.Unlock => ActionChimes.Unlock(),
        SoundNames.Reward => ActionChimes.Reward(),
        SoundNames.MenuMusic => Music.Menu(),
        SoundNames.DriveMusic => Music.Drive(),
        _ => throw new ArgumentException($"no sound called \"{name}\"", nameof(name)),
    };
}
