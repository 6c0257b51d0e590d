/*
 * Times clip building first and mixing second, each beside a plain baseline, and prints the
 * figures. Run collects milliseconds over a few rounds, then builds a headless scene with one
 * looping source per clip and times the mixer and BareSum in turn on one shared block. BareSum
 * advances play positions held in an array that Run owns, so the baseline moves on through the
 * clips from frame to frame as a mixer would. Median and Percentile reduce the lists to the
 * printed numbers; no figure is checked against a limit.
 */
using System.Diagnostics;
using System.Numerics;
using Norva.Game.Audio;

namespace Norva.Bench;

/// <summary>
/// The sound's costs: making the whole clip library (against filling as many samples with a
/// plain sine), and mixing one frame's worth of sound with every clip of the library playing
/// at once, half of them placed in the world (against a bare sum of the same voices).
/// </summary>
public static class AudioBench
{
    private const int Rounds = 5;
    private const int MixBlocks = 3000;

    public static int Run()
    {
        Console.WriteLine($"audio: {SoundLibrary.Names.Count} clips; {Rounds} rounds of the whole library, each made afresh on this thread");
        var make = new List<double>();
        var workers = new List<double>();
        var bare = new List<double>();
        int samples = 0;
        for (int r = 0; r < Rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            samples = SoundLibrary.BuildAllUncached();
            make.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            SoundLibrary.BuildAllUncached(parallel: true);
            workers.Add(sw.Elapsed.TotalMilliseconds);
            // Restarted before the allocation, so the baseline pays for its buffer as well as for
            // the sines.
            sw.Restart();
            var buf = new float[samples];
            for (int i = 0; i < buf.Length; i++)
            {
                buf[i] = MathF.Sin(i * 0.0627f);
            }
            bare.Add(sw.Elapsed.TotalMilliseconds);
            // Keeps the filled buffer in use, so the fill cannot be dropped as work without a
            // result.
            GC.KeepAlive(buf);
        }
        Console.WriteLine($"  library: {samples} samples ({samples / (double)AudioClip.SampleRate:0.0} s of sound)");
        Console.WriteLine($"  make library on one thread: first {make[0]:0.0} ms (with JIT), median of the rest {Median(make.Skip(1)):0.0} ms");
        Console.WriteLine($"  make library as start-up does (workers, {Environment.ProcessorCount / 2} at most): median {Median(workers.Skip(1)):0.0} ms");
        Console.WriteLine($"  bare sine fill of as many samples on one thread: median {Median(bare.Skip(1)):0.0} ms");

        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        var e = host.Engine;
        var sources = new List<AudioSource>();
        host.BuildScene(_ =>
        {
            e.Create("Camera").AddComponent<Camera>();
            int i = 0;
            foreach (var name in SoundLibrary.Names)
            {
                var s = e.Create(name).AddComponent<AudioSource>();
                s.Clip = SoundLibrary.Get(name);
                s.Loop = true;
                // Even indices are placed and odd ones are not, so five clips would place 0, 2 and
                // 4.
                s.Spatial = i % 2 == 0;
                s.Transform.Position = new Vector3(MathF.Cos(i) * 10f, 0f, MathF.Sin(i) * 10f);
                s.Pitch = 0.8f + 0.02f * i;
                sources.Add(s);
                i++;
            }
        });
        e.Audio.DeviceAttached = true;
        foreach (var s in sources)
        {
            s.Play();
        }
        // Integer division drops any fraction of a sample frame. The block below holds two floats
        // per frame, left and right interleaved.
        int perFrame = AudioClip.SampleRate / 60;
        var block = new float[perFrame * 2];
        var mix = new List<double>();
        var sum = new List<double>();
        // Converted before the loop, so the baseline times the adding alone.
        var clips = sources.Select(s => s.Clip!.ToFloats()!).ToArray();
        var pos = new int[clips.Length];
        for (int b = 0; b < MixBlocks; b++)
        {
            // Something changes every frame, as the car does: pitch and volume ramps are not free.
            sources[b % sources.Count].Pitch = 0.8f + 0.4f * ((b * 7) % 10) / 10f;
            // The clock starts after the pitch is set, so only what the change costs inside Render
            // is timed.
            long t0 = Stopwatch.GetTimestamp();
            e.Audio.Mixer.Render(block);
            long t1 = Stopwatch.GetTimestamp();
            BareSum(block, clips, pos, perFrame);
            long t2 = Stopwatch.GetTimestamp();
            mix.Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
            sum.Add((t2 - t1) * 1e6 / Stopwatch.Frequency);
        }
        Console.WriteLine($"  mix one 60 Hz frame ({perFrame} stereo frames) with {e.Audio.Mixer.VoiceCount} voices playing, {sources.Count(s => s.Spatial)} placed: " +
            $"median {Percentile(mix, 50):0} us, p99 {Percentile(mix, 99):0} us; bare sum of the same voices: median {Percentile(sum, 50):0} us");
        return 0;
    }

    // Adds every clip in at its own place, no pitch, volume, placement or ramps: the floor of mixing.
    private static void BareSum(float[] block, float[][] clips, int[] pos, int frames)
    {
        // The block still holds the mixer's output, which would otherwise be added into the sum.
        Array.Clear(block);
        for (int c = 0; c < clips.Length; c++)
        {
            var data = clips[c];
            int p = pos[c];
            for (int i = 0; i < frames; i++)
            {
                float s = data[p];
                block[2 * i] += s;
                block[2 * i + 1] += s;
                // Wraps to the clip's start even in mid-block, so a clip may be shorter than a
                // block but needs at least one sample.
                if (++p == data.Length)
                {
                    p = 0;
                }
            }
            pos[c] = p;
        }
    }

    /// <summary>
    /// Gives a measured value, not an average of the middle two: of the four rounds left after the
    /// first is skipped, index Ceiling(0.5 * 4) - 1 = 1, the second smallest.
    /// </summary>
    private static double Median(IEnumerable<double> values) => Percentile([.. values], 50);

    /// <summary>
    /// Nearest rank on a sorted copy, so the caller's list keeps its order. For p 99 of 3000 values
    /// the index is 2970 - 1 = 2969. The list must hold at least one value.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
